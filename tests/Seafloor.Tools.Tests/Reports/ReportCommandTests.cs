/*
 * Checks the report command from stored events to printed figures, exit code and chart. Most tests
 * log events through Record, which fills a store in the test's own temp folder, and then call
 * Report, which runs the command line on that folder and captures both output streams. Record has
 * to be awaited first, because the store is written in the background. Other tests leave the store
 * out or write the file directly, to reach missing, empty and malformed stores. Cells and
 * TableRows turn the printed table back into figures, so that they can be compared with
 * hand-worked numbers and with the CSV and JSON.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Analytics;
using Seafloor.Services.Analytics;
using Seafloor.Tools.Cli;
using SkiaSharp;

namespace Seafloor.Tools.Tests.Reports;

public sealed class ReportCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own and starts without a store.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "seafloor-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may end without the folder ever having been made; the DirectoryNotFoundException
        // this gives is an IOException and is swallowed here.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Runs the real analytics services, logs <paramref name="events"/> through them and waits for the store to hold them.</summary>
    private async Task Record(Action events)
    {
        using var world = new World(new WorldOptions { DataFolder = _dataDir, Seed = 1, WriteLogFile = false });
        // Both services are switched on, yet the tests count each Log call once: the 14 calls in
        // RecordTwoLevels must be reported as 14 events.
        world.Resources.AddText(AnalyticSettings.ResourcePath, """{ "VeloraAnalyticsSettings": { "Enabled": true }, "FirebaseAnalyticsSettings": { "Enabled": true } }""");
        var store = AnalyticsServices.Register(world);
        var obj = new SceneObject("Analytics");
        obj.AddComponent<AnalyticsManager>();
        world.Add(obj);
        // The manager gets its first frames before anything is logged. The AnalyticsHelper calls
        // are static and carry no reference to this world, so the setup has to come before them.
        new FrameLoop(world).RunFrames(5);

        events();
        // Without this wait the report could read the store before the last events are in it. The
        // limit turns a writer that never finishes into a TimeoutException.
        await store.WhenWritten().WaitAsync(TimeSpan.FromSeconds(30));
        world.Quit();
    }

    /// <summary>One session through the real services: level 1 won with an interstitial, level 2 lost to an enemy, restarted, then won.</summary>
    private Task RecordTwoLevels() => Record(() =>
    {
        AnalyticsHelper.LogMainMenuStartedEvent(1);
        AnalyticsHelper.LogLevelStartedEvent(1);
        AnalyticsHelper.LogLevelCompleteEvent(1);
        // No level is given here, only a placement name. The ad counts for level 1 because that is
        // the level last started.
        AnalyticsHelper.LogInterstitialAdCompletedEvent("Interstitial_Android");
        AnalyticsHelper.LogMainMenuStartedEvent(2);
        AnalyticsHelper.LogLevelStartedEvent(2);
        AnalyticsHelper.LogMainMenuStartedEvent(2); // rebuilt after an enemy's touch
        // Level 2 starts again with neither a completion nor a restart since its last start, and
        // this is what the report counts as a failure. The start after the logged restart below is
        // not one.
        AnalyticsHelper.LogLevelStartedEvent(2);
        AnalyticsHelper.LogLevelRestartedEvent(2);
        AnalyticsHelper.LogRewardAdFailedEvent("Interstitial_Android");
        AnalyticsHelper.LogMainMenuStartedEvent(2);
        AnalyticsHelper.LogLevelStartedEvent(2);
        AnalyticsHelper.LogLevelCompleteEvent(2);
        AnalyticsHelper.LogRewardAdSkippedEvent("Rewarded_Android");
    });

    // A bot's long run: level 9 is left by the sequence after its pause, level 6's countdown ran out.
    [Fact]
    public async Task The_table_says_why_transition_and_bonus_levels_show_no_completions()
    {
        await Record(() =>
        {
            for (var level = 5; level <= 10; level++)
            {
                AnalyticsHelper.LogMainMenuStartedEvent(level);
                AnalyticsHelper.LogLevelStartedEvent(level);
                // Levels 6 and 9 are started but never completed, so the table would show them
                // without completions and nothing to say why. Level 10 is completed and must get
                // no note.
                if (level is not (6 or 9)) AnalyticsHelper.LogLevelCompleteEvent(level);
            }
        });

        var (code, output, _) = Report();

        Assert.Equal(0, code);
        Assert.Contains("Level 9 is a transition level: the game moves on by itself after 5 s", output);
        Assert.Contains("Level 6 is a bonus level: when the countdown runs out first", output);
        Assert.DoesNotContain("Level 10 is", output);
        // The last '┘' closes the table, so a greater index means that the note is printed below
        // it.
        Assert.True(output.IndexOf("Level 9 is", StringComparison.Ordinal) > output.LastIndexOf('┘'), "the notes come under the table");
    }

    /// <summary>
    /// Runs the report on the test's folder with any further options added at the end. The command
    /// writes to the two writers given here instead of the console, so a test can tell the data
    /// from the messages beside it.
    /// </summary>
    private (int Code, string Out, string Err) Report(params string[] extra)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ToolsCommandLine.Run(["report", "--data-dir", _dataDir, .. extra], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Finds the first row whose level cell matches; First throws when there is none. A row begins
    /// and ends with a bar, so "│ 1 │ 3 │" splits into "", "1", "3", "": the level is at index 1,
    /// and [1..^1] drops the empty ends. The length check passes over lines without bars.
    /// </summary>
    private static string[] Cells(string output, string level) =>
        output.Split('\n')
            .Select(line => line.Split('│', StringSplitOptions.TrimEntries))
            .First(cells => cells.Length > 2 && cells[1] == level)[1..^1];

    [Fact]
    public async Task The_report_counts_each_level_and_its_ads()
    {
        await RecordTwoLevels();

        var (code, output, errors) = Report();

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Contains("14 events in 1 session(s)", output);
        Assert.Contains("Ads requested", output);
        // level, starts, completions, restarts, failures, ads requested, shown, skipped, failed
        Assert.Equal(["1", "1", "1", "0", "0", "1", "1", "0", "0"], Cells(output, "1"));
        // Level 2 has three starts, one completion, one logged restart and one failure, the start
        // that followed neither. No ad requests were logged, so each outcome implies one: failed
        // and skipped make 2 requested. A skipped ad was on screen and counts as shown too, a
        // failed one does not, so shown is 1.
        Assert.Equal(["2", "3", "1", "1", "1", "2", "1", "1", "1"], Cells(output, "2"));
    }

    /// <summary>The figures of every level in the table, as lists of cells keyed by level ("" before any level).</summary>
    private static Dictionary<string, string[]> TableRows(string output) =>
        output.Split('\n')
            .Select(line => line.Split('│', StringSplitOptions.TrimEntries))
            .Where(cells => cells.Length > 2 && cells[1] != "Level")
            .ToDictionary(cells => cells[1] == "(before any level)" ? "" : cells[1], cells => cells[2..^1]);

    [Fact]
    public async Task Csv_and_json_carry_the_same_figures_as_the_table_and_nothing_else()
    {
        await RecordTwoLevels();
        var png = Path.Combine(_dataDir, "funnel.png");

        var table = Report();
        var csv = Report("--format", "csv", "--png", png);
        // The upper-case name checks that the format is accepted whatever its case.
        var json = Report("--format", "JSON");

        Assert.Equal((0, 0, 0), (table.Code, csv.Code, json.Code));
        // TableRows builds a dictionary, which throws on a repeated key, so a level printed in two
        // rows fails here.
        var expected = TableRows(table.Out);
        Assert.Equal(["1", "2"], expected.Keys.Order());

        // The last line ends in CRLF like the others, so the split leaves one empty string at the
        // end. It is checked first, then cut off together with the header by [1..^1].
        var lines = csv.Out.Split("\r\n");
        Assert.Equal("", lines[^1]);
        Assert.Equal("level,starts,completions,restarts,failures,ads_requested,ads_shown,ads_skipped,ads_failed", lines[0]);
        var fromCsv = lines[1..^1].Select(l => l.Split(',')).ToDictionary(c => c[0], c => c[1..]);
        Assert.Equal(expected, fromCsv);
        // The chart's note goes beside the data, never into it.
        Assert.Contains("funnel.png", csv.Err);
        Assert.True(File.Exists(png));

        using var document = System.Text.Json.JsonDocument.Parse(json.Out);
        var root = document.RootElement;
        Assert.Equal((14, 1), (root.GetProperty("events").GetInt32(), root.GetProperty("sessions").GetInt32()));
        // Skip(1) passes over the level itself, so it must be the first property of each object.
        // The rest are compared by position, which means that their order in the JSON has to
        // follow the table's columns.
        var fromJson = root.GetProperty("levels").EnumerateArray().ToDictionary(
            l => l.GetProperty("level").ToString(),
            l => l.EnumerateObject().Skip(1).Select(p => p.Value.GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        Assert.Equal(expected, fromJson);
        Assert.Equal("", json.Err);
    }

    [Theory]
    [InlineData("csv")]
    [InlineData("json")]
    public async Task A_store_with_nothing_to_count_gives_empty_data_and_says_why_on_the_side(string format)
    {
        // This has to run before the block below creates the store, as it covers the case of no
        // file at all.
        var missing = Report("--format", format);
        using (var store = new AnalyticsStore(Path.Combine(_dataDir, AnalyticsStore.FileName), null))
        {
            // An event that is no part of the funnel: the store and its table exist, but the
            // report finds nothing to count.
            store.Record("other", "warm_up", null);
            await store.WhenWritten().WaitAsync(TimeSpan.FromSeconds(30));
        }
        var empty = Report("--format", format);

        foreach (var (code, output, errors) in new[] { missing, empty })
        {
            Assert.Equal(0, code);
            Assert.StartsWith("No analytics", errors);
            // A program reading the output still gets a well-formed document: the CSV keeps its
            // header line and the JSON an empty levels array. The explanation goes to the error
            // stream only.
            if (format == "csv") Assert.Equal("level,starts,completions,restarts,failures,ads_requested,ads_shown,ads_skipped,ads_failed\r\n", output);
            else Assert.Equal(0, System.Text.Json.JsonDocument.Parse(output).RootElement.GetProperty("levels").GetArrayLength());
        }
    }

    [Fact]
    public void An_unknown_format_is_a_usage_error()
    {
        var (code, output, errors) = Report("--format", "xml");

        // There is no store here either, but that alone gives exit 0, so this code can come only
        // from the format.
        Assert.Equal(ToolsCommandLine.UsageError, code);
        Assert.Equal("", output);
        Assert.StartsWith("seafloor-tools: --format must be one of table, csv, json, not 'xml'", errors);
    }

    /// <summary>Level 1 won, its interstitial found no ad, its triple-coin claim played while level 2 was built; level 2 lost twice, each restart asking for an ad.</summary>
    private Task RecordRequests() => Record(() =>
    {
        AnalyticsHelper.LogMainMenuStartedEvent(1);
        AnalyticsHelper.LogLevelStartedEvent(1);
        AnalyticsHelper.LogInterstitialAdRequestedEvent(1); // no fill: nothing follows
        AnalyticsHelper.LogLevelCompleteEvent(1);
        AnalyticsHelper.LogRewardAdRequestedEvent(1);
        AnalyticsHelper.LogMainMenuStartedEvent(2);
        AnalyticsHelper.LogLevelStartedEvent(2);
        AnalyticsHelper.LogRewardAdCompletedEvent("Rewarded_Android"); // the claim of level 1, ending in level 2
        AnalyticsHelper.LogInterstitialAdRequestedEvent(2);
        AnalyticsHelper.LogLevelRestartedEvent(2);
        AnalyticsHelper.LogInterstitialAdSkippedEvent("Interstitial_Android");
        AnalyticsHelper.LogInterstitialAdRequestedEvent(2);
        AnalyticsHelper.LogLevelRestartedEvent(2);
        AnalyticsHelper.LogRewardAdFailedEvent("Interstitial_Android");
    });

    [Fact]
    public async Task Requests_count_as_requests_on_the_level_they_were_made_on()
    {
        // On level 1 the interstitial and the claim make 2 requests. Only the claim has an
        // outcome, and although it is logged after level 2 has started, it is shown on level 1,
        // where it was asked for.
        await RecordRequests();

        var (code, output, errors) = Report();

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        // level, starts, completions, restarts, failures, ads requested, shown, skipped, failed
        Assert.Equal(["1", "1", "1", "0", "0", "2", "1", "0", "0"], Cells(output, "1"));
        // Both requests have an outcome, one skipped and one failed. Since the requests were
        // logged, the outcomes add none of their own: requested stays 2, not 4. The two logged
        // restarts are not failures, so that column is 0.
        Assert.Equal(["2", "1", "0", "2", "0", "2", "1", "1", "1"], Cells(output, "2"));
    }

    [Fact]
    public async Task The_chart_is_a_png_that_is_not_blank()
    {
        await RecordTwoLevels();
        // Nothing in the test makes the charts folder, so the command has to create it.
        var png = Path.Combine(_dataDir, "charts", "funnel.png");

        var (code, output, _) = Report("--png", png);

        Assert.Equal(0, code);
        Assert.Contains("funnel.png", output);
        using var bitmap = SKBitmap.Decode(png);
        // SKBitmap.Decode gives null rather than an exception for data that it cannot read as an
        // image.
        Assert.NotNull(bitmap);
        Assert.Equal((1000, 500), (bitmap.Width, bitmap.Height));
        var colours = new HashSet<SKColor>();
        // Every fifth pixel both ways gives 200 × 100 = 20,000 samples, enough to meet any
        // sizeable filled area. A blank image would give a single colour.
        for (var y = 0; y < bitmap.Height; y += 5)
            for (var x = 0; x < bitmap.Width; x += 5)
                colours.Add(bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 3, $"only {colours.Count} colours");
        // The match is exact, so a sample has to fall inside a solid area of this colour; blended
        // edge pixels do not count.
        Assert.Contains(new SKColor(0x1F, 0x77, 0xB4), colours);
    }

    [Fact]
    public void A_missing_store_gets_a_clear_message()
    {
        var (code, output, errors) = Report("--png", Path.Combine(_dataDir, "x.png"));

        Assert.Equal(0, code);
        // In the table format the message is the output itself, so it goes to standard output and
        // the error stream stays empty. With csv and json it goes to the error stream.
        Assert.StartsWith("No analytics recorded yet:", output);
        Assert.Equal("", errors);
        Assert.False(File.Exists(Path.Combine(_dataDir, "x.png")));
    }

    [Fact]
    public async Task A_store_without_events_gets_a_clear_message()
    {
        using (var store = new AnalyticsStore(Path.Combine(_dataDir, AnalyticsStore.FileName), null))
        {
            store.Record("other", "warm_up", null);
            await store.WhenWritten().WaitAsync(TimeSpan.FromSeconds(30));
        }

        var (code, output, _) = Report("--png", Path.Combine(_dataDir, "x.png"));

        Assert.Equal(0, code);
        Assert.StartsWith("No analytics events in", output);
        // A chart was asked for, so the message must also say that none was made, although the
        // exit code is 0.
        Assert.Contains("was not written", output);
    }

    [Fact]
    public void A_store_with_empty_cells_written_elsewhere_is_read_without_breaking()
    {
        Directory.CreateDirectory(_dataDir);
        // Without pooling, disposing the connection closes the file, so no handle is left on it
        // when the report opens it or Dispose deletes it.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_dataDir, AnalyticsStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The first row has NULL for session, time and parameters; the second has a session,
            // but no time and an array as its parameters.
            command.CommandText =
                "CREATE TABLE events (id INTEGER PRIMARY KEY, service TEXT, session TEXT, time TEXT, name TEXT, parameters TEXT);" +
                "INSERT INTO events (service, session, time, name, parameters) VALUES ('vendor', NULL, NULL, 'level_started_1', NULL);" +
                "INSERT INTO events (service, session, time, name, parameters) VALUES ('vendor', 's', NULL, 'level_started_1', '[]');";
            command.ExecuteNonQuery();
        }

        var (code, output, errors) = Report();

        // Reading the rows and refusing the store are both accepted. What is ruled out is any
        // other exit code or a stack trace, whose frame lines begin with "   at " in .NET.
        Assert.True(code is 0 or 1, $"exit {code}: {errors}");
        Assert.DoesNotContain("   at ", errors + output);
    }

    [Theory]
    [InlineData("not a database at all, just text")]
    [InlineData("")]
    public void A_file_that_is_not_a_store_is_one_line_and_a_failure(string content)
    {
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, AnalyticsStore.FileName), content);

        var (code, output, errors) = Report();

        if (content.Length == 0)
        {
            // An empty file is a database with no tables yet.
            Assert.Equal(0, code);
            Assert.StartsWith("No analytics events in", output);
            return;
        }
        Assert.Equal(1, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("seafloor-tools report: ", line);
        Assert.DoesNotContain("   at ", errors);
    }

    /// <summary>
    /// The params array lets one case pass an option with an empty value and the other a lone
    /// option that the report does not take.
    /// </summary>
    [Theory]
    [InlineData("--png", "")]
    [InlineData("--headless")]
    public void Bad_report_options_are_usage_errors(params string[] args)
    {
        var (code, _, errors) = Report(args);

        Assert.Equal(ToolsCommandLine.UsageError, code);
        Assert.StartsWith("seafloor-tools: ", errors);
    }
}
