using Microsoft.Data.Sqlite;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Services.Analytics;

namespace Seafloor.Services.Tests.Analytics;

/// <summary>The analytics upload against a local collector that fails in the ways real ones do.</summary>
public sealed class AnalyticsUploaderTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _folder = new();
    private readonly GameConsole _console;

    private static readonly AnalyticsContext Played = new()
    {
        InstallId = "00112233445566778899aabbccddeeff",
        GameVersion = "2.0.1",
        Platform = "linux-x64",
        RunKind = RunKind.Player,
    };

    private static readonly UploadSettings Quick = new()
    {
        BatchRows = 100,
        RequestTimeout = TimeSpan.FromSeconds(1),
        FirstRetry = TimeSpan.FromMilliseconds(20),
        LongestRetry = TimeSpan.FromMilliseconds(200),
        PollEvery = TimeSpan.FromMilliseconds(50),
    };

    public AnalyticsUploaderTests() => _console = new GameConsole(new DataFolder(_folder.Path), echoToStderr: false, writeFile: false);

    public void Dispose()
    {
        _console.Dispose();
        _folder.Dispose();
    }

    private string StorePath => _folder.File(AnalyticsStore.FileName);

    private static async Task Record(AnalyticsStore store, int count, string prefix = "e")
    {
        for (var i = 0; i < count; i++) store.Record(i % 2 == 0 ? "vendor" : "event-sdk", $"{prefix}_{i}", [new EventParameter("LevelNumber", i.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        await store.WhenWritten().WaitAsync(Patience);
    }

    private static async Task Until(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what);
            await Task.Delay(20);
        }
    }

    private AnalyticsUploader Uploader(AnalyticsStore store, TestCollector collector, bool consent = true)
    {
        var uploader = new AnalyticsUploader(StorePath, store, _console, GameUserAgent.For("2.0.1"), Quick);
        uploader.SetCommandLineEndpoint(collector.Endpoint);
        if (consent) uploader.ConsentGiven();
        return uploader;
    }

    public static TheoryData<string> Plans => ["none", "every third 500", "every third slow", "every other reset", "every third reset after keeping"];

    private static Func<int, TestCollector.Fault> PlanOf(string name) => name switch
    {
        "every third 500" => n => n % 3 == 0 ? TestCollector.Fault.ServerError : TestCollector.Fault.None,
        "every third slow" => n => n % 3 == 0 ? TestCollector.Fault.Slow : TestCollector.Fault.None,
        "every other reset" => n => n % 2 == 0 ? TestCollector.Fault.ResetBeforeKeeping : TestCollector.Fault.None,
        "every third reset after keeping" => n => n % 3 == 0 ? TestCollector.Fault.ResetAfterKeeping : TestCollector.Fault.None,
        _ => _ => TestCollector.Fault.None,
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public async Task Every_row_arrives_once_with_its_context_whatever_the_collector_does(string plan)
    {
        using var collector = new TestCollector(PlanOf(plan));
        using var store = new AnalyticsStore(StorePath, _console, context: Played);
        await Record(store, 650);
        using var uploader = Uploader(store, collector);

        await Until(() => collector.BatchesPerRow().Count == 650, $"650 rows through '{plan}'");

        Assert.Empty(collector.Problems);
        var perRow = collector.BatchesPerRow();
        Assert.Equal(Enumerable.Range(1, 650).Select(i => (long)i), perRow.Keys.Order());
        Assert.All(perRow.Values, batches => Assert.Equal(1, batches)); // no row ever went in a second batch
        var row = collector.Rows().First(r => r.GetProperty("id").GetInt64() == 7);
        Assert.Equal(("e_6", "vendor", """[["LevelNumber","6"]]"""), (row.GetProperty("name").GetString(), row.GetProperty("service").GetString(), row.GetProperty("parameters").GetString()));
        Assert.Equal((Played.InstallId, "2.0.1", "linux-x64", "player", "", store.SessionId),
            (row.GetProperty("install_id").GetString(), row.GetProperty("game_version").GetString(), row.GetProperty("platform").GetString(),
             row.GetProperty("run_kind").GetString(), row.GetProperty("tuning_etag").GetString(), row.GetProperty("session").GetString()));
        if (plan != "none") Assert.True(uploader.Failures > 0);
        await Until(() => OpenBatches() == 0, "the last batch crossed out");
    }

    [Fact]
    public async Task Nothing_goes_before_consent_nor_what_was_recorded_while_sharing_was_off()
    {
        using var collector = new TestCollector();
        using var store = new AnalyticsStore(StorePath, _console, context: Played);
        await Record(store, 10, "before_consent");
        using var uploader = Uploader(store, collector, consent: false);
        // Polls come and go meanwhile; none may send.
        await Task.Delay(Quick.PollEvery * 6);
        var consentAt = DateTime.UtcNow;
        uploader.ConsentGiven();
        await Until(() => collector.Rows().Count == 10, "the rows from before consent, once it is given");
        Assert.True(collector.FirstRequestUtc >= consentAt, "a request went out before consent");

        uploader.Sharing = false;
        await Record(store, 20, "while_off");
        uploader.Sharing = true;
        await Record(store, 5, "back_on");
        await Until(() => collector.Rows().Any(r => r.GetProperty("name").GetString() == "back_on_4"), "the rows after sharing came back on");

        var names = collector.Rows().Select(r => r.GetProperty("name").GetString()!).ToList();
        Assert.DoesNotContain(names, n => n.StartsWith("while_off", StringComparison.Ordinal));
        Assert.Equal(15, names.Count);
        Assert.Empty(collector.Problems);
    }

    [Fact]
    public async Task Rows_recorded_while_sharing_was_off_in_an_earlier_run_are_never_sent()
    {
        using var collector = new TestCollector();
        using (var earlier = new AnalyticsStore(StorePath, _console, context: Played))
        using (var off = new AnalyticsUploader(StorePath, earlier, _console, GameUserAgent.For("2.0.1"), Quick))
        {
            off.Sharing = false;
            off.SetCommandLineEndpoint(collector.Endpoint);
            off.ConsentGiven();
            await Record(earlier, 30, "while_off");
        }
        Assert.Equal(0, collector.Requests);

        using var store = new AnalyticsStore(StorePath, _console, context: Played);
        using var uploader = Uploader(store, collector);
        await Record(store, 3, "now");
        await Until(() => collector.Rows().Count >= 3, "the rows of the run that shares");

        Assert.Equal(["now_0", "now_1", "now_2"], collector.Rows().Select(r => r.GetProperty("name").GetString()).Order());
    }

    [Fact]
    public async Task A_collector_that_never_answers_costs_the_game_nothing_and_the_rows_wait_on_disk()
    {
        using var collector = new TestCollector(_ => TestCollector.Fault.Hold);
        using var store = new AnalyticsStore(StorePath, _console, context: Played);
        await Record(store, 250);
        var uploader = Uploader(store, collector);
        await collector.Held.Task.WaitAsync(Patience);

        // Quitting waits no longer than it was told, and the batch in flight stays written down.
        var started = DateTime.UtcNow;
        Assert.False(uploader.Drain(TimeSpan.FromMilliseconds(300)));
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.Zero, TimeSpan.FromSeconds(8));
        Assert.Equal(1, OpenBatches());
        // The collector kept the held batch's rows; the game never heard so.
        var held = await collector.Held.Task;
        Assert.All(collector.Rows(), r => Assert.Equal(held, r.GetProperty("batch_id").GetString()));

        // The next run sends the same batch under the same id, then the rest.
        collector.Plan = _ => TestCollector.Fault.None;
        using var next = Uploader(store, collector);
        await Until(() => collector.BatchesPerRow().Count == 250, "all rows in the next run");
        Assert.True(collector.SentBatchIds.Count(id => id == held) >= 2, "the held batch was not sent again under its id");
        Assert.All(collector.BatchesPerRow().Values, batches => Assert.Equal(1, batches));
    }

    [Fact]
    public async Task Past_the_bound_the_oldest_waiting_rows_are_given_up_in_one_line()
    {
        using var collector = new TestCollector(_ => TestCollector.Fault.ServerError);
        using var store = new AnalyticsStore(StorePath, _console, context: Played);
        await Record(store, 400);
        using var uploader = new AnalyticsUploader(StorePath, store, _console, GameUserAgent.For("2.0.1"), Quick with { MaxQueuedRows = 150 });
        uploader.SetCommandLineEndpoint(collector.Endpoint);
        uploader.ConsentGiven();
        await Until(() => uploader.GivenUp > 0 && collector.Requests > 3, "the bound reached");

        collector.Plan = _ => TestCollector.Fault.None;
        await Until(() => collector.Rows().Count == 150, "what the bound kept");
        Assert.Equal(Enumerable.Range(251, 150).Select(i => (long)i), collector.BatchesPerRow().Keys.Order());
        Assert.Single(_console.Lines(), l => l.Contains("the oldest are not sent"));
    }

    [Theory]
    [InlineData("https://ingest.example.net:8443/?database=live", null)]
    [InlineData("http://10.0.0.7:8123/", null)]
    [InlineData("", "it is empty")]
    [InlineData("ftp://ingest.example.net/", "not an absolute http or https address")]
    [InlineData("file:///etc/passwd", "not an absolute http or https address")]
    [InlineData("ingest.example.net", "not an absolute http or https address")]
    [InlineData("https://ingest.example.net/#x", "fragment")]
    public void An_endpoint_is_an_http_or_https_address(string text, string? problem)
    {
        var endpoint = AnalyticsEndpoint.Parse(text, out var why);
        if (problem is null) Assert.NotNull(endpoint);
        else Assert.Contains(problem, why);
    }

    [Fact]
    public void The_log_never_shows_the_endpoints_user_password_or_query()
    {
        var shown = AnalyticsEndpoint.Describe(new Uri("https://game:s3cret@ingest.example.net:8443/insert?password=hunter2"));
        Assert.Equal("https://ingest.example.net:8443/insert", shown);
    }

    private int OpenBatches()
    {
        using var connection = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT count(*) FROM upload_batches";
        return Convert.ToInt32(query.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
