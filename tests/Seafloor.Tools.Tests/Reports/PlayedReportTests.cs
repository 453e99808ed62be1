using Seafloor.Tools.Tests.Cli;
using SkiaSharp;

namespace Seafloor.Tools.Tests.Reports;

/// <summary>Two levels played by the bot through the game's program with the real services, then the operator's report on the store they left.</summary>
public sealed class PlayedReportTests : IDisposable
{
    private readonly PlayedStore _played = new();

    public void Dispose() => _played.Dispose();

    [Fact]
    public void The_report_on_the_played_store_counts_each_level_once_and_charts_it()
    {
        _played.PlayTwoLevels();
        var png = Path.Combine(_played.DataDir, "funnel.png");

        var (code, output, errors) = ToolsRun.Once("report", "--data-dir", _played.DataDir, "--png", png);

        Assert.True(code == 0, errors);
        Assert.Contains("1 session(s)", output);
        // level, starts, completions, restarts, failures
        Assert.Equal(["1", "1", "1", "0", "0"], Cells(output, "1")[..5]);
        Assert.Equal(["2", "1", "1", "0", "0"], Cells(output, "2")[..5]);
        // ads requested, shown, skipped, failed: the interstitial and the triple-coin claim of each level, on that
        // level; the run ends while the second claim still plays, so it is asked for but not yet shown.
        Assert.Equal(["2", "2", "0", "0"], Cells(output, "1")[5..]);
        Assert.Equal(["2", "1", "0", "0"], Cells(output, "2")[5..]);
        Assert.DoesNotContain(output.Split('\n'), line => line.Split('│', StringSplitOptions.TrimEntries) is [_, "3", ..]);

        using var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        var colours = new HashSet<SKColor>();
        for (var y = 0; y < bitmap.Height; y += 4)
            for (var x = 0; x < bitmap.Width; x += 4)
                colours.Add(bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 3, $"the chart has only {colours.Count} colours");
    }

    private static string[] Cells(string output, string level) =>
        output.Split('\n')
            .Select(line => line.Split('│', StringSplitOptions.TrimEntries))
            .FirstOrDefault(cells => cells.Length > 2 && cells[1] == level)?[1..^1]
        ?? throw new Xunit.Sdk.XunitException($"no row for level {level} in:\n{output}");
}
