using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Seafloor.Engine.Core;
using Seafloor.Game.State;

namespace Seafloor.Bench.Harness;

/// <summary>
/// A long seeded headless autoplay of the program, watched from outside: the working set is
/// sampled while it runs, and afterwards the log, the save and the preference store are read.
/// Passes when the log holds no exception, the working set after the first five minutes of play
/// stays flat (each sixth of the rest of the run within 10 % of the first sixth, by its mean), and
/// the save and the launch counter say what one run's summary says.
/// usage: Seafloor.Bench soak --program PATH [--seconds S] [--seed N] [--keep] [--window]
/// </summary>
public static class SoakHarness
{
    public const double AllowedGrowth = 0.10;

    /// <summary>Game seconds of warm-up (content, code, the first levels) before the working set is judged.</summary>
    public const double WarmUpGameSeconds = 300;

    /// <summary>The run after the warm-up is judged in this many parts, each by its mean.</summary>
    public const int PartCount = 6;

    private static readonly TimeSpan SampleEvery = TimeSpan.FromMilliseconds(50);

    /// <summary>Every this many samples the working set is also split into its anonymous and file-backed pages.</summary>
    private const int SplitEvery = 200;

    public static int Run(string[] args)
    {
        string? Arg(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var program = Arg("--program");
        if (program is null || !File.Exists(program))
        {
            Console.Error.WriteLine($"soak: the program to run is not built ({program ?? "no --program given"})");
            return 2;
        }
        if (!double.TryParse(Arg("--seconds") ?? "36000", NumberStyles.Float, CultureInfo.InvariantCulture, out var gameSeconds) || !(gameSeconds > 0))
        {
            Console.Error.WriteLine("soak: --seconds needs a positive number of game seconds");
            return 2;
        }
        var seed = Arg("--seed") ?? "1";
        var folder = Directory.CreateTempSubdirectory("seafloor-soak-").FullName;

        // In the window (under a virtual screen) the game plays in real time: the working set then
        // holds the window's and the driver's share too.
        var window = args.Contains("--window");
        var (exit, wall, samples, split, stdout, stderr, second) = Play(program, folder, [window ? "--mute" : "--headless", "--autoplay", "--seed", seed,
            "--max-seconds", gameSeconds.ToString(CultureInfo.InvariantCulture), "--data-dir", folder]);
        var failures = new List<string>();
        if (second is { Exit: not 2 }) failures.Add($"a second copy on the folder in use exited with {second.Value.Exit}, not 2: {FirstLine(second.Value.Stderr)}");
        if (exit != 0) failures.Add($"the program exited with {exit}: {FirstLine(stderr)}");

        var summary = ReadSummary(stdout);
        // The window prints no summary: its run is judged by the working set, the log and the second copy.
        if (summary is null && !window) failures.Add("the program printed no summary");

        // Working set: judged from five minutes of play on, in sixths, against the first of them.
        // Game time runs at an even pace headless, so the warm-up ends at its share of the wall time.
        var played = summary?.GameSeconds ?? (window ? wall : gameSeconds);
        var warmUp = wall * Math.Min(1, WarmUpGameSeconds / Math.Max(played, 1e-6));
        var parts = Parts(samples, warmUp);
        var peak = samples.Count == 0 ? 0 : samples.Max(s => s.Bytes);
        // Where the working set is: the heaps (C, the collector's, the driver's) against the program and its libraries.
        var anonParts = Parts(split.Select(a => (a.At, a.Anonymous)).ToList(), warmUp);
        var fileParts = Parts(split.Select(a => (a.At, a.Rss - a.Anonymous)).ToList(), warmUp);
        var first = parts.Count > 0 ? parts[0] : 0;
        var lowest = parts.Count > 0 ? parts.Min() / first - 1 : double.NaN;
        var highest = parts.Count > 0 ? parts.Max() / first - 1 : double.NaN;
        if (parts.Count < PartCount) failures.Add($"only {samples.Count} working-set samples after the warm-up; run longer");
        else if (!(Math.Max(highest, -lowest) <= AllowedGrowth))
            failures.Add($"the working set moved {lowest:+0.0%;-0.0%} to {highest:+0.0%;-0.0%} after the first {WarmUpGameSeconds / 60:F0} minutes (allowed ±{AllowedGrowth:P0})");

        var log = Path.Combine(folder, "seafloor.log");
        var lines = File.Exists(log) ? File.ReadAllLines(log) : [];
        var exceptions = lines.Where(l => l.Contains(" exception: ", StringComparison.Ordinal)).ToList();
        var errors = lines.Where(l => l.Contains(" error: ", StringComparison.Ordinal)).ToList();
        var warnings = lines.Where(l => l.Contains(" warning: ", StringComparison.Ordinal)).ToList();
        if (!File.Exists(log)) failures.Add("the run wrote no log");
        if (exceptions.Count > 0) failures.Add($"{exceptions.Count} exceptions in the log, the first: {FirstLine(exceptions[0])}");

        var save = window ? "not checked (a window run prints no summary to check it against)" : CheckSave(folder, summary, failures);

        Console.WriteLine("| Soak | Figure | Value |");
        Console.WriteLine("|---|---|---:|");
        Console.WriteLine($"| {(window ? "window" : "headless")} autoplay, seed {seed} | game time | {summary?.GameSeconds ?? 0:F0} s in {wall:F1} s wall ({(summary?.GameSeconds ?? 0) / Math.Max(wall, 1e-6):F0}x) |");
        Console.WriteLine($"| | levels left / completed by the bot | {summary?.LevelsLeft ?? 0} / {summary?.LevelsCompleted ?? 0} |");
        Console.WriteLine($"| | working set after {WarmUpGameSeconds / 60:F0} minutes, mean of each sixth | {string.Join(", ", parts.Select(p => Mb((long)p)))} ({lowest:+0.0%;-0.0%} to {highest:+0.0%;-0.0%} of the first; allowed ±{AllowedGrowth:P0}) |");
        Console.WriteLine($"| | peak working set | {Mb(peak)} |");
        if (anonParts.Count == PartCount)
            Console.WriteLine($"| | of it anonymous (heaps) + file-backed (program, libraries), each sixth | {string.Join(", ", anonParts.Zip(fileParts, (a, f) => $"{a / (1024.0 * 1024.0):F1} + {f / (1024.0 * 1024.0):F1}"))} MB |");
        Console.WriteLine($"| | log: exceptions / errors / warnings | {exceptions.Count} / {errors.Count} / {warnings.Count} |");
        Console.WriteLine($"| | save at the end | {save} |");
        Console.WriteLine(second is { } s2
            ? $"| | second copy started mid-run | exit {s2.Exit} in {s2.Seconds:F2} s: {FirstLine(s2.Stderr)} |"
            : "| | second copy started mid-run | not tried (the run ended first) |");
        foreach (var line in errors.Concat(warnings).Select(Message).Distinct().Take(5)) Console.WriteLine($"  log: {line}");

        if (args.Contains("--keep")) Console.WriteLine($"(data folder kept: {folder})");
        else TryDelete(folder);
        if (failures.Count == 0)
        {
            Console.WriteLine("soak: passed");
            return 0;
        }
        foreach (var failure in failures) Console.WriteLine("soak: FAILED, " + failure);
        return 1;
    }

    private static (int Exit, double Wall, List<(double At, long Bytes)> Samples, List<(double At, long Anonymous, long Rss)> Split, string Stdout, string Stderr,
        (int Exit, double Seconds, string Stderr)? Second) Play(string program, string folder, string[] arguments)
    {
        var watch = Stopwatch.StartNew();
        using var process = ProgramProcess.Start(program, arguments);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var samples = new List<(double, long)>();
        var split = new List<(double, long, long)>();
        var rollup = $"/proc/{process.Id}/smaps_rollup";
        (int, double, string)? second = null;
        while (!process.WaitForExit(SampleEvery))
        {
            // Once the run is under way, a second copy on its folder must be turned away at once.
            if (second is null && watch.Elapsed > TimeSpan.FromSeconds(2)) second = SecondCopy(program, folder);
            try
            {
                process.Refresh();
                samples.Add((watch.Elapsed.TotalSeconds, process.WorkingSet64));
                if (samples.Count % SplitEvery == 0 && ReadSplit(rollup) is { } pages) split.Add((watch.Elapsed.TotalSeconds, pages.Anonymous, pages.Rss));
            }
            catch (InvalidOperationException)
            {
            }
        }
        process.WaitForExit();
        return (process.ExitCode, watch.Elapsed.TotalSeconds, samples, split, stdout.Result, stderr.Result, second);
    }

    /// <summary>The resident and the anonymous bytes of a running process (Linux), or null.</summary>
    private static (long Rss, long Anonymous)? ReadSplit(string rollup)
    {
        try
        {
            long rss = -1, anonymous = -1;
            foreach (var line in File.ReadLines(rollup))
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kilobytes(line);
                else if (line.StartsWith("Anonymous:", StringComparison.Ordinal)) anonymous = Kilobytes(line);
            }
            return rss >= 0 && anonymous >= 0 ? (rss * 1024, anonymous * 1024) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static long Kilobytes(string line) =>
        long.TryParse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : -1;

    /// <summary>
    /// A copy that is wrongly let in stops by itself after 5 game seconds, and one that hangs is
    /// killed after 60 s of real time, so the soak goes on either way. Its standard output is
    /// drained only to keep the pipe from filling.
    /// </summary>
    private static (int Exit, double Seconds, string Stderr) SecondCopy(string program, string folder)
    {
        var watch = Stopwatch.StartNew();
        using var copy = ProgramProcess.Start(program, ["--headless", "--max-seconds", "5", "--data-dir", folder]);
        var stderr = copy.StandardError.ReadToEndAsync();
        _ = copy.StandardOutput.ReadToEndAsync();
        if (!copy.WaitForExit(TimeSpan.FromSeconds(60))) copy.Kill();
        copy.WaitForExit();
        return (copy.ExitCode, watch.Elapsed.TotalSeconds, stderr.Result);
    }

    /// <summary>The samples taken after <paramref name="warmUp"/> seconds of wall time, cut into <see cref="PartCount"/> runs of equal length, each by its mean.</summary>
    private static List<double> Parts(List<(double At, long Bytes)> samples, double warmUp)
    {
        var judged = samples.Where(s => s.At >= warmUp).ToList();
        var parts = new List<double>();
        if (judged.Count < PartCount) return parts;
        for (var k = 0; k < PartCount; k++)
            parts.Add(judged.Skip(k * judged.Count / PartCount).Take((k + 1) * judged.Count / PartCount - k * judged.Count / PartCount).Average(s => (double)s.Bytes));
        return parts;
    }

    private static string CheckSave(string folder, Summary? summary, List<string> failures)
    {
        // Opened on the run's own folder to read its preferences, with the log file turned off. It
        // is disposed on return, before Run deletes the folder.
        using var world = new World(new WorldOptions { DataFolder = folder, WriteLogFile = false });
        if (Directory.EnumerateFiles(folder, "*" + GameSaver.SetAsideExtension).Any())
            failures.Add("a save file was set aside as unreadable during the run");
        var saved = GameSaver.Load<GameData>(GameManager.SaveName);
        if (saved is null)
        {
            failures.Add("there is no readable save at the end");
            return "missing";
        }
        // A missing counter reads as -1 and so fails the check below too.
        var launches = world.Preferences.GetInt(GameManager.LaunchCountKey, -1);
        // One run: the counter stored at quit is that of the next launch.
        if (launches != 2) failures.Add($"the launch counter reads {launches} after one run, not 2");
        // With no summary there is nothing to compare, and Run has already recorded that failure.
        if (summary is not null && (saved.gameCoins != summary.Coins || saved.currentLevelNumber != summary.LevelIndex))
            failures.Add($"the save holds {saved.gameCoins} coins at level index {saved.currentLevelNumber}, the run ended with {summary.Coins} at {summary.LevelIndex}");
        return $"{saved.gameCoins} coins, level index {saved.currentLevelNumber}, launch counter {launches}";
    }

    private sealed record Summary(int LevelsCompleted, int LevelsLeft, int Coins, int LevelIndex, double GameSeconds);

    /// <summary>
    /// Searches from the end, so the last usable JSON line wins. A line that does not parse, or
    /// lacks a field or holds it in the wrong type, is skipped and the search moves on; null means
    /// no line fitted.
    /// </summary>
    private static Summary? ReadSummary(string stdout)
    {
        foreach (var line in stdout.Split('\n').Reverse())
        {
            if (!line.TrimStart().StartsWith('{')) continue;
            try
            {
                var root = JsonDocument.Parse(line).RootElement;
                return new Summary(root.GetProperty("levelsCompleted").GetInt32(), root.GetProperty("levelsLeft").GetInt32(),
                    root.GetProperty("coins").GetInt32(), root.GetProperty("levelIndex").GetInt32(), root.GetProperty("gameSeconds").GetDouble());
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
            }
        }
        return null;
    }

    private static string Message(string logLine) => logLine.IndexOf(' ') is var i and > 0 ? logLine[(i + 1)..] : logLine;

    /// <summary>
    /// Split returns at least one element, so blank text gives an empty string rather than an
    /// error.
    /// </summary>
    private static string FirstLine(string text) => text.Trim().Split('\n')[0];

    private static string Mb(double bytes) => $"{bytes / (1024.0 * 1024.0):F1} MB";

    /// <summary>
    /// A folder that cannot be deleted is left behind without changing the verdict.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
