/*
 * Plays the receiving end of the analytics upload over a raw TCP listener, so that a test can
 * break a connection at a chosen moment. AcceptAsync hands each connection to its own ServeAsync
 * task, which reads one request, numbers it, asks Plan for a fault, runs Check and then answers,
 * stalls or resets. Check collects problems and keeps the rows of a good batch under its batch id.
 * Tests read the outcome through the public properties while requests may still be running, so the
 * shared state sits in concurrent collections, an interlocked counter and a lock.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Seafloor.Services.Tests.Analytics;

/// <summary>
/// A column store's HTTP insert interface as the game meets it, on a local port: it checks the
/// query, the headers and every gzip'd line of each batch, keeps a batch id once however often it
/// is sent (as a table deduplicating on the batch id would), and answers with the fault its plan
/// gives the request: a 500, a slow answer, a reset before or after the rows were kept, or a hold
/// until the test lets go. Anything that is not what the game should send is a problem the test
/// asserts away.
/// </summary>
public sealed partial class TestCollector : IDisposable
{
    public const string Table = "seafloor_events";

    /// <summary>
    /// Order matters: Check compares the property names of a row with this list as a sequence, so a
    /// reordered row is refused just like one with a missing column.
    /// </summary>
    private static readonly string[] Columns =
        ["batch_id", "id", "service", "session", "time_utc", "name", "parameters", "install_id", "game_version", "platform", "run_kind", "tuning_etag"];

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    /// <summary>
    /// Keyed by batch id; the value is the rows of the first good sending of that batch.
    /// </summary>
    private readonly ConcurrentDictionary<string, List<JsonElement>> _batches = new();
    private readonly ConcurrentQueue<string> _problems = new();
    private readonly ConcurrentQueue<string> _sent = new();
    private readonly object _gate = new();
    private int _requests;

    /// <summary>
    /// Apart from ResetBeforeKeeping, the faults still run Check, so a malformed request shows up
    /// in Problems even when the answer is a 500 or a reset. Rows are kept for None, Slow,
    /// ResetAfterKeeping and Hold, and not for ServerError.
    /// </summary>
    public enum Fault
    {
        None,
        ServerError,
        Slow,
        ResetBeforeKeeping,
        ResetAfterKeeping,
        Hold,
    }

    public TestCollector(Func<int, Fault>? plan = null)
    {
        Plan = plan ?? (_ => Fault.None);
        // Port 0 lets the system pick a free port, so collectors can run side by side; Endpoint
        // reads the chosen port back from the started listener.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _accepting = Task.Run(AcceptAsync);
    }

    /// <summary>The fault for the n-th request (from 1).</summary>
    public Func<int, Fault> Plan { get; set; }

    /// <summary>How long a slow answer takes.</summary>
    public TimeSpan SlowFor { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Carries a query of its own, so that Check can see whether the sender added its parameters to
    /// it or overwrote it.
    /// </summary>
    public Uri Endpoint => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/?database=game");

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Set when a held request has arrived; the test then does what it likes to the sender.</summary>
    public TaskCompletionSource<string> Held { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public IReadOnlyList<string> Problems => _problems.ToArray();

    /// <summary>The batch id of every request that named one, repeats included.</summary>
    public IReadOnlyList<string> SentBatchIds => _sent.ToArray();

    public DateTime? FirstRequestUtc { get; private set; }

    /// <summary>Every kept row, once per batch id.</summary>
    public List<JsonElement> Rows()
    {
        lock (_gate) return _batches.Values.SelectMany(b => b).ToList();
    }

    /// <summary>Row ids the collector keeps, with how many distinct batches each came in.</summary>
    public Dictionary<long, int> BatchesPerRow() =>
        Rows().GroupBy(r => r.GetProperty("id").GetInt64()).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>
    /// Cancelling comes first: it ends the accept loop and releases requests that are being held or
    /// delayed. The wait covers the accept loop, not the tasks serving requests.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _accepting.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation and a stopped listener both surface here as exceptions, and either one
            // ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow or held request does not keep the next connection waiting.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var (requestLine, headers, body) = await ReadRequestAsync(stream);
            // Counted once the whole request has been read, so a connection that breaks off
            // halfway takes no number and does not shift the plan.
            var number = Interlocked.Increment(ref _requests);
            lock (_gate) FirstRequestUtc ??= DateTime.UtcNow;
            var fault = Plan(number);
            if (fault == Fault.ResetBeforeKeeping)
            {
                Reset(client);
                return;
            }
            // The rows are kept before the fault plays out. With Slow, ResetAfterKeeping and Hold
            // the sender may therefore give up on a batch that the collector already has, and a
            // resend must carry the same id to be counted once.
            var (status, batchId) = Check(requestLine, headers, body, keep: fault != Fault.ServerError);
            switch (fault)
            {
                case Fault.ServerError:
                    await AnswerAsync(stream, 500, "Code: 999. DB::Exception: the collector is down");
                    return;
                case Fault.ResetAfterKeeping:
                    Reset(client);
                    return;
                case Fault.Slow:
                    await Task.Delay(SlowFor, _stop.Token);
                    break;
                case Fault.Hold:
                    // TrySet, because a later held request finds the task already completed; the
                    // first one's batch id stands.
                    Held.TrySetResult(batchId ?? "");
                    // Ends by cancellation in Dispose, so a held request gets no answer at all.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
            }
            await AnswerAsync(stream, status, status == 200 ? "" : "refused");
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
        catch (IOException)
        {
            // The sender went away (a kill, its own timeout): nothing to answer.
        }
    }

    private static void Reset(TcpClient client)
    {
        // Lingering for zero seconds makes Close drop the connection with a TCP reset instead of
        // an orderly end, which the sender sees as an error and not as an empty answer.
        client.LingerState = new LingerOption(true, 0);
        client.Close();
    }

    /// <summary>
    /// Gathers all problems instead of stopping at the first, and answers 400 if there is one. The
    /// batch id is returned in either case, and is null when the query had none.
    /// </summary>
    private (int Status, string? BatchId) Check(string requestLine, Dictionary<string, string> headers, byte[] body, bool keep)
    {
        var problems = new List<string>();
        var parts = requestLine.Split(' ');
        if (parts.Length != 3 || parts[0] != "POST") problems.Add($"request line '{requestLine}'");
        // Uri needs an absolute address to split off the query; the host is a filler and is not
        // contacted.
        var target = new Uri("http://collector" + (parts.Length > 1 ? parts[1] : "/"));
        var query = ParseQuery(target.Query);
        if (query.GetValueOrDefault("database") != "game") problems.Add("the endpoint's own query was lost");
        if (query.GetValueOrDefault("query") != $"INSERT INTO {Table} FORMAT JSONEachRow") problems.Add($"query '{query.GetValueOrDefault("query")}'");
        var token = query.GetValueOrDefault("insert_deduplication_token");
        // Noted before the body is checked, so refused and repeated sendings appear in
        // SentBatchIds too.
        if (string.IsNullOrEmpty(token)) problems.Add("no batch id in the query");
        else _sent.Enqueue(token);
        if (headers.GetValueOrDefault("x-seafloor-batch") != token) problems.Add("the batch header and the query disagree");
        if (!UserAgent().IsMatch(headers.GetValueOrDefault("user-agent") ?? "")) problems.Add($"user agent '{headers.GetValueOrDefault("user-agent")}'");
        if (headers.GetValueOrDefault("content-encoding") != "gzip") problems.Add("the body is not gzip'd");

        var rows = new List<JsonElement>();
        try
        {
            using var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
            // The second argument makes the decoder throw on bytes that are not UTF-8 instead of
            // replacing them, which turns bad text into a problem below.
            using var reader = new StreamReader(gzip, new UTF8Encoding(false, true));
            var text = reader.ReadToEnd();
            if (!text.EndsWith('\n')) problems.Add("the last line is not ended");
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // Clone detaches the row from its JsonDocument, so it can be kept after this
                // method returns.
                var row = JsonDocument.Parse(line).RootElement.Clone();
                var names = row.EnumerateObject().Select(p => p.Name).ToArray();
                // The column check leads the chain because the branches after it look properties
                // up by name; a row with other columns is reported once and not examined further.
                if (!names.SequenceEqual(Columns)) problems.Add($"columns {string.Join(",", names)}");
                else if (row.GetProperty("batch_id").GetString() != token) problems.Add("a row names another batch");
                else if (row.GetProperty("id").ValueKind != JsonValueKind.Number) problems.Add("a row id is not a number");
                else if (!IsJsonArray(row.GetProperty("parameters").GetString())) problems.Add("parameters are not a JSON array");
                rows.Add(row);
            }
            if (rows.Count == 0) problems.Add("an empty batch");
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or DecoderFallbackException or KeyNotFoundException)
        {
            problems.Add("a line does not read: " + e.Message);
        }
        foreach (var p in problems) _problems.Enqueue(p);
        if (problems.Count > 0 || token is null) return (400, token);
        if (keep)
        {
            // TryAdd leaves an existing entry alone, so a batch sent twice counts once, with the
            // rows of its first arrival.
            lock (_gate) _batches.TryAdd(token, rows);
        }
        return (200, token);
    }

    private static bool IsJsonArray(string? text)
    {
        try { return text is not null && JsonDocument.Parse(text).RootElement.ValueKind == JsonValueKind.Array; }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// Splits each pair at its first '=', so later ones stay in the value; a key without '=' gets
    /// an empty value and a repeated key keeps the last. Plus signs become spaces before
    /// unescaping, so "a+b%2Bc" reads as "a b+c".
    /// </summary>
    private static Dictionary<string, string> ParseQuery(string query)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = pair.IndexOf('=');
            var key = Uri.UnescapeDataString(at < 0 ? pair : pair[..at]);
            result[key] = at < 0 ? "" : Uri.UnescapeDataString(pair[(at + 1)..].Replace('+', ' '));
        }
        return result;
    }

    /// <summary>
    /// Reads one HTTP/1.1 request. The head is taken a byte at a time up to the blank line, so that
    /// no byte of the body is swallowed with it; the body is then as long as Content-Length says,
    /// or empty without that header.
    /// </summary>
    private static async Task<(string, Dictionary<string, string>, byte[])> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed before the headers ended");
            head.Add(one[0]);
            if (head.Count > 64 * 1024) throw new IOException("headers too long");
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        var length = int.Parse(headers.GetValueOrDefault("content-length") ?? "0", System.Globalization.CultureInfo.InvariantCulture);
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            // A read may return fewer bytes than asked for, so the loop goes on until the body is
            // full; 0 means that the sender closed early.
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) throw new IOException("closed before the body ended");
            read += n;
        }
        return (lines[0], headers, body);
    }

    /// <summary>
    /// Content-Length counts bytes, not characters. Connection: close tells the client to open a
    /// new connection for its next request, as ServeAsync handles one per connection.
    /// </summary>
    private static async Task AnswerAsync(NetworkStream stream, int status, string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    /// <summary>
    /// Matches, for example, "Seafloor/1.4.0 (linux-x64)": a version without spaces, slashes or
    /// brackets, then the platform in brackets.
    /// </summary>
    [GeneratedRegex(@"^Seafloor/[^\s/()]+ \((linux|win|osx|other)-[a-z0-9]+\)$")]
    private static partial Regex UserAgent();
}
