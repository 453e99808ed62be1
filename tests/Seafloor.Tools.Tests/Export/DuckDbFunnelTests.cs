using System.Globalization;
using DuckDB.NET.Data;
using Seafloor.Tools.Tests.Cli;

namespace Seafloor.Tools.Tests.Export;

/// <summary>
/// An export loaded by another database: DuckDB reads the NDJSON as it is, and the funnel query
/// in docs/funnel.duckdb.sql gives the same figures on every level as the report's CSV.
/// </summary>
public sealed class DuckDbFunnelTests
{
    [Fact]
    public void DuckDB_reads_the_export_and_counts_the_same_funnel_as_the_report()
    {
        using var played = new PlayedStore();
        played.Play("--autoplay", "--levels", "4", "--seed", "5", "--max-seconds", "1200", "--ads", "nofill");
        var export = Path.Combine(played.DataDir, "events.ndjson");
        var (code, ndjson, errors) = ToolsRun.Once("analytics", "export", "--data-dir", played.DataDir);
        Assert.True(code == 0, errors);
        File.WriteAllText(export, ndjson);
        (code, var csv, errors) = ToolsRun.Once("report", "--data-dir", played.DataDir, "--format", "csv");
        Assert.True(code == 0, errors);

        var report = csv.Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Skip(1).ToList();
        var duck = Funnel(export);

        Assert.True(report.Count >= 4, $"the report has only {report.Count} levels:\n{csv}");
        Assert.Equal(report, duck);
    }

    /// <summary>The query of the docs, run as an operator would run it, each row as a CSV line.</summary>
    private static List<string> Funnel(string export)
    {
        var query = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "funnel.duckdb.sql"));
        using var connection = new DuckDBConnection("DataSource=:memory:");
        connection.Open();
        using (var set = connection.CreateCommand())
        {
            set.CommandText = $"SET VARIABLE export = '{export.Replace("'", "''", StringComparison.Ordinal)}'";
            set.ExecuteNonQuery();
        }
        using var command = connection.CreateCommand();
        command.CommandText = query;
        using var reader = command.ExecuteReader();
        Assert.Equal(["level", "starts", "completions", "restarts", "failures", "ads_requested", "ads_shown", "ads_skipped", "ads_failed"],
            Enumerable.Range(0, reader.FieldCount).Select(reader.GetName));
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(string.Join(',', Enumerable.Range(0, reader.FieldCount)
                .Select(i => reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture))));
        return rows;
    }
}
