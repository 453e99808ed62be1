/*
 * Parses the post-build command, runs the build steps on the given folder and returns the exit
 * code: 0, Failure or UsageError. Run builds the command tree, prints parse and validation errors
 * itself and invokes the command only when there are none. PostBuild therefore relies on the
 * validators having accepted both the target and the folder.
 */
using System.CommandLine;

namespace Seafloor.BuildTools.Cli;

/// <summary>
/// The iOS build step's command line: <c>seafloor-buildtools post-build --target ios --output DIR</c>.
/// The release archives' icons and their check are seafloor-releasetools' work.
/// </summary>
public static class BuildToolsCommandLine
{
    public const int Failure = 1;
    public const int UsageError = 2;
    private const string Name = "seafloor-buildtools";

    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        var root = Build(stdout, stderr);
        var result = root.Parse(args);
        // Handled before Invoke so that each error is one line under the tool's name, and so that
        // the exit code is 2, distinct from the 1 of a build step that failed.
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) stderr.WriteLine($"{Name}: {error.Message}");
            stderr.WriteLine($"Usage: {Name} post-build --target ios|android|desktop --output FOLDER");
            return UsageError;
        }
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    private static RootCommand Build(TextWriter stdout, TextWriter stderr)
    {
        var target = new Option<string>("--target")
        {
            Description = "The kind of build just made: ios, android or desktop",
            Required = true,
        };
        var output = new Option<string>("--output")
        {
            Description = "The folder the build was written to",
            Required = true,
        };
        target.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (ParseTarget(value) is null) r.AddError($"--target must be ios, android or desktop, not '{value}'");
        });
        output.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            // Blank is tested first because Directory.Exists is false for it too, and the message
            // below would then name no folder.
            if (string.IsNullOrWhiteSpace(value)) r.AddError("--output needs a folder path");
            else if (!Directory.Exists(value)) r.AddError($"--output {value} is not a folder");
        });

        var postBuild = new Command("post-build", "Run the steps that finish a build (for iOS: the tracking-usage description in Info.plist)")
        {
            target, output,
        };
        // The null-forgiving operator holds because the validator ran the same ParseTarget on the
        // same value; a change to one use must keep the other in step.
        postBuild.SetAction(parse => PostBuild(ParseTarget(parse.GetValue(target))!.Value, parse.GetValue(output)!, stdout, stderr));

        return new RootCommand("Seafloor build tools: steps run on a finished build.") { postBuild };
    }

    private static int PostBuild(BuildTarget target, string output, TextWriter stdout, TextWriter stderr)
    {
        // Only a PropertyListException becomes a one-line message and exit 1; any other exception
        // leaves this method.
        try
        {
            PostBuildSteps.Run(target, output, typeof(TrackingUsageStep).Assembly);
        }
        catch (PropertyListException e)
        {
            stderr.WriteLine($"{Name}: {e.Message}");
            return Failure;
        }
        stdout.WriteLine(target == BuildTarget.IOS
            ? $"{Name}: {TrackingUsageStep.Key} set in {Path.Combine(output, TrackingUsageStep.PlistName)}"
            : $"{Name}: nothing to change for a {target.ToString().ToLowerInvariant()} build");
        return 0;
    }

    private static BuildTarget? ParseTarget(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "ios" => BuildTarget.IOS,
        "android" => BuildTarget.Android,
        "desktop" => BuildTarget.Desktop,
        _ => null,
    };
}
