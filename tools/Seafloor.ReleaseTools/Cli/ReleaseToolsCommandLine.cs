using System.CommandLine;

namespace Seafloor.ReleaseTools.Cli;

/// <summary>
/// The release tools' command line: <c>seafloor-releasetools icons --output DIR</c> and
/// <c>seafloor-releasetools check-archive ARCHIVE --target RID [--program NAME]</c>.
/// </summary>
public static class ReleaseToolsCommandLine
{
    public const int Failure = 1;
    public const int UsageError = 2;
    private const string Name = "seafloor-releasetools";

    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        var root = Build(stdout, stderr);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) stderr.WriteLine($"{Name}: {error.Message}");
            stderr.WriteLine($"Usage: {Name} icons --output FOLDER | check-archive ARCHIVE --target RID [--program seafloor|seafloor-tools]");
            return UsageError;
        }
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    private static RootCommand Build(TextWriter stdout, TextWriter stderr)
    {
        var iconsOutput = new Option<string>("--output") { Description = "The folder to write the icons into", Required = true };
        var icons = new Command("icons", "Write the application icon: icons/hicolor/NxN/apps/seafloor.png and seafloor.ico") { iconsOutput };
        icons.SetAction(parse => Icons(parse.GetValue(iconsOutput)!, stdout, stderr));

        var archive = new Argument<string>("ARCHIVE") { Description = "The release archive to check" };
        var archiveTarget = new Option<string>("--target") { Description = "linux-x64, win-x64 or osx-arm64", Required = true };
        archiveTarget.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (ReleaseTarget.Parse(value) is null) r.AddError($"--target must be linux-x64, win-x64 or osx-arm64, not '{value}'");
        });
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
        checkArchive.SetAction(parse => CheckArchive(parse.GetValue(archive)!, ReleaseTarget.Parse(parse.GetValue(archiveTarget))!,
            ReleaseProgram.Parse(parse.GetValue(archiveProgram))!, stdout, stderr));

        return new RootCommand("Seafloor release tools: the icons a download carries, and the check of a finished archive.") { icons, checkArchive };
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

    private static int CheckArchive(string path, ReleaseTarget target, ReleaseProgram program, TextWriter stdout, TextWriter stderr)
    {
        if (!File.Exists(path))
        {
            stderr.WriteLine($"{Name}: {path} is not a file");
            return Failure;
        }
        var problems = ReleaseArchive.Problems(path, target, program);
        foreach (var problem in problems) stderr.WriteLine($"{Name}: {Path.GetFileName(path)}: {problem}");
        if (problems.Count > 0) return Failure;
        stdout.WriteLine($"{Name}: {Path.GetFileName(path)} holds {program.What} for {target.Name}, the native libraries it loads and no others, the README and the notices");
        return 0;
    }
}
