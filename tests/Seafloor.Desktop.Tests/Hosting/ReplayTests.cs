using Microsoft.Data.Sqlite;
using Seafloor.Desktop.Hosting;
using Seafloor.Desktop.Tests.Cli;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>A run written down with --record and played again with --replay ends in the same place.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Asserts two data folders hold the same run: save, analytics rows in order (with the version,
    /// platform and tuning they were played under), and log lines apart from their times; the
    /// recorded folder's first rows and lines (from runs before the recorded one) are left out.
    /// Every replayed row says it came from a replay, under one install id of the replay's folder.
    /// </summary>
    internal static void SameRun(string recorded, string replayed, int earlierRows = 0, int earlierLines = 0)
    {
        Assert.Equal(File.ReadAllBytes(Path.Combine(recorded, "PlayerData.save")), File.ReadAllBytes(Path.Combine(replayed, "PlayerData.save")));
        var rows = AnalyticsRows(recorded).Skip(earlierRows).ToList();
        Assert.NotEmpty(rows);
        Assert.Equal(rows, AnalyticsRows(replayed));
        Assert.DoesNotContain("replay", RowWho(recorded).Skip(earlierRows).Select(w => w.RunKind));
        var who = RowWho(replayed);
        Assert.All(who, w => Assert.Equal("replay", w.RunKind));
        Assert.Single(who.Select(w => w.InstallId).Distinct());
        var lines = LogLines(recorded).Skip(earlierLines).ToList();
        Assert.NotEmpty(lines);
        Assert.Equal(lines, LogLines(replayed));
    }

    [Fact]
    public void A_headless_run_of_the_random_player_replays_to_the_same_save_analytics_and_log()
    {
        var recorded = ProgramRun.NewFolder();
        var replayed = ProgramRun.NewFolder();
        var file = Path.Combine(Path.GetTempPath(), $"seafloor-{Guid.NewGuid():N}.replay");
        try
        {
            // A seed whose random player starts the game again within the run (restarts are drawn by
            // chance per frame of play, and time the settings screen holds is no play).
            var (code, output, err) = ProgramRun.Once("--headless", "--monkey", "--seed", "5", "--max-seconds", "200", "--data-dir", recorded, "--record", file);
            Assert.True(code == 0, err);
            Assert.Contains("\"rulesPerFrame\"", output);
            var text = File.ReadAllText(file);
            Assert.StartsWith(RunRecording.Magic, text);
            Assert.Contains("\n  key ", text);
            Assert.Contains("\n  down ", text);
            Assert.True(text.Split("\nstart\n").Length > 2, "the run never quit and started again"); // replayed across restarts

            var (again, summary, againErr) = ProgramRun.Once("--replay", file, "--data-dir", replayed);
            Assert.True(again == 0, againErr);
            SameRun(recorded, replayed);
            Assert.Contains("\"dataDir\":", summary);
        }
        finally
        {
            File.Delete(file);
            foreach (var d in new[] { recorded, replayed }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_recording_whose_ads_waited_for_the_player_replays_with_ads_that_wait()
    {
        // The bot plays level after level; an interstitial that waits for the player holds it at the
        // first one it meets, one that closes itself lets it play on.
        static string Recording(string adsCloseThemselves) =>
            "seafloor replay 1\nseed 4\nads on\nautoplay yes\nads-close-themselves " + adsCloseThemselves
            + "\nfrom window\nhost-screens no\nstart\nsize 1280 720\nframe 0.02 x15000\nquit\n";
        var reached = new Dictionary<string, int>();
        var adShown = new Dictionary<string, bool>();
        foreach (var closes in new[] { "yes", "no" })
        {
            var file = Path.Combine(Path.GetTempPath(), $"seafloor-{Guid.NewGuid():N}.replay");
            var folder = ProgramRun.NewFolder();
            try
            {
                File.WriteAllText(file, Recording(closes));
                var (code, output, err) = ProgramRun.Once("--replay", file, "--data-dir", folder);
                Assert.True(code == 0, err);
                using var summary = System.Text.Json.JsonDocument.Parse(output);
                reached[closes] = summary.RootElement.GetProperty("levelIndex").GetInt32();
                adShown[closes] = LogLines(folder).Contains("LOG: Interstitial Ad Shown!");
            }
            finally
            {
                File.Delete(file);
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }

        Assert.True(adShown["no"], "no interstitial showed");
        Assert.True(reached["no"] < reached["yes"], $"levels reached: {reached["no"]} with ads that wait, {reached["yes"]} with ads that close themselves");
    }

    [Theory]
    [InlineData("not a replay\n", "line 1: not a seafloor replay")]
    [InlineData("seafloor replay 1\nseed 3\nframe 0.02\n", "line 3: a frame outside a start and a quit")]
    [InlineData("seafloor replay 1\nstart\nframe 0.02\n  fly 3 4\nquit\n", "line 4: 'fly 3 4' is not an input event")]
    [InlineData("seafloor replay 1\nstart\nframe 5\nquit\n", "line 3: a frame of 5 s")]
    [InlineData("seafloor replay 1\nstart\nframe x3\nquit\n", "line 3: the first frame does not say how long it is")]
    [InlineData("seafloor replay 1\nfile ../../etc/passwd AAAA\n", "line 2: '../../etc/passwd' is not a file a run starts from")]
    [InlineData("seafloor replay 1\nstart\nframe 0.02\n  key Digit\nquit\n", "line 4: a value is missing or out of range")]
    [InlineData("seafloor replay 1\nstart\nframe 0.02\n  device-key 70000\nquit\n", "line 4: a device code 70000")]
    [InlineData("seafloor replay 1\nstart\nframe 0.02\n  device-button -3\nquit\n", "line 4: a value is missing or out of range")]
    [InlineData("seafloor replay 1\nstart\nframe 0.02\n  wheel 0\nquit\n", "line 4: a wheel turn of 0")]
    [InlineData("seafloor replay 1\nstart\nframe 0.02\n  wheel -5000\nquit\n", "line 4: a wheel turn of -5000")]
    [InlineData("seafloor replay 1\nstart\nframe 0.02\n  wheel 99999999999\nquit\n", "line 4: a value is missing or out of range")]
    public void A_damaged_replay_is_one_line_naming_where_and_exit_1(string text, string problem)
    {
        var file = Path.Combine(Path.GetTempPath(), $"seafloor-{Guid.NewGuid():N}.replay");
        File.WriteAllText(file, text);
        try
        {
            // Two levels down in a folder of the test's own: a "../../" that got through lands in it.
            var (code, output, err) = ProgramRun.Once("--replay", file, "--data-dir", Path.Combine(ProgramRun.NewFolder(), "deep", "data"));
            Assert.Equal(1, code);
            Assert.Equal(string.Empty, output);
            Assert.Contains(problem, err);
            Assert.Single(err.TrimEnd().Split('\n'));
        }
        finally
        {
            File.Delete(file);
        }
    }

    internal static List<string> AnalyticsRows(string folder)
    {
        var rows = new List<string>();
        var path = Path.Combine(folder, AnalyticsStoreFile);
        if (!File.Exists(path)) return rows;
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT service, name, parameters, game_version, platform, tuning_etag FROM events ORDER BY id";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            rows.Add($"{reader.GetString(0)} {reader.GetString(1)} {(reader.IsDBNull(2) ? "" : reader.GetString(2))} {reader.GetString(3)} {reader.GetString(4)} [{reader.GetString(5)}]");
        return rows;
    }

    private static List<(string RunKind, string InstallId)> RowWho(string folder)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, AnalyticsStoreFile)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT run_kind, install_id FROM events ORDER BY id";
        using var reader = command.ExecuteReader();
        var who = new List<(string, string)>();
        while (reader.Read()) who.Add((reader.GetString(0), reader.GetString(1)));
        return who;
    }

    private const string AnalyticsStoreFile = "analytics.db";

    /// <summary>The log without its time stamps, the data folder written as DIR.</summary>
    /// <summary>
    /// The game's log lines apart from their times. What the host says of itself is left out: the
    /// run's first line (a window names its renderer, a replay none) and the window library's own
    /// warnings, which a replay without a window cannot have.
    /// </summary>
    internal static List<string> LogLines(string folder) =>
        File.ReadAllLines(Path.Combine(folder, "seafloor.log"))
            .Select(l => l.Length > 29 && l[4] == '-' && l[28] == ' ' ? l[29..] : l)
            .Where(l => !(l.StartsWith($"Seafloor {GameVersion.Text} on ", StringComparison.Ordinal) && l.Contains(", renderer ", StringComparison.Ordinal)))
            .Where(l => !l.StartsWith("warning: raylib: ", StringComparison.Ordinal) && !l.StartsWith("error: raylib: ", StringComparison.Ordinal))
            .Select(l => l.Replace(folder, "DIR"))
            .ToList();
}
