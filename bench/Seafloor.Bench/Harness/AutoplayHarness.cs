using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Seafloor.Bench.Harness;

/// <summary>
/// Measures the program itself, headless: game seconds per wall second of a seeded autoplay,
/// process start to the first game frame after the consent scene's 1.5 s, and the peak working
/// set. Each comes with its baseline from the same run: the same program printing its help
/// (a process start with no world). Until the program has --autoplay it says so and stops.
/// usage: Seafloor.Bench autoplay --program PATH [--seconds S] [--seed N] [--plain]
///   --plain measures the headless loop without --autoplay, to try the harness itself.
/// </summary>
public static class AutoplayHarness
{
    // Just past the consent wait: the run ends a few frames into the game scene.
    private const double FirstGameFrameSeconds = 1.55;
    private const int ColdStarts = 5;

    public static int Run(string[] args)
    {
        string? Arg(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var program = Arg("--program");
        if (program is null || !File.Exists(program))
        {
            Console.Error.WriteLine($"autoplay: the program to measure is not built ({program ?? "no --program given"})");
            return 2;
        }
        var gameSeconds = double.Parse(Arg("--seconds") ?? "600", CultureInfo.InvariantCulture);
        var seed = Arg("--seed") ?? "1";
        var plain = args.Contains("--plain");

        var help = RunOnce(program, ["--help"], measurePeak: true);
        if (!plain && !help.Stdout.Contains("--autoplay", StringComparison.Ordinal))
        {
            Console.WriteLine("autoplay speed, cold start, peak working set: not available yet (seafloor has no --autoplay option)");
            return 0;
        }

        string[] Play(double seconds, string dataDir) =>
            (plain ? new[] { "--headless" } : new[] { "--headless", "--autoplay" }).Concat(["--seed", seed, "--max-seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir]).ToArray();

        var starts = new List<double>();
        var helps = new List<double> { help.WallSeconds };
        for (var i = 0; i < ColdStarts; i++)
        {
            using var fresh = new ScratchFolder();
            starts.Add(RunOnce(program, Play(FirstGameFrameSeconds, fresh.Path)).Checked().WallSeconds);
            helps.Add(RunOnce(program, ["--help"]).WallSeconds);
        }
        var coldStart = Median(starts);
        var bareStart = Median(helps);

        using var folder = new ScratchFolder();
        var playRun = RunOnce(program, Play(gameSeconds, folder.Path), measurePeak: true).Checked();
        var played = ReadGameSeconds(playRun.Stdout) ?? gameSeconds;
        var speed = played / Math.Max(1e-6, playRun.WallSeconds - coldStart);

        var mode = plain ? "headless loop (no --autoplay)" : "headless autoplay";
        Console.WriteLine($"| Harness | Figure | Value | Baseline (same run) |");
        Console.WriteLine($"|---|---|---:|---:|");
        Console.WriteLine($"| {mode} | game s per wall s | {speed:F0}x | goal 100x |");
        Console.WriteLine($"| {mode} | start to first game frame | {coldStart * 1000:F0} ms | {bareStart * 1000:F0} ms (--help) |");
        Console.WriteLine($"| {mode} | peak working set | {Mb(playRun.PeakBytes)} | {Mb(help.PeakBytes)} (--help) |");
        Console.WriteLine($"({played:F0} game s in {playRun.WallSeconds:F1} wall s, seed {seed}; cold start is the median of {ColdStarts} fresh data folders and includes shutting down)");
        return 0;
    }

    private static string Mb(long bytes) => bytes > 0 ? $"{bytes / (1024.0 * 1024.0):F0} MB" : "n/a";

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static double? ReadGameSeconds(string stdout)
    {
        foreach (var line in stdout.Split('\n').Reverse())
        {
            if (!line.TrimStart().StartsWith('{')) continue;
            try
            {
                using var json = JsonDocument.Parse(line);
                if (json.RootElement.TryGetProperty("gameSeconds", out var s) && s.TryGetDouble(out var value)) return value;
            }
            catch (JsonException)
            {
            }
        }
        return null;
    }

    private static Measured RunOnce(string program, string[] arguments, bool measurePeak = false)
    {
        var watch = Stopwatch.StartNew();
        using var process = ProgramProcess.Start(program, arguments);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        long peak = 0;
        // The kernel keeps the high-water mark; read it until the process is gone.
        while (!process.WaitForExit(measurePeak ? 50 : 1000))
        {
            try { process.Refresh(); peak = Math.Max(peak, process.PeakWorkingSet64); }
            catch (InvalidOperationException) { }
        }
        process.WaitForExit();
        watch.Stop();
        return new Measured(process.ExitCode, watch.Elapsed.TotalSeconds, peak, stdout.Result, stderr.Result, string.Join(' ', arguments));
    }

    private sealed record Measured(int ExitCode, double WallSeconds, long PeakBytes, string Stdout, string Stderr, string Arguments)
    {
        public Measured Checked() => ExitCode == 0
            ? this
            : throw new InvalidOperationException($"seafloor {Arguments} exited with {ExitCode}: {Stderr.Trim()}");
    }

    private sealed class ScratchFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("seafloor-bench-autoplay-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
