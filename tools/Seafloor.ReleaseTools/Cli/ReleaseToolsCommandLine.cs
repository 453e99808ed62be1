/*
 * Turns command-line arguments into calls on the icon, notice and archive code, and the outcome
 * into an exit code. Run builds the command tree, parses, and stops with UsageError if parsing or
 * a validator reports anything; otherwise it invokes the chosen command, whose action hands its
 * option values to Icons, Notices or CheckArchive. Those return 0 or Failure. The two writers are
 * passed down from Run, so results go to one and problems to the other, and no handler touches the
 * console directly.
 */
using System.CommandLine;
using System.Text.Json;

namespace Seafloor.ReleaseTools.Cli;

/// <summary>
/// The release tools' command line: <c>seafloor-releasetools icons --output DIR</c> and
/// <c>seafloor-releasetools check-archive ARCHIVE --target RID [--program NAME]</c>.
/// </summary>
public static class ReleaseToolsCommandLine
{
    /// <summary>
    /// The command was understood, but its work failed or found problems; UsageError means the
    /// arguments were refused before any command ran.
    /// </summary>
    public const int Failure = 1;
    public const int UsageError = 2;
    private const string Name = "seafloor-releasetools";

    /// <summary>
    /// A null writer falls back to the console. The return value is the process's exit code: 0,
    /// Failure or UsageError when the handlers return normally.
    /// </summary>
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        var root = Build(stdout, stderr);
        var result = root.Parse(args);
        // Errors must be dealt with before Invoke: the actions built below count on their required
        // options being present and validated.
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) stderr.WriteLine($"{Name}: {error.Message}");
            stderr.WriteLine($"Usage: {Name} icons --output FOLDER | check-archive ARCHIVE --target RID [--program seafloor|seafloor-tools]");
            return UsageError;
        }
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>
    /// The actions only capture the writers here; nothing is read or written until Run invokes the
    /// parsed result.
    /// </summary>
    private static RootCommand Build(TextWriter stdout, TextWriter stderr)
    {
        var iconsOutput = new Option<string>("--output") { Description = "The folder to write the icons into", Required = true };
        var icons = new Command("icons", "Write the application icon: icons/hicolor/NxN/apps/seafloor.png and seafloor.ico") { iconsOutput };
        icons.SetAction(parse => Icons(parse.GetValue(iconsOutput)!, stdout, stderr));

        var archive = new Argument<string>("ARCHIVE") { Description = "The release archive to check" };
        var archiveTarget = new Option<string>("--target") { Description = "linux-x64, win-x64 or osx-arm64", Required = true };
        // Refuses whatever ReleaseTarget.Parse does not know, so a mistyped platform ends as a
        // usage error and the action can parse the same value again without a null check.
        archiveTarget.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (ReleaseTarget.Parse(value) is null) r.AddError($"--target must be linux-x64, win-x64 or osx-arm64, not '{value}'");
        });
        // Without the option, the default is the game's own name, which goes through
        // ReleaseProgram.Parse in the action just as a typed value does.
        var archiveProgram = new Option<string>("--program")
        {
            Description = "Whose archive: seafloor (the game, the default) or seafloor-tools",
            DefaultValueFactory = _ => ReleaseProgram.Game.Name,
        };
        archiveProgram.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (ReleaseProgram.Parse(value) is null) r.AddError($"--program must be seafloor or seafloor-tools, not '{value}'");
        });
        var checkArchive = new Command("check-archive", "Check that a release archive holds its program for its platform, the native libraries it loads and no others, the README and the notices")
        {
            archive, archiveTarget, archiveProgram,
        };
        // Both Parse results are taken as non-null because the validators have already refused
        // every value that gives null; loosening a validator would let a null reach CheckArchive.
        checkArchive.SetAction(parse => CheckArchive(parse.GetValue(archive)!, ReleaseTarget.Parse(parse.GetValue(archiveTarget))!,
            ReleaseProgram.Parse(parse.GetValue(archiveProgram))!, stdout, stderr));

        var assets = new Option<string>("--assets") { Description = "The restore's project.assets.json of the published project", Required = true };
        var packagesRoot = new Option<string?>("--packages") { Description = "The package cache (default: the one the restore used)" };
        // This target has no validator: a platform the restore has no record of surfaces as
        // InvalidDataException from PackageNotices.Restored, so it exits with Failure and not
        // UsageError.
        var noticesTarget = new Option<string>("--target") { Description = "The platform published (linux-x64, win-x64, osx-arm64)", Required = true };
        var texts = new Option<string>("--texts") { Description = "The folder of the game's own licence texts (release/notices)", Required = true };
        var notices = new Command("notices", "Write the licence notices of every package the publish ships, from the restore's own record of them")
        {
            assets, packagesRoot, noticesTarget, texts,
        };
        notices.SetAction(parse => Notices(parse.GetValue(assets)!, parse.GetValue(packagesRoot), parse.GetValue(noticesTarget)!, parse.GetValue(texts)!, stdout, stderr));

        return new RootCommand("Seafloor release tools: the icons a download carries, the notices of the packages it ships, and the check of a finished archive.") { icons, checkArchive, notices };
    }

    private static int Icons(string output, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var written = IconSet.Write(output);
            stdout.WriteLine($"{Name}: {written.Count} icon files written under {output}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{Name}: the icons could not be written to {output}: {e.Message}");
            return Failure;
        }
    }

    /// <summary>
    /// The notices themselves go to stdout, for the caller to redirect, so every message of this
    /// command has to go to stderr or it would end up in the text.
    /// </summary>
    private static int Notices(string assets, string? packages, string rid, string texts, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var (text, problems) = PackageNotices.Write(PackageNotices.Restored(assets, packages, rid), texts);
            foreach (var problem in problems) stderr.WriteLine($"{Name}: {problem}");
            // One package with a problem withholds the whole text, so a failed run leaves no
            // incomplete notices on stdout.
            if (problems.Count > 0) return Failure;
            stdout.Write(text);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            stderr.WriteLine($"{Name}: no notices from {assets}: {e.Message}");
            return Failure;
        }
    }

    private static int CheckArchive(string path, ReleaseTarget target, ReleaseProgram program, TextWriter stdout, TextWriter stderr)
    {
        if (!File.Exists(path))
        {
            stderr.WriteLine($"{Name}: {path} is not a file");
            return Failure;
        }
        // Each problem gets its own line, prefixed with the archive's file name, and all are
        // listed before the command fails, so one run shows everything found.
        var problems = ReleaseArchive.Problems(path, target, program);
        foreach (var problem in problems) stderr.WriteLine($"{Name}: {Path.GetFileName(path)}: {problem}");
        if (problems.Count > 0) return Failure;
        stdout.WriteLine($"{Name}: {Path.GetFileName(path)} holds {program.What} for {target.Name}, the native libraries it loads and no others, the README and the notices");
        return 0;
    }
}
