/*
 * Turns the command's options into one pass over the analytics store. Build declares the options
 * with their checks and hands the parsed values to Run, whose result is the exit code: 0 also when
 * there is nothing to report, 1 when the store or the chart file cannot be used. Run checks both
 * paths before it reads the store, takes the totals first because the table and JSON print them at
 * the top, then passes each row to the writer while keeping some for WriteChart. The chart comes
 * last, so a failure there leaves the printed report complete.
 */
using System.CommandLine;
using ScottPlot;
using Seafloor.Engine.Files;
using Seafloor.Services.Analytics;
using Seafloor.Tools.Cli;

namespace Seafloor.Tools.Reports;

/// <summary>
/// <c>seafloor-tools report</c>: the level funnel and ad outcomes from the analytics store, as a
/// table, CSV or JSON, and optionally a chart. In CSV and JSON the standard output holds only the
/// data (a store with nothing in it gives the header, or no levels); what is said about it goes to
/// the standard error.
/// </summary>
public static class ReportCommand
{
    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder holding the analytics store (default: the game's state folder)" };
        var png = new Option<string?>("--png") { Description = "Also write a chart of the level funnel to this PNG file" };
        var format = new Option<string>("--format")
        {
            Description = "table (the default), csv or json",
            DefaultValueFactory = _ => "table",
        };
        // Checked with the same ParseFormat that the action uses, so the two cannot disagree on
        // what is accepted; a new format needs its case there and its name in this message.
        format.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (ParseFormat(value) is null) r.AddError($"--format must be one of table, csv, json, not '{value}'");
        });
        ToolsCommandLine.FolderOption(dataDir);
        // A null value means the option was not given, which is fine and means no chart; only a
        // blank path or an existing folder is refused here.
        png.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (value is not null && value.Trim().Length == 0) r.AddError("--png needs a file path");
            else if (value is not null && Directory.Exists(value)) r.AddError($"--png {value} is a folder, not a file");
        });

        var command = new Command("report", "Per level: starts, completions, restarts, failures and ad outcomes, from the analytics store")
        {
            dataDir, format, png,
        };
        command.SetAction(parse => Run(parse.GetValue(dataDir), parse.GetValue(png), stdout, stderr, ParseFormat(parse.GetValue(format)) ?? ReportFormat.Table));
        return command;
    }

    /// <summary>
    /// Spaces around the name and its case do not matter, so " CSV " gives Csv; null stands for a
    /// name that is not known, and the callers decide what that means.
    /// </summary>
    private static ReportFormat? ParseFormat(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "table" => ReportFormat.Table,
        "csv" => ReportFormat.Csv,
        "json" => ReportFormat.Json,
        _ => null,
    };

    public static int Run(string? dataDir, string? pngPath, TextWriter stdout, TextWriter stderr, ReportFormat format = ReportFormat.Table)
    {
        // Only the table is for reading; in the data formats a note would spoil what a program reads.
        var notes = format == ReportFormat.Table ? stdout : stderr;
        var storePath = StoreLocation.Of(dataDir);
        var kind = SafeFile.KindOf(storePath);
        if (kind == FileKind.Missing)
        {
            notes.WriteLine($"No analytics recorded yet: {storePath} does not exist. Play a game first.");
            // A program reading the data still gets a whole document: the CSV header line alone,
            // or JSON with zero totals and an empty levels array.
            if (format != ReportFormat.Table) Writer(format, stdout, new AnalyticsReport(storePath, 0, 0, [])).End();
            return 0;
        }
        // The database library would open a pipe or a device and wait on it for good.
        if (!SafeFile.IsRegular(storePath))
        {
            stderr.WriteLine($"seafloor-tools report: {storePath} is {NotARegularFileException.Describe(SafeFile.KindOf(SafeFile.FinalTarget(storePath)))}, not an analytics store");
            return 1;
        }
        // A missing file is fine, since the chart creates it. Checking before any row is printed
        // means a bad path costs no half-used output.
        if (pngPath is not null && SafeFile.KindOf(SafeFile.FinalTarget(Path.GetFullPath(pngPath))) is not (FileKind.Missing or FileKind.Regular))
        {
            stderr.WriteLine($"seafloor-tools report: --png {pngPath} is not a regular file; nothing is written to it");
            return 1;
        }

        AnalyticsReport summary;
        var charted = new List<LevelFunnelRow>();
        var levels = 0;
        try
        {
            // Must come before the writer is made: the JSON head and the table's title carry these
            // totals and are written in the constructors.
            summary = AnalyticsStoreReader.ReadSummary(storePath);
            if (summary.IsEmpty)
            {
                notes.WriteLine($"No analytics events in {storePath} yet.");
                if (pngPath is not null) notes.WriteLine($"Nothing to chart; {pngPath} was not written.");
                if (format != ReportFormat.Table) Writer(format, stdout, summary).End();
                return 0;
            }
            // Rows go out as the database hands them over; only the first few are kept, for the chart.
            var table = Writer(format, stdout, summary);
            AnalyticsStoreReader.ReadLevels(storePath, row =>
            {
                table.Write(row);
                // The row for ads seen before any level is printed but neither counted nor
                // charted; WriteChart relies on this, as it reads each row's level without a null
                // check.
                if (row.Level is null) return;
                // Counts past the chart's limit, so the closing note can tell how many were left
                // out: with 55 levels it says "the first 40 of 55 levels".
                levels++;
                if (charted.Count < MaxChartedLevels) charted.Add(row);
            });
            table.End();
        }
        catch (InvalidDataException e)
        {
            stderr.WriteLine($"seafloor-tools report: {e.Message}");
            return 1;
        }

        if (pngPath is null) return 0;
        try
        {
            WriteChart(charted, pngPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The message's own full stop is cut off because the text goes on with a closing
            // bracket.
            stderr.WriteLine($"seafloor-tools report: cannot write {pngPath} ({e.Message.TrimEnd('.')})");
            return 1;
        }
        var shown = levels > charted.Count ? $" (the first {charted.Count} of {levels} levels)" : "";
        notes.WriteLine($"Level funnel chart written to {Path.GetFullPath(pngPath)}{shown}");
        return 0;
    }

    /// <summary>
    /// Making a writer already prints its head, so call this once per report and finish with End,
    /// or the table stays open and the JSON invalid.
    /// </summary>
    private static IFunnelWriter Writer(ReportFormat format, TextWriter stdout, AnalyticsReport summary) => format switch
    {
        ReportFormat.Csv => new FunnelCsv(stdout),
        ReportFormat.Json => new FunnelJson(stdout, summary.StorePath, summary.Sessions, summary.Events),
        _ => new FunnelTable(stdout, $"Analytics: {summary.Events} events in {summary.Sessions} session(s) - {summary.StorePath}"),
    };


    /// <summary>Past this many levels a bar chart is unreadable at its size.</summary>
    public const int MaxChartedLevels = 40;

    private static void WriteChart(List<LevelFunnelRow> levels, string pngPath)
    {
        var plot = new Plot();
        var startColor = new ScottPlot.Color(0x1F, 0x77, 0xB4);
        var completeColor = new ScottPlot.Color(0x2C, 0xA0, 0x2C);
        var failColor = new ScottPlot.Color(0xD6, 0x27, 0x28);
        var bars = new List<Bar>();
        var ticks = new List<Tick>();
        var highest = 0;
        for (var i = 0; i < levels.Count; i++)
        {
            // Each level takes four units: three bars and a gap of one. The third level (i = 2)
            // has bars at 8, 9 and 10, with its tick under the middle one at 9.
            var x = i * 4.0;
            bars.Add(new Bar { Position = x, Value = levels[i].Starts, FillColor = startColor });
            bars.Add(new Bar { Position = x + 1, Value = levels[i].Completions, FillColor = completeColor });
            bars.Add(new Bar { Position = x + 2, Value = levels[i].Failures + levels[i].Restarts, FillColor = failColor });
            // Failures and restarts are compared as a sum because they share one bar; taken apart,
            // they could leave that bar taller than the axis.
            highest = Math.Max(highest, Math.Max(levels[i].Starts, Math.Max(levels[i].Completions, levels[i].Failures + levels[i].Restarts)));
            ticks.Add(new Tick(x + 1, levels[i].Level!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        plot.Add.Bars(bars);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        // Counts are whole: the axis steps in whole numbers, never in tenths.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        // Leaves a tenth of headroom, so a highest count of 50 gives an axis up to 55. With no
        // bars, or only zeros, the 1 keeps the range from collapsing to nothing.
        plot.Axes.SetLimitsY(0, Math.Max(1, highest) * 1.1);
        plot.Title("Level funnel");
        plot.XLabel("Level");
        plot.YLabel("Events");
        // The legend sits beside the plot, never over the last level's bars.
        plot.ShowLegend(Edge.Right);
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "starts", FillColor = startColor });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "completions", FillColor = completeColor });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "restarts + failures", FillColor = failColor });
        // The full path is taken first so that a bare file name yields the current folder; missing
        // folders are created before saving.
        var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        plot.SavePng(pngPath, 1000, 500);
    }
}
