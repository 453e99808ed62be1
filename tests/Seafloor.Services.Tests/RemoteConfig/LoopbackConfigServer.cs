using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Seafloor.Services.Tests.RemoteConfig;

/// <summary>How the loopback server answers the next requests.</summary>
public enum ServerBehaviour
{
    Good,
    AbsentKeys,
    /// <summary>
    /// Sends status 304 with no body and no ETag header.
    /// </summary>
    NotModified,
    /// <summary>
    /// The 500 carries well-formed JSON, so a client that ignores the status would pick up a
    /// levelInterval of 99.
    /// </summary>
    ServerError,
    /// <summary>
    /// Arrives with status 200 and a JSON content type, yet holds HTML with line breaks, a control
    /// character and more than 5000 characters.
    /// </summary>
    Garbage,
    /// <summary>
    /// The filler is 2 &lt;&lt; 20 = 2,097,152 characters, and the announced length lets a client
    /// refuse before reading.
    /// </summary>
    Oversize,
    /// <summary>
    /// The same body sent chunked, so its size shows only by counting what arrives.
    /// </summary>
    OversizeWithoutLength,
    Stalled,
}

/// <summary>A real HTTP server on 127.0.0.1 serving a remote-config document the way a test asks.</summary>
public sealed class LoopbackConfigServer : IDisposable
{
    // A free port is found by probing and then claimed: between the two, a server starting
    // beside this one could probe the same port. Servers of this process claim one at a time,
    // and a port another program took in that moment is given up for the next.
    private static readonly object ClaimLock = new();

    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackConfigServer()
    {
        lock (ClaimLock)
        {
            for (var attempt = 1; ; attempt++)
            {
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                var port = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
                var address = new Uri($"http://127.0.0.1:{port}/config/");
                var listener = new HttpListener();
                listener.Prefixes.Add(address.ToString());
                try
                {
                    listener.Start();
                }
                catch (HttpListenerException) when (attempt < 20)
                {
                    continue;
                }
                Address = address;
                _listener = listener;
                break;
            }
        }
        _loop = Task.Run(Serve);
    }

    public Uri Address { get; }
    public ServerBehaviour Behaviour { get; set; } = ServerBehaviour.Good;
    public string Body { get; set; } = "{}";
    public string ETag { get; set; } = "\"v1\"";

    /// <summary>When set, every answer waits until this task ends: a slow server the test lets go.</summary>
    public Task? HoldAnswers { get; set; }

    /// <summary>The If-None-Match header of every request served, null where there was none.</summary>
    public ConcurrentQueue<string?> Requests { get; } = new();

    /// <summary>Every header line of every request served, as "Name: value".</summary>
    public ConcurrentQueue<string> Headers { get; } = new();

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            // Not awaited, so one held or stalled answer does not keep the loop from accepting the
            // next request.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        foreach (var name in context.Request.Headers.AllKeys)
            if (name is not null) Headers.Enqueue($"{name}: {context.Request.Headers[name]}");
        // Queued after the header lines and before any hold: once a test sees an entry here, that
        // request's headers are already recorded, even while its answer is pending.
        Requests.Enqueue(context.Request.Headers["If-None-Match"]);
        var response = context.Response;
        try
        {
            if (HoldAnswers is { } hold) await hold.WaitAsync(_stop.Token);
            switch (Behaviour)
            {
                case ServerBehaviour.Good:
                    response.Headers["ETag"] = ETag;
                    await Write(response, Body);
                    break;
                case ServerBehaviour.AbsentKeys:
                    await Write(response, "{}");
                    break;
                case ServerBehaviour.NotModified:
                    response.StatusCode = 304;
                    response.Close();
                    break;
                case ServerBehaviour.ServerError:
                    response.StatusCode = 500;
                    await Write(response, "{\"levelInterval\": 99}");
                    break;
                case ServerBehaviour.Garbage:
                    await Write(response, "<html>\n<body>Gateway\u0007 says no" + new string('x', 5000) + "</body>");
                    break;
                case ServerBehaviour.Oversize:
                    await Write(response, "{\"pad\": \"" + new string('a', 2 << 20) + "\"}");
                    break;
                case ServerBehaviour.OversizeWithoutLength:
                    response.SendChunked = true;
                    await Write(response, "{\"pad\": \"" + new string('a', 2 << 20) + "\"}", setLength: false);
                    break;
                case ServerBehaviour.Stalled:
                    // Headers go out, the body never comes.
                    response.SendChunked = true;
                    // Flushing pushes out a 16-byte JSON fragment, so the client sees a started
                    // response; the delay then keeps it unfinished until Dispose cancels the
                    // token.
                    await response.OutputStream.WriteAsync("{\"levelInterval\""u8.ToArray());
                    await response.OutputStream.FlushAsync();
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    break;
            }
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
        catch (HttpListenerException)
        {
            // The client gave up first.
        }
    }

    private static async Task Write(HttpListenerResponse response, string body, bool setLength = true)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        response.ContentType = "application/json";
        // The length has to be set before the first byte is written, because writing sends the
        // headers.
        if (setLength) response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
        response.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Close alone: after a Stop it would let go of the port a second time, and by then a
        // server beside this one may have taken the port, which that second time trips over.
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
