using System.CommandLine;
using Seafloor.Engine.Files;
using Seafloor.Services.Analytics;
using Seafloor.Tools.Cli;

namespace Seafloor.Tools.Export;

/// <summary>
/// <c>seafloor-tools analytics export</c>: the analytics store's rows on the standard output, for a
/// column store to load as they are: NDJSON (one object a line, what ClickHouse's JSONEachRow
/// and BigQuery's newline-delimited JSON read) or CSV. What is said about the export goes to the
/// standard error, so the output is only rows.
/// </summary>
public static class ExportCommand
{
    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder holding the analytics store (default: the game's state folder)" };
        ToolsCommandLine.FolderOption(dataDir);
        var format = new Option<string>("--format") { Description = "ndjson (the default) or csv", DefaultValueFactory = _ => "ndjson" };
        format.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (ParseFormat(value) is null) r.AddError($"--format must be one of ndjson, csv, not '{value}'");
        });
        var since = new Option<string?>("--since") { Description = "Only rows from this UTC time on: 2027-01-02, 2027-01-02T08:00, or a span back from now (90m, 36h, 7d)" };
        since.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (value is not null && ExportSince.Parse(value, DateTime.UtcNow) is null) r.AddError(ExportSince.Problem(value));
        });
        var export = new Command("export", "Write the analytics store's rows as NDJSON or CSV, every column, oldest first") { dataDir, format, since };
        export.SetAction(parse => Run(parse.GetValue(dataDir), ParseFormat(parse.GetValue(format)) ?? ExportFormat.Ndjson,
            ExportSince.Parse(parse.GetValue(since), DateTime.UtcNow), stdout, stderr));
        return new Command("analytics", "Analytics store tools") { export };
    }

    private static ExportFormat? ParseFormat(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "ndjson" or "jsonl" => ExportFormat.Ndjson,
        "csv" => ExportFormat.Csv,
        _ => null,
    };

    public static int Run(string? dataDir, ExportFormat format, DateTime? sinceUtc, TextWriter stdout, TextWriter stderr)
    {
        const string name = "seafloor-tools analytics export";
        var storePath = StoreLocation.Of(dataDir);
        if (SafeFile.KindOf(storePath) == FileKind.Missing)
        {
            stderr.WriteLine($"{name}: no analytics recorded yet: {storePath} does not exist; nothing to export");
            return 0;
        }
        // The database library would open a pipe or a device and wait on it for good.
        if (!SafeFile.IsRegular(storePath))
        {
            stderr.WriteLine($"{name}: {storePath} is {NotARegularFileException.Describe(SafeFile.KindOf(SafeFile.FinalTarget(storePath)))}, not an analytics store");
            return ToolsCommandLine.Failure;
        }
        try
        {
            var rows = AnalyticsExporter.Write(storePath, format, sinceUtc, stdout, markExported: true);
            stderr.WriteLine($"{name}: {rows} row{(rows == 1 ? "" : "s")} from {storePath}");
            return 0;
        }
        catch (InvalidDataException e)
        {
            stderr.WriteLine($"{name}: {e.Message}");
            return ToolsCommandLine.Failure;
        }
    }
}
