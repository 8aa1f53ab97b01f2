/*
 * Serves HTTP over a raw TCP socket so that a test can break a reply at the byte level. AcceptLoop
 * hands each connection to its own Serve task, which reads one request, records it, asks the
 * handler for a Reply and writes it in the way its Mode says. Each connection carries a single
 * request and is then closed. Handlers can run at the same time on several threads, so any state
 * they share needs its own protection. Dispose cancels the token that the accept, read, write and
 * hang waits all watch.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KestanRun.Tests.Server;

/// <summary>
/// A tiny HTTP server on a free loopback port, answering each request with what the test's handler says, down to
/// the bytes: a reply can be cut short, never come, or be far too big. It records every request it read and the
/// most requests it ever had open at once.
/// </summary>
public sealed class LoopbackStub : IDisposable
{
    /// <summary>
    /// Truncated promises the whole body and sends half, Hang reads the request and sends nothing,
    /// and Huge ignores the reply's Status and Body.
    /// </summary>
    public enum Mode { Normal, Truncated, Hang, Huge }

    public sealed record Reply(int Status, string Body, Mode Mode = Mode.Normal);
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, string Body);

    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Func<Request, Reply> handler;
    private int open;

    public readonly ConcurrentQueue<Request> Requests = new();
    public int MostOpenAtOnce;
    public string Url { get; }

    public LoopbackStub(Func<Request, Reply> handler)
    {
        this.handler = handler;
        // Port 0 lets the system pick a free port, so Url can only be built after Start.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Url = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener ends up here and finishes the loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        int now = Interlocked.Increment(ref open);
        // Connections are counted from before their request is read. The lock keeps two tasks from
        // overwriting each other's maximum.
        lock (Requests) MostOpenAtOnce = Math.Max(MostOpenAtOnce, now);
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request == null) return;
            // Recorded before the handler runs, so a request whose reply hangs or whose handler
            // throws is still listed.
            Requests.Enqueue(request);
            var reply = handler(request);
            var body = Encoding.UTF8.GetBytes(reply.Body);
            switch (reply.Mode)
            {
                case Mode.Hang:
                    // Holds the connection open until Dispose; the client has to give up by its
                    // own time limit.
                    try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                    return;
                case Mode.Huge:
                {
                    // 50 MiB goes out as 800 chunks of 64 KiB. With no Content-Length, only the
                    // closing connection marks the end.
                    const long size = 50L * 1024 * 1024;
                    await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n");
                    var chunk = new byte[64 * 1024];
                    Array.Fill(chunk, (byte)' ');
                    // The body is one opening bracket followed by spaces, an array that never
                    // closes; chunk[0] returns to a space after the first write.
                    chunk[0] = (byte)'[';
                    for (long sent = 0; sent < size; sent += chunk.Length) { await stream.WriteAsync(chunk, stop.Token); chunk[0] = (byte)' '; }
                    return;
                }
                case Mode.Truncated:
                    await Write(stream, $"HTTP/1.1 {reply.Status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    // A 10-byte body is announced as 10 but only 5 bytes are sent before the
                    // connection closes.
                    await stream.WriteAsync(body.AsMemory(0, body.Length / 2), stop.Token);
                    return;
                default:
                    await Write(stream, $"HTTP/1.1 {reply.Status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(body, stop.Token);
                    return;
            }
        }
        catch (Exception) { }
        finally { Interlocked.Decrement(ref open); }
    }

    private Task Write(NetworkStream s, string text) => s.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token).AsTask();

    private async Task<Request?> ReadRequest(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reads one byte at a time so that nothing of the body is swallowed along with the
        // headers.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) return null;
            head.Append((char)one[0]);
            if (head.Length > 64 * 1024) return null;
        }
        var lines = head.ToString().Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in lines.Skip(1))
        {
            int colon = l.IndexOf(':');
            if (colon > 0) headers[l[..colon].Trim()] = l[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
        var body = new byte[length];
        // One read may return only part of the body, so reading goes on until the announced length
        // is reached or the client closes.
        for (int got = 0; got < length;)
        {
            int n = await stream.ReadAsync(body.AsMemory(got), stop.Token);
            if (n == 0) break;
            got += n;
        }
        return new Request(first[0], first[1], headers, Encoding.UTF8.GetString(body));
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
