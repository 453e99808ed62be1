/*
 * Drives HttpRemoteConfigService against a real loopback HTTP server and checks the response, the
 * values read, the cache file, the console warnings and the request headers. A test sets the
 * server's body, ETag or behaviour, builds a service with NewService and fetches. Results come
 * back through the world's main-thread queue, so FetchAndWait runs frames until FetchCompleted
 * fires; the tests of FinishPendingFetch wait without frames instead. The services of one test
 * share one cache path, so a second service plays the part of a restarted game. xUnit builds the
 * class anew for each test case, which gives each its own folder, server and world.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Hosting;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Services.Tests.RemoteConfig;

public sealed class HttpRemoteConfigServiceTests : IDisposable
{
    /// <summary>
    /// The value 3 for levelInterval differs from the fallback 0 the tests pass to GetInt, so
    /// reading 3 shows that a stored configuration answered and reading 0 shows that none did.
    /// </summary>
    private const string GoodBody = """{"levelInterval": 3, "startLevel": "7", "EatableItemsData": "{\"productsConsumables\": []}", "playerMovementData": {"playerMovement": []}}""";
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-rc-").FullName;
    private readonly LoopbackConfigServer _server = new();
    private readonly World _world;
    private readonly FrameLoop _host;
    private readonly List<HttpRemoteConfigService> _services = new();

    public HttpRemoteConfigServiceTests()
    {
        _world = new World(new WorldOptions { DataFolder = _folder, WriteLogFile = false, Seed = 1 });
        _host = new FrameLoop(_world);
        _server.Body = GoodBody;
    }

    private string CachePath => Path.Combine(_folder, RemoteConfigCacheFile.FileName);

    // Only a stalled server waits out the client's deadline, kept short; an answer that comes is
    // given all the time it needs, so a busy machine never reads as a server that did not answer.
    private static readonly TimeSpan StallDeadline = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan AnswerDeadline = TimeSpan.FromSeconds(30);

    /// <summary>
    /// With useServer false the service gets a null address, whatever address holds, and has only
    /// the cache to read. Services made here are kept in the list so that Dispose can end them.
    /// </summary>
    private HttpRemoteConfigService NewService(Uri? address = null, bool useServer = true, TimeSpan? timeout = null)
    {
        var service = new HttpRemoteConfigService(useServer ? address ?? _server.Address : null, CachePath, _world.MainThread, _world.Console,
            timeout ?? AnswerDeadline);
        _services.Add(service);
        return service;
    }

    private FetchResponse FetchAndWait(HttpRemoteConfigService service)
    {
        FetchResponse? response = null;
        // The handler is attached before Fetch so that the completion cannot be missed.
        service.FetchCompleted += r => response = r;
        service.Fetch(new object(), new object());
        Assert.True(_host.RunFramesUntil(() => response is not null), "the fetch never completed");
        return response!;
    }

    // The cache is written off the main thread and the result handed back when the write is done;
    // a main thread that drains its queue in that very moment must still get the result.
    [Fact]
    public void Every_accepted_fetch_is_delivered_however_quickly_the_main_thread_runs()
    {
        for (var i = 0; i < 300; i++)
        {
            // The server's Good behaviour sends the full body whatever ETag comes in, so each
            // round is an accepted update that writes the cache again, not a 304. Many rounds are
            // needed because the race depends on timing.
            var service = NewService();
            FetchResponse? response = null;
            service.FetchCompleted += r => response = r;
            service.Fetch(new object(), new object());
            // Frames run here in a tight loop. RunFramesUntil would wait for a queued post before
            // each frame, and so would avoid the very moment this test tries to hit.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (response is null && DateTime.UtcNow < deadline) _host.RunFrame();
            Assert.True(response is not null, $"fetch {i} was never delivered");
            // The service stays in the list and is disposed again at the end of the test, so its
            // Dispose must accept a second call.
            service.Dispose();
        }
    }

    [Fact]
    public void A_good_answer_becomes_the_current_configuration_and_the_cache()
    {
        var service = NewService();
        var response = FetchAndWait(service);

        Assert.Equal(new FetchResponse(ConfigOrigin.Remote, FetchStatus.Updated, "updated"), response);
        Assert.Equal(3, service.GetInt("levelInterval", 0));
        Assert.Equal(7, service.GetInt("startLevel", 0)); // a number stored as text still reads
        Assert.Equal("""{"productsConsumables": []}""", service.GetJson("EatableItemsData", "{}")); // a string holding a document
        Assert.Equal("""{"playerMovement": []}""", service.GetJson("playerMovementData", "{}")); // the document itself
        Assert.Equal(0, service.GetInt("absent", 0));
        Assert.Equal("{}", service.GetJson("absent", "{}"));

        // This service has no address and never fetches, so the value and the ETag can only come
        // from the file the first one wrote, read during construction.
        var again = NewService(useServer: false);
        Assert.Equal(3, again.GetInt("levelInterval", 0));
        Assert.Equal("\"v1\"", again.Current.ETag);
    }

    [Fact]
    public void The_cached_ETag_makes_an_unchanged_configuration_one_304()
    {
        FetchAndWait(NewService());
        _server.Behaviour = ServerBehaviour.NotModified;

        var restarted = NewService();
        var response = FetchAndWait(restarted);

        Assert.Equal(FetchStatus.NotModified, response.Status);
        Assert.Equal(ConfigOrigin.Remote, response.Origin);
        Assert.Equal(3, restarted.GetInt("levelInterval", 0));
        // The server answers 304 without looking at the request, so this is the check that the
        // ETag was sent: none on the first fetch, the cached one after the restart.
        Assert.Equal(new string?[] { null, "\"v1\"" }, _server.Requests.ToArray());
    }

    /// <summary>
    /// Both oversize cases send a little over 2 MiB, about twice the limit of 1048576 bytes. One
    /// announces its length; the other is chunked, so the limit has to be noticed while the body is
    /// read.
    /// </summary>
    [Theory]
    [InlineData(ServerBehaviour.ServerError, "HTTP 500")]
    [InlineData(ServerBehaviour.Garbage, "not JSON")]
    [InlineData(ServerBehaviour.Oversize, "more than the 1048576")]
    [InlineData(ServerBehaviour.OversizeWithoutLength, "more than the 1048576")]
    [InlineData(ServerBehaviour.Stalled, "no answer within")]
    [InlineData(ServerBehaviour.NotModified, "no configuration is held")]
    public void A_failed_fetch_keeps_the_cached_values_and_reports_remote_origin(ServerBehaviour behaviour, string detail)
    {
        // The 304 case starts without a cache on purpose, since it is about an answer of
        // "unchanged" when there is nothing to keep. That is why cacheBefore is null and
        // levelInterval reads 0 there, against 3 in the other cases.
        if (behaviour != ServerBehaviour.NotModified) FetchAndWait(NewService());
        var cacheBefore = File.Exists(CachePath) ? File.ReadAllBytes(CachePath) : null;
        _server.Behaviour = behaviour;

        var service = NewService(timeout: behaviour == ServerBehaviour.Stalled ? StallDeadline : null);
        var response = FetchAndWait(service);

        Assert.Equal(ConfigOrigin.Remote, response.Origin);
        Assert.Equal(FetchStatus.Failed, response.Status);
        Assert.Contains(detail, response.Detail);
        // The 500 answer carries levelInterval 99 in its body, so reading 3 also shows that the
        // body of an error is not taken as configuration.
        Assert.Equal(behaviour == ServerBehaviour.NotModified ? 0 : 3, service.GetInt("levelInterval", 0));
        Assert.Equal(cacheBefore, File.Exists(CachePath) ? File.ReadAllBytes(CachePath) : null);
        Assert.Single(_world.Console.Lines(ConsoleLevel.Warning), l => l.StartsWith("RemoteConfig: fetch failed"));
    }

    [Fact]
    public void The_body_is_never_logged_beyond_a_short_escaped_excerpt()
    {
        // The garbage body holds a line break, a bell character and 5000 filler letters, one for
        // each way a raw body could spoil the log. The checks below want the break written as a
        // backslash and n, and the whole line under 300 characters.
        _server.Behaviour = ServerBehaviour.Garbage;
        FetchAndWait(NewService());

        var line = Assert.Single(_world.Console.Lines(ConsoleLevel.Warning));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u0007', line);
        Assert.Contains("\\n", line);
        Assert.True(line.Length < 300, line);
    }

    [Fact]
    public void Without_an_address_every_fetch_fails_at_once_on_the_cached_values()
    {
        FetchAndWait(NewService());
        var offline = NewService(useServer: false);

        var response = FetchAndWait(offline);

        Assert.Equal(new FetchResponse(ConfigOrigin.Remote, FetchStatus.Failed, "no remote-config address is set"), response);
        Assert.Equal(3, offline.GetInt("levelInterval", 0));
        // The one request belongs to the first service, which filled the cache; the offline fetch
        // reached no server.
        Assert.Single(_server.Requests);
    }

    /// <summary>
    /// The cases are an empty file, a document cut off midway, a root that is not an object, an
    /// etag that is not text, and a config that is not an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"etag\": \"x\", \"config\": {\"levelInterval\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("{\"etag\": 5, \"config\": {}}")]
    [InlineData("{\"config\": [1]}")]
    public void A_damaged_cache_is_ignored_logged_once_and_sends_no_ETag(string content)
    {
        File.WriteAllText(CachePath, content);

        var service = NewService();
        // The cut-off case does contain levelInterval 3, so this also checks that nothing is taken
        // from a half-readable file. The warning is expected from construction alone, before any
        // fetch.
        Assert.False(service.HasKey("levelInterval"));
        Assert.Single(_world.Console.Lines(ConsoleLevel.Warning), l => l.Contains("damaged"));

        FetchAndWait(service);
        Assert.Equal(new string?[] { null }, _server.Requests.ToArray());
        Assert.Equal(3, service.GetInt("levelInterval", 0));
        Assert.Single(_world.Console.Lines(ConsoleLevel.Warning), l => l.Contains("damaged"));
    }

    /// <summary>
    /// HTTP's entity-tag syntax needs quotes, with W/ before them for a weak tag. The bare v2 and
    /// the timestamp do not fit it, so they survive only if the value is handled as raw text.
    /// </summary>
    [Theory]
    [InlineData("\"v2\"")]
    [InlineData("v2")]
    [InlineData("W/\"v2\"")]
    [InlineData("2024-06-01T10:00:00Z")]
    public void The_ETag_is_kept_and_sent_back_exactly_as_the_server_sent_it(string etag)
    {
        _server.ETag = etag;
        FetchAndWait(NewService());
        _server.Behaviour = ServerBehaviour.NotModified;

        var restarted = NewService();
        Assert.Equal(etag, restarted.Current.ETag);
        Assert.Equal(FetchStatus.NotModified, FetchAndWait(restarted).Status);
        Assert.Equal(new[] { null, etag }, _server.Requests.ToArray());
    }

    [Theory]
    [InlineData("\"v1\"\r\nX-Injected: yes")]
    [InlineData("\"v1\"\nX-Injected: yes")]
    [InlineData("\"v1\u0000\"")]
    [InlineData("\"v1\u007f\"")]
    public void A_cached_ETag_with_control_characters_is_refused_and_never_sent(string etag)
    {
        // Serialize escapes the control characters, which keeps the file valid JSON. The refusal
        // must therefore come from a check of the etag itself and not from a parse error.
        File.WriteAllText(CachePath, "{\"etag\": " + System.Text.Json.JsonSerializer.Serialize(etag) + ", \"config\": {\"levelInterval\": 3}}");

        var service = NewService();
        Assert.Single(_world.Console.Lines(ConsoleLevel.Warning), l => l.Contains("damaged") && l.Contains("etag"));
        FetchAndWait(service);

        Assert.Equal(new string?[] { null }, _server.Requests.ToArray());
        // A line break sent inside a header value would start a new header line, which the server
        // would record under its own name.
        Assert.DoesNotContain(_server.Headers, h => h.Contains("X-Injected"));
    }

    /// <summary>
    /// Each row is a body and the text expected in the warning. A null reason means that no Vetting
    /// is set and the built-in refusal, which mentions "no keys", must apply.
    /// </summary>
    public static TheoryData<string, string?> Pushes => new()
    {
        { "{}", null },
        { """{"levelInterval": "often"}""", "levelInterval" },
        { """{"levelInterval": 99999999999}""", "out of range" },
    };

    // A vetting the game hands over decides; without one an empty configuration is still refused.
    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_refused_push_changes_neither_the_current_configuration_nor_the_cache(string body, string? reason)
    {
        FetchAndWait(NewService());
        var cacheBefore = File.ReadAllBytes(CachePath);
        _server.Body = body;
        // The refused answer carries a new ETag, so taking over even the tag alone would show up
        // as v2 in the last checks. A kept v2 would make later fetches report the refused
        // configuration as already held.
        _server.ETag = "\"v2\"";

        var service = NewService();
        // Vetting returns null to accept and a reason to refuse. Only a whole number below 100
        // passes here, so both "often" and 99999999999 end in the row's reason.
        if (reason is not null) service.Vetting = s => s.ReadWhole("levelInterval") is { Kind: WholeNumberKind.Whole, Value: < 100 } ? null : reason;
        var response = FetchAndWait(service);

        Assert.Equal((ConfigOrigin.Remote, FetchStatus.Refused), (response.Origin, response.Status));
        Assert.Equal(cacheBefore, File.ReadAllBytes(CachePath));
        Assert.Equal((3, "\"v1\""), (service.GetInt("levelInterval", 0), service.Current.ETag));
        Assert.Single(_world.Console.Lines(ConsoleLevel.Warning), l => l.StartsWith("RemoteConfig: the served configuration is refused") && l.Contains(reason ?? "no keys"));
    }

    [Fact]
    public void A_body_with_a_byte_order_mark_is_read()
    {
        // UTF-8 encoding turns this character into the three bytes EF BB BF ahead of the opening
        // brace, which are not part of JSON.
        _server.Body = "\uFEFF" + GoodBody;

        var service = NewService();
        Assert.Equal(FetchStatus.Updated, FetchAndWait(service).Status);
        Assert.Equal(3, service.GetInt("levelInterval", 0));
    }

    [Fact]
    public void A_run_without_a_window_can_wait_for_the_fetch_and_have_it_delivered_at_once()
    {
        var service = NewService();
        var responses = new List<FetchResponse>();
        service.FetchCompleted += responses.Add;

        service.Fetch(new object(), new object());
        Assert.True(service.FetchPending);
        // No frame has run since Fetch, so the response must be delivered inside this call, with
        // the cache file already written.
        service.FinishPendingFetch();

        Assert.False(service.FetchPending);
        Assert.Equal(FetchStatus.Updated, Assert.Single(responses).Status);
        Assert.Equal(3, service.GetInt("levelInterval", 0));
        Assert.True(File.Exists(CachePath));
        // The extra frames would bring out a second delivery of the same result left in the
        // main-thread queue.
        _host.RunFrames(5);
        Assert.Single(responses);
    }

    [Fact]
    public void Waiting_on_a_stalled_server_ends_at_the_clients_own_deadline()
    {
        _server.Behaviour = ServerBehaviour.Stalled;
        var service = NewService(timeout: StallDeadline);
        var responses = new List<FetchResponse>();
        service.FetchCompleted += responses.Add;

        service.Fetch(new object(), new object());
        // The stalled server sends its headers and the start of a body, then nothing more. The 500
        // ms deadline must therefore cover reading the body too, or this call would not return.
        service.FinishPendingFetch();

        Assert.Equal(FetchStatus.Failed, Assert.Single(responses).Status);
        Assert.Contains("no answer within", responses[0].Detail);
        _host.RunFrames(5);
        Assert.Single(responses);
    }

    [Theory]
    [InlineData("ftp://example.org/config")]
    [InlineData("file:///etc/passwd")]
    public void Only_web_addresses_are_accepted(string address)
    {
        // The constructor throws before NewService adds to the list, so there is no service to
        // dispose.
        Assert.Throws<ArgumentException>(() => NewService(new Uri(address)));
    }

    public void Dispose()
    {
        // Services go first because they use both the server and the world's main-thread queue. A
        // folder that cannot be deleted is left behind and does not fail the test.
        foreach (var service in _services) service.Dispose();
        _server.Dispose();
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
