using Seafloor.Desktop.Cli;
using Seafloor.Engine.Files;

namespace Seafloor.Desktop.Hosting;

/// <summary>What the runs share as they set themselves up: their data folder, their recording and the problems they expect.</summary>
public static class RunSetup
{
    /// <summary>How many of the random player's replays, and of the folders its runs and replays played in, are kept: the newest.</summary>
    public const int KeptRuns = 10;

    /// <summary>Keeps the newest <see cref="KeptRuns"/> replays the random player left in <paramref name="folder"/>.</summary>
    public static void PruneReplays(string folder) => OldFiles.KeepNewest(folder, IsMonkeyReplay, KeptRuns);

    /// <summary>
    /// Whether <paramref name="name"/> is one the random player writes, "monkey-SEED.replay": a
    /// player's own "monkey-best.replay" kept beside them is not, and is never pruned.
    /// </summary>
    public static bool IsMonkeyReplay(string name)
    {
        const string head = "monkey-", tail = ".replay";
        if (!name.StartsWith(head, StringComparison.Ordinal) || !name.EndsWith(tail, StringComparison.Ordinal)) return false;
        var seed = name.AsSpan(head.Length, Math.Max(0, name.Length - head.Length - tail.Length));
        return int.TryParse(seed, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value)
            && seed.SequenceEqual(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A fresh folder for one run in <paramref name="place"/> (the private folder of the random
    /// player's or the replays' runs), the oldest beyond <see cref="KeptRuns"/> removed first,
    /// except any a run still going holds.
    /// </summary>
    public static string NewRunFolder(string place, string name)
    {
        // Runs started side by side (a soak, the tests) set their folders up before they lock them:
        // a folder touched in the last hour is never taken.
        OldFiles.KeepNewestFolders(place, n => n.Length > 33 && n[^33] == '-' && n[^32..].All(char.IsAsciiHexDigitLower), KeptRuns - 1, InUse, TimeSpan.FromHours(1));
        return Path.Combine(place, name);
    }

    private static bool InUse(string folder)
    {
        try
        {
            DataFolderLock.Take(folder).Dispose();
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>
    /// The run's data folder: --data-dir, or without it a fresh folder in a private one of ours
    /// (the temp folder is everyone's). Null, with the line said, when there is none to be had.
    /// </summary>
    public static string? DataFolder(RunOptions options, string flag, string name, TextWriter stderr)
    {
        try
        {
            return options.DataDir ?? NewRunFolder(PrivateFolder.Shared("seafloor-" + flag), name);
        }
        catch (IOException e)
        {
            stderr.WriteLine($"seafloor: --{flag} needs a data folder: {e.Message}; give one with --data-dir");
            return null;
        }
    }

    /// <summary>
    /// A recorder that has taken the files the run starts from and, with --record, writes as the
    /// run goes; null, with the line said, when the recording's file cannot be written.
    /// </summary>
    public static RunRecorder? StartRecording(RunOptions options, string from, GameFolders folders, TextWriter stderr)
    {
        var recorder = new RunRecorder(RecordingFor(options, from));
        recorder.TakeStartFiles(folders);
        if (recorder.StartWriting(options.Record, stderr)) return recorder;
        recorder.Dispose();
        return null;
    }

    public static RunRecording RecordingFor(RunOptions options, string from) => new()
    {
        Seed = options.Seed ?? 0,
        Ads = options.Ads,
        Autoplay = options.Autoplay,
        AdsCloseThemselves = GameBoot.AdsCloseThemselves(options),
        From = from,
        Monkey = options.Monkey ? options.Seed : null,
        HostScreens = from == "window" || options.Monkey,
        RemoteConfig = options.RemoteConfig,
    };

    /// <summary>Lines of warning or error level that a run with failing or empty ads asks for.</summary>
    public static Func<string, bool> ExpectedProblems(RunOptions options) => options.Ads switch
    {
        Services.Ads.AdsMode.NoFill => line => line.StartsWith("ERROR: Failed to load ad", StringComparison.Ordinal) || line.StartsWith("ERROR: No fill for ", StringComparison.Ordinal),
        Services.Ads.AdsMode.Fail or Services.Ads.AdsMode.Off => line => line.StartsWith("ERROR: Initialization Failed: ", StringComparison.Ordinal),
        _ => _ => false,
    };
}
