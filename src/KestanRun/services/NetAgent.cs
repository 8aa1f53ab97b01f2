using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Services;

/// <summary>
/// The game server's request queue: one request at a time, in the order submitted. Each is sent over HTTP on a
/// worker thread and its reply handed to its handler on the main thread, in a frame's update; the next one
/// starts after that handler has run. Every request has a time limit and a reply size limit and is cancelled
/// when the scene goes; any failure (no answer, a status other than 2xx, a reply too big or not JSON) reaches
/// the handler as a transport failure. A frame with no reply waiting does nothing and allocates nothing.
/// </summary>
public sealed class NetAgent : Component
{
    public const string ServerUrlSetting = "server-url";
    /// <summary>Long enough for a slow link, short enough that a dead server is given up on while the player waits on a menu.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    /// <summary>A challenge list or news page is a few kilobytes; a megabyte is far past any honest reply.</summary>
    public const int DefaultMaxReplyBytes = 1 << 20;
    private static readonly JsonDocumentOptions checkOptions = new() { MaxDepth = 64 };

    private readonly Queue<NetRequest> netRequests = new();
    private readonly ConcurrentQueue<NetRequest> finished = new();
    private readonly CancellationTokenSource quit = new();
    private HttpClient? client;
    private bool busy;
    private int nextRequestId;
    private Notify logger = null!;
    private RunContext? run;

    /// <summary>The server's base address ("server-url"); empty: no server, every request is dropped.</summary>
    public string ServerUrl { get; set; } = "";
    public TimeSpan Timeout { get; set; } = DefaultTimeout;
    public int MaxReplyBytes { get; set; } = DefaultMaxReplyBytes;

    /// <summary>A request is running or waiting for its handler.</summary>
    public bool Busy => busy;
    public bool HasServer => ServerUrl.Length > 0;
    /// <summary>Requests sent to the server in this scene.</summary>
    public int Requests { get; private set; }
    /// <summary>Requests that ended in a transport failure.</summary>
    public int Failures { get; private set; }

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.Net ??= this;
        logger = new Notify("NetAgent");
        ServerUrl = Settings.Of(scene).GetString(ServerUrlSetting, "").Trim().TrimEnd('/');
        if (ServerUrl.Length > 0 && !IsHttpAddress(ServerUrl))
        {
            logger.Warning($"{ServerUrlSetting} '{Log.Clip(ServerUrl)}' is not an http or https address; the game plays offline");
            ServerUrl = "";
        }
    }

    private static bool IsHttpAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Sends the request now when none is running, else queues it behind the running one. False when it was
    /// dropped (no server is configured, or the scene is going): its handler is then never called.
    /// </summary>
    public bool Submit(NetRequest request)
    {
        if (!HasServer && !request.OverrideUrl) return false;
        if (quit.IsCancellationRequested || IsDestroyed) return false;
        request.RequestId = nextRequestId++;
        if (busy) netRequests.Enqueue(request);
        else Start(request);
        return true;
    }

    private void Start(NetRequest request)
    {
        busy = true;
        Requests++;
        client ??= new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        var address = request.OverrideUrl ? request.Url : ServerUrl + request.Url;
        var http = client;
        var timeout = Timeout;
        int cap = MaxReplyBytes;
        var token = quit.Token;
        Task.Run(() => Send(http, address, request, timeout, cap, token));
    }

    // On a worker thread: whatever happens, the request comes back through the finished queue.
    private async Task Send(HttpClient http, string address, NetRequest request, TimeSpan timeout, int cap, CancellationToken quitToken)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(quitToken);
        limit.CancelAfter(timeout);
        try
        {
            using var message = new HttpRequestMessage(request.IsGet ? HttpMethod.Get : HttpMethod.Post, address);
            if (request.JsonBody != null) message.Content = new StringContent(request.JsonBody, Encoding.UTF8, "application/json");
            else if (request.PostData != null) message.Content = new FormUrlEncodedContent(request.PostData);
            if (request.Headers != null)
                foreach (var (k, v) in request.Headers) message.Headers.TryAddWithoutValidation(k, v);
            message.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var reply = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            request.StatusCode = (int)reply.StatusCode;
            if (!reply.IsSuccessStatusCode) { Fail(request, "HTTP " + request.StatusCode); return; }
            if (reply.Content.Headers.ContentLength is long length && length > cap) { Fail(request, $"reply of {length} bytes is over the {cap}-byte limit"); return; }
            await using var stream = await reply.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var bytes = await ReadCapped(stream, cap, limit.Token).ConfigureAwait(false);
            if (bytes == null) { Fail(request, $"reply is over the {cap}-byte limit"); return; }
            if (bytes.Length == 0) { Fail(request, "empty reply"); return; }
            try { using var _ = JsonDocument.Parse(bytes, checkOptions); }
            catch (JsonException) { Fail(request, "reply is not JSON"); return; }
            request.ReplyText = Encoding.UTF8.GetString(bytes);
            request.Succeeded = true;
            finished.Enqueue(request);
        }
        catch (OperationCanceledException)
        {
            Fail(request, quitToken.IsCancellationRequested ? "cancelled: the game is closing" : $"no reply within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Fail(request, e.Message);
        }
    }

    private void Fail(NetRequest request, string why)
    {
        request.Error = why;
        request.Succeeded = false;
        finished.Enqueue(request);
    }

    // Null when the stream holds more than cap bytes: nothing past the cap is kept.
    private static async Task<byte[]?> ReadCapped(Stream stream, int cap, CancellationToken token)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        if (Application.isQuitting && !quit.IsCancellationRequested) quit.Cancel();
        if (!finished.TryDequeue(out var done)) return;
        Deliver(done);
        if (netRequests.Count > 0) Start(netRequests.Dequeue());
        else busy = false;
    }

    private void Deliver(NetRequest done)
    {
        if (!done.Succeeded)
        {
            Failures++;
            // The path and the reason only: a request's headers and body may carry the player's token.
            logger.Warning($"request {done.RequestId} to {RequestPath(done)} failed ({Log.Clip(done.Error ?? "")}); the game goes on offline");
        }
        try { done.resultHandler?.Invoke(done, done.Succeeded, done.Succeeded ? done.ReplyText : null); }
        catch (Exception e) { logger.Error($"the handler of request {done.RequestId} to {RequestPath(done)} failed: {Log.Clip(e.Message)}"); }
        done.ReplyText = null;
    }

    private static string RequestPath(NetRequest r) =>
        r.OverrideUrl && Uri.TryCreate(r.Url, UriKind.Absolute, out var u) ? u.AbsolutePath : r.Url.Split('?')[0];

    protected override void OnDestroy()
    {
        quit.Cancel();
        netRequests.Clear();
        client?.Dispose();
        client = null;
        if (run?.Net == this) run.Net = null;
    }
}
