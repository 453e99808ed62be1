/*
 * Registers the options --monkey, --record and --replay, checks them during parsing and copies
 * their values into RunOptions. AddTo comes first, because it puts this object's options on the
 * root command; the instance it returns must then be the one asked through Replaying and Apply,
 * since values are looked up by the option objects it holds. Path checks judge one option at a
 * time, while a validator on the root judges the combination.
 */
using System.CommandLine;
using Seafloor.Engine.Files;

namespace Seafloor.Desktop.Cli;

/// <summary>The options of a random player and of runs written down and played back.</summary>
public sealed class PlayRecordOptions
{
    private readonly Option<bool> _monkey = new("--monkey") { Description = "A random player (from --seed) plays and checks the game's rules after every frame; a broken rule stops the run and writes its replay, a clean run ends with one summary line" };
    private readonly Option<string?> _record = new("--record") { Description = "Write the run (seed, options, every frame's input and time) to FILE, to replay it", HelpName = "FILE" };
    private readonly Option<string?> _replay = new("--replay") { Description = "Play a recorded run again, headless, with no other input", HelpName = "FILE" };

    public static PlayRecordOptions AddTo(RootCommand root)
    {
        var o = new PlayRecordOptions();
        root.Options.Add(o._monkey);
        root.Options.Add(o._record);
        root.Options.Add(o._replay);
        CommandLine.Check(o._record, path => PathProblem("--record", path, mustExist: false));
        // A replay is read, so its file must be there already; a recording is created, so only its
        // folder must exist.
        CommandLine.Check(o._replay, path => PathProblem("--replay", path, mustExist: true));
        root.Validators.Add(result =>
        {
            bool monkey, autoplay;
            string? record, replay;
            try
            {
                monkey = result.GetValue(o._monkey);
                // Read by name because this class does not hold that option; renaming it elsewhere
                // means changing this string too.
                autoplay = result.GetValue<bool>("--autoplay");
                record = result.GetValue(o._record);
                replay = result.GetValue(o._replay);
            }
            catch (InvalidOperationException)
            {
                // A value that could not be parsed throws when read. The combination is then not
                // judged at all, since it would rest on a value nobody has.
                return;
            }
            // At most one message comes from here: --replay with both --monkey and --autoplay gets
            // only the two-players one.
            if (monkey && autoplay) result.AddError("--monkey and --autoplay are two players; choose one");
            else if (replay is not null && (monkey || autoplay || record is not null))
                result.AddError("--replay plays the recorded input alone; leave out --monkey, --autoplay and --record");
        });
        return o;
    }

    public bool Replaying(ParseResult parse) => parse.GetValue(_replay) is not null;

    /// <summary>
    /// Copies the record with three values replaced, so settings already made by other option
    /// groups survive.
    /// </summary>
    public RunOptions Apply(ParseResult parse, RunOptions options) => options with
    {
        Monkey = parse.GetValue(_monkey),
        Record = parse.GetValue(_record),
        Replay = parse.GetValue(_replay),
    };

    /// <summary>
    /// Returns the first problem found, or null for a usable or absent path. The blank test
    /// precedes Path.GetFullPath, which throws on an empty string, and the folder test precedes
    /// File.Exists, which is false for a folder and would report it as missing.
    /// </summary>
    private static string? PathProblem(string name, string? path, bool mustExist)
    {
        if (path is null) return null;
        if (path.Trim().Length == 0) return $"{name} needs a file path";
        if (Directory.Exists(path)) return $"{name} {path} is a folder, not a file";
        if (mustExist && !File.Exists(path)) return $"{name} {path}: there is no such file";
        // A pipe would hold the run at its open, a device read for ever or be replaced by the recording.
        if (SafeFile.KindOf(path) != FileKind.Missing && !SafeFile.IsRegular(path))
            return $"{name} {path} is not a regular file; it is left alone";
        // A relative path is resolved against the current directory: runs/a.txt needs an existing
        // runs folder there, as none is created here.
        if (!mustExist && Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir && !Directory.Exists(dir))
            return $"{name} {path}: the folder {dir} does not exist";
        return null;
    }
}
