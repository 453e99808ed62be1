/*
 * Checks delivery from the analytics database to a collector across two runs on one data folder.
 * The first process is killed while the collector holds its second request; the second run then
 * has to send what was left as well as its own rows. Afterwards the database, read directly, is
 * compared with what the collector took in: same ids, each in one batch, and no batch still open.
 * A separate test covers endpoints refused at the start.
 */
using Microsoft.Data.Sqlite;
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Tests.Cli;
using Seafloor.Services.Tests.Analytics;
using Fault = Seafloor.Services.Tests.Analytics.TestCollector.Fault;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>The game sending its analytics to a collector that fails, while it is killed and started again.</summary>
public sealed class AnalyticsUploadRunTests
{
    /// <summary>
    /// Limits each wait on the collector or the process, so a hang becomes a failed test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    [Fact]
    public async Task Every_stored_row_arrives_once_with_its_context_through_failures_a_kill_and_a_restart()
    {
        // A third of the requests fail; the second one is held until the game has been killed under it.
        using var collector = new TestCollector(n => n == 2 ? Fault.Hold : n % 3 == 0 ? Fault.ServerError : Fault.None);
        var folder = ProgramRun.NewFolder();
        var endpoint = collector.Endpoint.ToString();
        // The time limit is far beyond what the test needs: the process must still be running when
        // the kill comes.
        using (var first = new GameProcess(folder, null, "--headless", "--autoplay", "--seed", "3", "--max-seconds", "100000", "--analytics-endpoint", endpoint))
        {
            await collector.Held.Task.WaitAsync(Patience);
            // Signal 9 cannot be caught, so the game gets no chance to flush or close anything;
            // only what is already on disk survives.
            first.Signal(9);
            first.WaitForExit(Patience);

            // Drops the hold, which would stall the second run, and keeps the failures: requests
            // 3, 6, 9 and so on still get a server error.
            collector.Plan = n => n % 3 == 0 ? Fault.ServerError : Fault.None;
            var (code, _, err) = ProgramRun.Once("--headless", "--autoplay", "--levels", "3", "--seed", "4", "--data-dir", folder, "--analytics-endpoint", endpoint);
            Assert.True(code == 0, err);

            var stored = StoredRows(folder);
            var perRow = collector.BatchesPerRow();
            Assert.Empty(collector.Problems);
            // Both sides are in id order, so this finds a row that never arrived as well as one
            // the database does not know.
            Assert.Equal(stored.Select(r => r.Id), perRow.Keys.Order());
            Assert.All(perRow, row => Assert.Equal(1, row.Value)); // never in two batches
            var held = await collector.Held.Task;
            // Once before the kill and at least once after it; further failures may add more.
            // Reusing the id is what lets a collector recognise a batch it has seen.
            Assert.True(collector.SentBatchIds.Count(id => id == held) >= 2, "the batch in flight at the kill was not sent again under its id");

            var sent = collector.Rows();
            // Each start opens its own session, while the install id lives in the data folder and
            // has to outlast the kill.
            Assert.Equal(2, sent.Select(r => r.GetProperty("session").GetString()).Distinct().Count());
            var install = Assert.Single(sent.Select(r => r.GetProperty("install_id").GetString()).Distinct());
            Assert.Matches("^[0-9a-f]{32}$", install);
            Assert.All(sent, r =>
            {
                Assert.Equal("autoplay", r.GetProperty("run_kind").GetString());
                Assert.Equal(Seafloor.Desktop.Hosting.GameVersion.Text, r.GetProperty("game_version").GetString());
                Assert.Matches("^[a-z]+-[a-z0-9]+$", r.GetProperty("platform").GetString()!);
            });
            Assert.Equal(0, OpenBatches(folder));
        }
    }

    /// <summary>
    /// The second address has no scheme in front, yet by URI syntax "collector.example" before the
    /// colon reads as one, so the scheme itself has to be checked.
    /// </summary>
    [Theory]
    [InlineData("ftp://collector.example/", "not an absolute http or https address")]
    [InlineData("collector.example:8123", "not an absolute http or https address")]
    public void A_bad_endpoint_is_one_line_and_exit_2(string endpoint, string problem)
    {
        var (code, _, err) = ProgramRun.Once("--headless", "--data-dir", ProgramRun.NewFolder(), "--analytics-endpoint", endpoint);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains(problem, err);
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>
    /// Ordered by id because the caller compares the list with sorted keys, position by position.
    /// </summary>
    private static List<(long Id, string Name)> StoredRows(string folder)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "analytics.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT id, name FROM events ORDER BY id";
        using var reader = query.ExecuteReader();
        var rows = new List<(long, string)>();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetString(1)));
        return rows;
    }

    private static int OpenBatches(string folder)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "analytics.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT count(*) FROM upload_batches";
        // SQLite returns a count as a 64-bit integer, hence the conversion in place of a cast to
        // int.
        return Convert.ToInt32(query.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
