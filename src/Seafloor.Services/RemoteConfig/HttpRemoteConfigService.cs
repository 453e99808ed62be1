using System.Net;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;

namespace Seafloor.Services.RemoteConfig;

/// <summary>
/// Remote configuration over HTTP: a fetch is one GET of a JSON object of keys, sent with the
/// last ETag so an unchanged configuration costs one 304. The request runs in the background;
/// the new values and the fetch-completed call reach the game through the main-thread queue.
/// The last accepted answer is kept in the data folder and read back when the service starts:
/// a served configuration replaces the current one, and the cache file, only once the game has
/// vetted it on the main thread, so a bad push never costs the last good tuning.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService, IDisposable
{
    public const int MaxBodyBytes = 1 << 20;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(4);

    private readonly string _cachePath;
    private readonly MainThreadQueue _mainThread;
    private readonly GameConsole _console;
    private readonly DataFolder? _folder;
    private readonly TimeSpan _timeout;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private ConfigSnapshot _current;
    private PendingFetch? _pending;
    private RemoteAnswer? _due;

    /// <param name="address">Where the configuration is served; null plays on the cached values (every fetch fails at once).</param>
    /// <param name="cacheFilePath">The cache file, normally <see cref="RemoteConfigCacheFile.FileName"/> in the data folder.</param>
    /// <param name="userAgent">What the game calls itself on the request (see <c>GameUserAgent</c>).</param>
    /// <param name="folder">The locked data folder the cache lies in: not written once it was deleted or moved away.</param>
    /// <param name="replayed">Asks nobody: each fetch waits for the answer a recording hands to <see cref="Replay"/>.</param>
    public HttpRemoteConfigService(Uri? address, string cacheFilePath, MainThreadQueue mainThread, GameConsole console, TimeSpan? timeout = null, string? userAgent = null,
        DataFolder? folder = null, bool replayed = false)
    {
        _folder = folder;
        Replayed = replayed;
        if (address is not null && !IsWebAddress(address))
            throw new ArgumentException($"The remote-config address must be an absolute http or https address, not {address}", nameof(address));
        Address = address;
        _cachePath = cacheFilePath;
        _mainThread = mainThread;
        _console = console;
        _timeout = timeout ?? DefaultTimeout;
        _http = new HttpClient(new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = _timeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan, // the per-fetch token covers headers and body together
        };
        if (userAgent is not null) _http.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", userAgent);
        _current = LoadCache();
    }

    public event Action<FetchResponse>? FetchCompleted;

    /// <summary>Just before each fetch-completed call, on the main thread: what the fetch brought back, for a recording.</summary>
    public event Action<RemoteAnswer>? Answered;

    /// <summary>True when fetches are answered from a recording, never from the network.</summary>
    public bool Replayed { get; }

    public Uri? Address { get; }

    /// <summary>The configuration the reads answer from. Main thread only.</summary>
    public ConfigSnapshot Current => _current;

    public Func<ConfigSnapshot, string?>? Vetting { get; set; }

    public bool FetchPending => _pending is not null;

    /// <summary>The longest a fetch can take: the request's own deadline, plus a moment to hand over.</summary>
    public TimeSpan Deadline => _timeout + TimeSpan.FromSeconds(1);

    public static bool IsWebAddress(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    public void Fetch(object userAttributes, object appAttributes)
    {
        ArgumentNullException.ThrowIfNull(userAttributes);
        ArgumentNullException.ThrowIfNull(appAttributes);
        if (_stop.IsCancellationRequested) throw new ObjectDisposedException(nameof(HttpRemoteConfigService));
        var pending = new PendingFetch();
        _pending = pending;
        if (Replayed) return;
        if (Address is null)
        {
            pending.Outcome = FetchOutcome.Failed("no remote-config address is set");
            pending.Work = Task.CompletedTask;
            _mainThread.Post(() => Vet(pending));
            return;
        }
        var etag = ETagText.IsSendable(_current.ETag) ? _current.ETag : null;
        var stop = _stop.Token;
        pending.Work = Task.Run(() => RunAsync(pending, Address, etag, stop), CancellationToken.None);
    }

    public void FinishPendingFetch()
    {
        // A replayed fetch ends where its recorded run's did: here only if it was awaited here.
        if (Replayed)
        {
            if (_due is { } due)
            {
                _due = null;
                Replay(due);
            }
            return;
        }
        if (_pending is not { } pending) return;
        if (!pending.Work.Wait(Deadline) || pending.Outcome is null)
        {
            // The request's own deadline should have ended it; give up on it rather than wait longer.
            pending.Outcome ??= FetchOutcome.Failed($"no answer within {_timeout.TotalSeconds:0.#} s");
        }
        pending.Awaited = true;
        Vet(pending);
        if (pending.Stage == FetchStage.Writing) pending.Writing?.Wait(Deadline);
        Deliver(pending);
    }

    /// <summary>
    /// Ends the pending fetch with a recorded answer, at once, as <see cref="FinishPendingFetch"/>
    /// ends a real one: looked at, cached, and delivered. Ignored when no fetch waits.
    /// </summary>
    public void Replay(RemoteAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!Replayed || _pending is not { Stage: FetchStage.Fetching } pending) return;
        pending.Outcome = answer.Status switch
        {
            FetchStatus.Updated when answer.Body is { } body => Served(body, answer.ETag),
            FetchStatus.NotModified => FetchOutcome.Unchanged(),
            FetchStatus.Refused => FetchOutcome.Refused(answer.Detail),
            _ => FetchOutcome.Failed(answer.Detail),
        };
        pending.Answer = answer;
        pending.Awaited = answer.Awaited;
        Vet(pending);
        if (pending.Stage == FetchStage.Writing) pending.Writing?.Wait(Deadline);
        Deliver(pending);
    }

    /// <summary>
    /// Hands over a recorded answer as its frame begins: one that was awaited waits for the
    /// game to await it again (<see cref="FinishPendingFetch"/>), any other comes through the
    /// main-thread queue as a served one does.
    /// </summary>
    public void Arrive(RemoteAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (answer.Awaited) _due = answer;
        else _mainThread.Post(() => Replay(answer));
    }

    private static FetchOutcome Served(byte[] body, string? etag)
    {
        try
        {
            return FetchOutcome.Updated(ConfigSnapshot.Parse(body, etag)) with { Body = body };
        }
        catch (FormatException e)
        {
            return FetchOutcome.Failed(e.Message);
        }
    }

    public bool HasKey(string key) => _current.HasKey(key);

    public bool TryGetInt(string key, out int value) => _current.TryGetInt(key, out value);

    public int GetInt(string key, int defaultValue) => _current.TryGetInt(key, out var value) ? value : defaultValue;

    public string GetJson(string key, string defaultText) => _current.GetJson(key) ?? defaultText;

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _http.Dispose();
    }

    private ConfigSnapshot LoadCache()
    {
        try
        {
            return RemoteConfigCacheFile.Read(_cachePath) ?? ConfigSnapshot.Empty;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            _console.Warn($"RemoteConfig: the cache file {RemoteConfigCacheFile.FileName} is damaged and was ignored: {e.Message}");
            return ConfigSnapshot.Empty;
        }
    }

    private async Task RunAsync(PendingFetch pending, Uri address, string? etag, CancellationToken stop)
    {
        FetchOutcome outcome;
        try
        {
            outcome = await RequestAsync(address, etag, stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            outcome = FetchOutcome.Failed($"unexpected {e.GetType().Name}");
        }
        if (stop.IsCancellationRequested) return;
        pending.Outcome = outcome;
        _mainThread.Post(() => Vet(pending));
    }

    /// <summary>Main thread: the game looks at a served configuration before anything keeps it.</summary>
    private void Vet(PendingFetch pending)
    {
        if (pending.Stage != FetchStage.Fetching || pending.Outcome is not { } outcome) return;
        pending.Answer ??= new RemoteAnswer(outcome.Status, outcome.Detail, outcome.Body, outcome.Snapshot?.ETag);
        if (outcome.Snapshot is not { } fresh)
        {
            Deliver(pending);
            return;
        }
        string? refusal;
        try
        {
            refusal = Vetting is { } vet ? vet(fresh) : fresh.Values.Count == 0 ? "it holds no keys" : null;
        }
        catch (Exception e)
        {
            refusal = $"it could not be checked ({e.GetType().Name})";
        }
        if (refusal is not null)
        {
            pending.Outcome = FetchOutcome.Refused(refusal);
            Deliver(pending);
            return;
        }
        // Only an accepted configuration reaches the cache; the write runs off the main thread.
        pending.Stage = FetchStage.Writing;
        pending.Writing = Task.Run(() =>
        {
            try
            {
                _folder?.RequireStillHere(_cachePath);
                RemoteConfigCacheFile.Write(_cachePath, fresh);
            }
            catch (DataFolderLostException e)
            {
                _console.ReportedForAllStores(e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                pending.Outcome = outcome with { CacheProblem = e.Message };
            }
        });
        // Handed back only once the write's task has finished: posted from inside it, the main
        // thread could look before the task counts as done, and the result would never come.
        pending.Writing.ContinueWith(_ => _mainThread.Post(() => Deliver(pending)), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Deliver(PendingFetch pending)
    {
        if (pending.Stage == FetchStage.Delivered || pending.Outcome is not { } outcome) return;
        if (pending.Stage == FetchStage.Writing && pending.Writing is { IsCompleted: false }) return;
        pending.Stage = FetchStage.Delivered;
        if (_pending == pending) _pending = null;
        if (_stop.IsCancellationRequested) return;
        if (pending.Answer is { } answer) Answered?.Invoke(answer with { Awaited = pending.Awaited });
        Complete(outcome);
    }

    private async Task<FetchOutcome> RequestAsync(Uri address, string? etag, CancellationToken stop)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop);
        deadline.CancelAfter(_timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.Accept.ParseAdd("application/json");
        if (etag is not null) request.Headers.TryAddWithoutValidation("If-None-Match", etag);
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.NotModified)
                return etag is null
                    ? FetchOutcome.Failed("the server answered 304 Not Modified although no configuration is held")
                    : FetchOutcome.Unchanged();
            if (!response.IsSuccessStatusCode)
                return FetchOutcome.Failed($"the server answered HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength is > MaxBodyBytes and var length)
                return FetchOutcome.Failed($"the body is {length} bytes, more than the {MaxBodyBytes} allowed");
            var body = await ReadBoundedAsync(response.Content, deadline.Token).ConfigureAwait(false);
            if (body is null) return FetchOutcome.Failed($"the body is more than the {MaxBodyBytes} bytes allowed");
            // Kept as the server sent it, quoted or not; a tag that could not be sent back is dropped.
            var tag = response.Headers.TryGetValues("ETag", out var tags) ? tags.FirstOrDefault()?.Trim() : null;
            if (!ETagText.IsSendable(tag)) tag = null;
            return FetchOutcome.Updated(ConfigSnapshot.Parse(body.Value, tag)) with { Body = body.Value.ToArray() };
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return FetchOutcome.Failed($"no answer within {_timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return FetchOutcome.Failed($"the server cannot be reached ({e.HttpRequestError})");
        }
        catch (IOException)
        {
            return FetchOutcome.Failed("the connection broke while the answer was read");
        }
        catch (FormatException e)
        {
            return FetchOutcome.Failed(e.Message);
        }
    }

    /// <summary>The whole body, or null as soon as it passes the cap (a missing or false length header cannot make us read more).</summary>
    private static async Task<ReadOnlyMemory<byte>?> ReadBoundedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return new ReadOnlyMemory<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Complete(FetchOutcome outcome)
    {
        if (outcome.Snapshot is { } fresh) _current = fresh;
        switch (outcome.Status)
        {
            case FetchStatus.Updated:
                _console.Log($"RemoteConfig: fetched {_current.Values.Count} keys from {Address!.Authority}");
                break;
            case FetchStatus.NotModified:
                _console.Log("RemoteConfig: the configuration is unchanged since the last fetch");
                break;
            case FetchStatus.Refused:
                var kept = _current.Values.Count > 0 ? "the cached values stay in use" : "no values are held";
                _console.Warn($"RemoteConfig: the served configuration is refused, {outcome.Detail}; {kept}");
                break;
            default:
                var held = _current.Values.Count > 0 ? "the cached values stay in use" : "no values are held";
                _console.Warn($"RemoteConfig: fetch failed, {outcome.Detail}; {held}");
                break;
        }
        if (outcome.CacheProblem is { } problem)
            _console.Warn($"RemoteConfig: the cache file {RemoteConfigCacheFile.FileName} cannot be written: {problem}");
        FetchCompleted?.Invoke(new FetchResponse(ConfigOrigin.Remote, outcome.Status, outcome.Detail));
    }

    private enum FetchStage
    {
        Fetching,
        Writing,
        Delivered,
    }

    /// <summary>One fetch on its way: the request, then the vetting, the cache write and the delivery.</summary>
    private sealed class PendingFetch
    {
        public Task Work = Task.CompletedTask;
        public volatile FetchOutcome? Outcome;
        public FetchStage Stage;
        public Task? Writing;
        public RemoteAnswer? Answer;
        public bool Awaited;
    }

    private sealed record FetchOutcome(FetchStatus Status, string Detail, ConfigSnapshot? Snapshot)
    {
        public string? CacheProblem { get; init; }

        /// <summary>A served body as it came, for a recording of the run.</summary>
        public byte[]? Body { get; init; }

        public static FetchOutcome Failed(string detail) => new(FetchStatus.Failed, detail, null);
        public static FetchOutcome Refused(string detail) => new(FetchStatus.Refused, detail, null);
        public static FetchOutcome Unchanged() => new(FetchStatus.NotModified, "not modified", null);
        public static FetchOutcome Updated(ConfigSnapshot snapshot) => new(FetchStatus.Updated, "updated", snapshot);
    }
}
