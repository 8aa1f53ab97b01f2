namespace KestanRun.Services;

/// <summary>
/// One request to the game server: a path under the server's address (or a whole address), an optional
/// form or JSON body, extra headers, and the handler that gets the reply on the main thread.
/// </summary>
public sealed class NetRequest
{
    /// <summary>Delivered on the main thread: the request, whether it succeeded, and the reply's JSON text (null on failure).</summary>
    public delegate void ResultHandler(NetRequest request, bool success, string? replyText);

    /// <summary>The path under the server's address ("/init"), or the whole address when <see cref="overrideUrl"/> is set.</summary>
    public string url;
    public bool overrideUrl;
    /// <summary>Form fields of a POST; null with no <see cref="jsonBody"/> makes a GET.</summary>
    public Dictionary<string, string>? postData;
    /// <summary>A JSON body posted as is, in place of a form.</summary>
    public string? jsonBody;
    public Dictionary<string, string>? headers;
    public ResultHandler? resultHandler;
    /// <summary>Numbered in submission order by the agent that takes it.</summary>
    public int requestId = -1;

    /// <summary>The HTTP status of the reply (0 when none came).</summary>
    public int StatusCode { get; internal set; }
    /// <summary>Why the request failed, for the log; null on success.</summary>
    public string? Error { get; internal set; }
    internal string? ReplyText;
    internal bool Succeeded;

    public NetRequest(string url, ResultHandler? resultHandler, Dictionary<string, string>? postData = null, Dictionary<string, string>? headers = null)
    {
        this.url = url;
        this.resultHandler = resultHandler;
        this.postData = postData;
        this.headers = headers;
    }

    public bool IsGet => postData == null && jsonBody == null;
}
