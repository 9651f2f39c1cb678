using System.Net;

namespace Vexel;

/// <summary>What a request fetches; decides how a downloaded body is checked and decoded.</summary>
internal enum WebRequestKind { Data, Image, Audio }

/// <summary>
/// One prepared web request and, once run, its result: the body bytes, the decoded object of an
/// image or audio request, or the error text. Made and read on the main thread; run on the pool.
/// </summary>
internal sealed class WebRequest
{
    public WebRequest(string? url, HttpMethod method, WebRequestKind kind = WebRequestKind.Data)
    {
        Url = url;
        Method = method;
        Kind = kind;
    }

    public string? Url { get; }
    public HttpMethod Method { get; }
    public WebRequestKind Kind { get; }
    public AudioType AudioType { get; init; } = AudioType.WAV;
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);
    public byte[]? Body { get; init; }

    /// <summary>Headers in the order they are to be set; "Content-Type" goes with the body.</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = new();

    public byte[]? Bytes { get; private set; }
    public HttpStatusCode StatusCode { get; private set; }

    /// <summary>Null when the request completed; otherwise why it failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The decoded image or audio clip (image and audio requests only).</summary>
    public object? Decoded { get; private set; }

    public string Text => Bytes is null ? string.Empty : System.Text.Encoding.UTF8.GetString(Bytes);

    public bool IsFileUrl => Url is not null && Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase);

    internal void Complete(HttpStatusCode status, byte[] bytes, object? decoded)
    {
        StatusCode = status;
        Bytes = bytes;
        Decoded = decoded;
        Error = null;
    }

    internal void CompleteWithError(string error, HttpStatusCode status = 0)
    {
        StatusCode = status;
        Error = error;
    }
}
