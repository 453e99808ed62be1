using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Seafloor.Content.Tests.Reliability;

/// <summary>
/// A real HTTP server on 127.0.0.1 that fails in one chosen way. It speaks raw HTTP/1.1 over a
/// socket so it can stall before the first byte or pour out a body far larger than any tuning.
/// </summary>
internal sealed class OutageServer : IDisposable
{
    public const int HugeBytes = 50 * 1024 * 1024;
    // Ended early when the test is over (the server's stop cancels it).
    public static readonly TimeSpan StallLength = TimeSpan.FromSeconds(60);

    /// <summary>What a stalled or failing server would serve if the client took it: an interval no tuning uses.</summary>
    public const string TuningItShouldNotApply = """{"levelInterval": 99, "startLevel": 99}""";

    /// <summary>
    /// Stays null for Outage.Down, where _loop also keeps its completed task, so Dispose has
    /// nothing to stop or wait for.
    /// </summary>
    private readonly TcpListener? _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop = Task.CompletedTask;
    private readonly Outage _outage;
    /// <summary>
    /// Raised from Answer tasks that may run side by side, hence Interlocked there and Volatile in
    /// the reader.
    /// </summary>
    private int _requests;

    public OutageServer(Outage outage)
    {
        _outage = outage;
        // Port 0 lets the system pick a free port, so servers in parallel tests do not collide;
        // the real number is known after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Address = new Uri($"http://127.0.0.1:{port}/tuning");
        if (outage == Outage.Down)
        {
            // The port was free a moment ago and nobody listens on it now: connections are refused.
            listener.Stop();
            return;
        }
        _listener = listener;
        _loop = Task.Run(Serve);
    }

    public Uri Address { get; }

    /// <summary>Requests whose headers arrived.</summary>
    public int Requests => Volatile.Read(ref _requests);

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener!.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancelling the token or stopping the listener ends the pending accept with one
                // of these, which is the normal way out.
                return;
            }
            // Not awaited, so a connection that stalls for ten seconds does not keep the next one
            // from being accepted.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        // Closes the connection when the answer ends, as the "Connection: close" header announces.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            await ReadRequestHead(stream);
            Interlocked.Increment(ref _requests);
            switch (_outage)
            {
                case Outage.ServerError:
                    await Respond(stream, "500 Internal Server Error", Encoding.UTF8.GetBytes(TuningItShouldNotApply));
                    break;
                case Outage.Garbage:
                    var noise = new byte[64 * 1024];
                    // The fixed seed gives the same bytes on each run, so a failure can be
                    // repeated.
                    new Random(7).NextBytes(noise);
                    await Respond(stream, "200 OK", noise);
                    break;
                case Outage.Stall:
                    await Task.Delay(StallLength, _stop.Token);
                    await Respond(stream, "200 OK", Encoding.UTF8.GetBytes(TuningItShouldNotApply));
                    break;
                case Outage.HugeBody:
                    await Head(stream, "200 OK", $"Content-Length: {HugeBytes}\r\n");
                    await Pour(stream, chunked: false);
                    break;
                case Outage.HugeBodyUnannounced:
                    await Head(stream, "200 OK", "Transfer-Encoding: chunked\r\n");
                    await Pour(stream, chunked: true);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client gave up first, or the test is over.
        }
    }

    /// <summary>
    /// Reads byte by byte up to the blank line (CR LF CR LF) that ends the request head, or to
    /// 16,384 bytes. A client that closes early raises IOException, which Answer swallows before
    /// the request is counted.
    /// </summary>
    private async Task ReadRequestHead(NetworkStream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (seen.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new IOException("the client closed before its request ended");
            seen.Add(one[0]);
            if (seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n') return;
        }
    }

    /// <summary>
    /// The headers argument must end each of its lines with CR LF, because "Connection: close"
    /// follows it directly.
    /// </summary>
    private Task Head(NetworkStream stream, string status, string headers) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: application/json\r\n{headers}Connection: close\r\n\r\n"), _stop.Token).AsTask();

    private async Task Respond(NetworkStream stream, string status, byte[] body)
    {
        await Head(stream, status, $"Content-Length: {body.Length}\r\n");
        await stream.WriteAsync(body, _stop.Token);
    }

    /// <summary>A JSON string of 50 MB: it would parse if the client read it all.</summary>
    private async Task Pour(NetworkStream stream, bool chunked)
    {
        var piece = new byte[64 * 1024];
        Array.Fill(piece, (byte)'a');
        var open = "{\"pad\": \""u8.ToArray();
        var close = "\"}"u8.ToArray();
        await Send(stream, open, chunked);
        // Starts from the 11 bytes of the opening and closing text, so the body comes to exactly
        // HugeBytes: 800 pieces, the last one cut from 65,536 to 65,525 bytes.
        for (var sent = open.Length + close.Length; sent < HugeBytes; sent += piece.Length)
            await Send(stream, piece.AsMemory(0, Math.Min(piece.Length, HugeBytes - sent)), chunked);
        await Send(stream, close, chunked);
        // A chunk of length zero marks the end of a chunked body.
        if (chunked) await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), _stop.Token);
    }

    /// <summary>
    /// In chunked form the data stands between its length in hexadecimal and a line end: 65,536
    /// bytes go out as "10000", the bytes, then CR LF.
    /// </summary>
    private async Task Send(NetworkStream stream, ReadOnlyMemory<byte> bytes, bool chunked)
    {
        if (chunked) await stream.WriteAsync(Encoding.ASCII.GetBytes($"{bytes.Length:x}\r\n"), _stop.Token);
        await stream.WriteAsync(bytes, _stop.Token);
        if (chunked) await stream.WriteAsync("\r\n"u8.ToArray(), _stop.Token);
    }

    public void Dispose()
    {
        // Cancelled first, so that the accept loop and any stalled answer wake up; the wait is
        // then short, and capped at five seconds.
        _stop.Cancel();
        _listener?.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
