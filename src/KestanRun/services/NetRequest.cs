namespace KestanRun.Services;

/// <summary>
/// One request to the game server: a path under the server's address (or a whole address), an optional
/// form or JSON body, extra headers, and the handler that gets the reply on the main thread.
/// </summary>
public sealed class NetRequest
{
    /// <summary>Delivered on the main thread: the request, whether it succeeded, and the reply's JSON text (null on failure).</summary>
    public delegate void ResultHandler(NetRequest request, bool success, string? replyText);

    /// <summary>The path under the server's address ("/init"), or the whole address when <see cref="OverrideUrl"/> is set.</summary>
    public string Url { get; set; }
    public bool OverrideUrl { get; set; }
    /// <summary>Form fields of a POST; null with no <see cref="JsonBody"/> makes a GET.</summary>
    public Dictionary<string, string>? PostData { get; set; }
    /// <summary>A JSON body posted as is, in place of a form.</summary>
    public string? JsonBody { get; set; }
    public Dictionary<string, string>? Headers { get; set; }
    public ResultHandler? resultHandler;
    /// <summary>Numbered in submission order by the agent that takes it.</summary>
    public int RequestId { get; set; } = -1;

    /// <summary>The HTTP status of the reply (0 when none came).</summary>
    public int StatusCode { get; internal set; }
    /// <summary>Why the request failed, for the log; null on success.</summary>
    public string? Error { get; internal set; }
    internal string? ReplyText { get; set; }
    internal bool Succeeded { get; set; }

    public NetRequest(string url, ResultHandler? resultHandler, Dictionary<string, string>? postData = null, Dictionary<string, string>? headers = null)
    {
        this.Url = url;
        this.resultHandler = resultHandler;
        this.PostData = postData;
        this.Headers = headers;
    }

    public bool IsGet => PostData == null && JsonBody == null;
}
