using System.Net;
using System.Text;
using Blokari.Protocol;
using UtilTool.Runtime;
using Blokari.Engine.Platform;

namespace Vexel;

/// <summary>
/// Web requests of the game on one shared HTTP client: text fetch, cached image and audio downloads,
/// and the enciphered JSON post of the reward backend. Requests run on the thread pool; every callback
/// is delivered on the main thread through <see cref="Loom"/>, exactly once per request.
/// </summary>
public static class WebRequestUtil
{
    /// <summary>One attempt of a backend post may take this long.</summary>
    public static readonly TimeSpan PostTimeout = TimeSpan.FromSeconds(10);

    private static string? _imageCache;
    private static string? _audioCache;

    static WebRequestUtil() => ProcessStatics.Register(() => { _imageCache = null; _audioCache = null; _backendExchange = null; });

    /// <summary>The client every request of the game shares (connection pooling, standard certificate validation).</summary>
    internal static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Folder of cached images: the data directory's "ImageCache" unless set before first use.</summary>
    public static string ImageCache
    {
        get => _imageCache ??= IOUtil.GetCombinePath(GameSettings.DataDirectory, "ImageCache")!;
        set => _imageCache = value;
    }

    /// <summary>Folder of cached audio: the data directory's "AudioCache" unless set before first use.</summary>
    public static string AudioCache
    {
        get => _audioCache ??= IOUtil.GetCombinePath(GameSettings.DataDirectory, "AudioCache")!;
        set => _audioCache = value;
    }

    /// <summary>GET; the body text on success, the empty text on any error.</summary>
    public static void RequestText(string? url, Action<string> onCompleted)
    {
        SendRequest(new WebRequest(url, HttpMethod.Get), string.Empty,
            (ok, request) => onCompleted(ok && request is not null ? request.Text : string.Empty));
    }

    /// <summary>
    /// Cached image download. A cached file is read instead of the network unless <paramref name="isForceNet"/>;
    /// a network download rewrites the cache. The callback gets the image when <paramref name="isCreate"/>, else none.
    /// </summary>
    public static void RequestImage(string? url, Action<Blokari.Engine.Rendering.Texture?> callback, bool isForceNet = false, bool isCreate = true)
    {
        RequestCached(url, ImageCache, CacheFileName(url ?? string.Empty), WebRequestKind.Image, AudioType.WAV,
            decoded => callback(isCreate ? decoded as Blokari.Engine.Rendering.Texture : null), isForceNet);
    }

    /// <summary>Cached audio download of the given format; as <see cref="RequestImage"/>.</summary>
    public static void RequestAudio(string? url, Action<Blokari.Engine.Platform.AudioClip?> callback, bool isForceNet = false, bool isCreate = true, AudioType audioType = AudioType.WAV)
    {
        RequestCached(url, AudioCache, CacheFileName(url ?? string.Empty) + "." + audioType, WebRequestKind.Audio, audioType,
            decoded => callback(isCreate ? decoded as Blokari.Engine.Platform.AudioClip : null), isForceNet);
    }

    /// <summary>
    /// One HTTP attempt of the backend protocol: the body is enciphered when <paramref name="postNeedAes"/>,
    /// posted with the protocol's headers; the reply is read as a JSON string and deciphered when
    /// <paramref name="respNeedAes"/>. <paramref name="onFinish"/> gets (true, reply text), (false, error text) on a
    /// transport or HTTP failure, or (false, null) when the request could not start.
    /// </summary>
    public static void PostJson(string? url, string? postData, bool postNeedAes, Action<bool, string?> onFinish, string? userToken = null, bool respNeedAes = true)
    {
        PostJson(url, postData, postNeedAes, userToken, respNeedAes, CancellationToken.None,
            (attempt, text) => onFinish(attempt.IsReplied, attempt.IsReplied ? text : attempt.Error), PostTimeout);
    }

    /// <summary>
    /// As above, with the whole outcome of the attempt (so a caller can tell a 4xx from a 5xx) and a cancellation
    /// that ends the attempt as timed out. The text is the deciphered reply, or none when the attempt failed.
    /// </summary>
    internal static void PostJson(string? url, string? postData, bool postNeedAes, string? userToken, bool respNeedAes,
        CancellationToken cancel, Action<ExchangeAttempt, string?> onFinish, TimeSpan? timeout = null)
    {
        string body;
        try
        {
            body = (postNeedAes ? AesUtil.encryptWithAES(postData) : postData) ?? string.Empty;
        }
        catch (InvalidOperationException e)
        {
            GameLog.Error("WebRequestUtil.PostJson: the body cannot be enciphered: " + e.Message);
            Deliver(() => onFinish(NotStarted, null));
            return;
        }
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsSupported(uri) || uri.IsFile)
        {
            GameLog.Warning($"WebRequestUtil: cannot start a request for \"{url}\"");
            Deliver(() => onFinish(NotStarted, null));
            return;
        }
        _ = RunPostAsync(url, body, userToken, respNeedAes, cancel, timeout ?? Timeout.InfiniteTimeSpan, onFinish);
    }

    private static async Task RunPostAsync(string url, string body, string? userToken, bool respNeedAes, CancellationToken cancel,
        TimeSpan timeout, Action<ExchangeAttempt, string?> onFinish)
    {
        using var background = MainThreadCheck.Background();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (timeout != Timeout.InfiniteTimeSpan) linked.CancelAfter(timeout);
        ExchangeAttempt attempt = await BackendExchange.SendAsync(url, body, userToken, linked.Token).ConfigureAwait(false);
        string? text = null;
        if (attempt.IsReplied)
        {
            string? reply = attempt.Body;
            text = respNeedAes ? BackendExchange.Codec.DecipherReply(reply) : EnvelopeCodec.UnquoteBody(reply);
        }
        Deliver(() => onFinish(attempt, text));
    }

    /// <summary>An attempt that could not start (no address, a body that cannot be enciphered): never retried.</summary>
    internal static readonly ExchangeAttempt NotStarted = new(AttemptOutcome.HttpError, 0, null, null);

    private static RewardExchange? _backendExchange;

    /// <summary>The backend's exchange on the shared client; tests put a fault-injecting handler in front of it.</summary>
    internal static RewardExchange BackendExchange
    {
        get => _backendExchange ??= new RewardExchange(Http, EnvelopeCodec.Default);
        set => _backendExchange = value;
    }

    /// <summary>
    /// Runs a prepared request and calls back (success, request) on the main thread; (false, none) when
    /// there is no request or it could not start (a cache file at <paramref name="localPath"/> is then deleted).
    /// A completed download from the network is written to <paramref name="localPath"/> unless that is empty.
    /// </summary>
    internal static void SendRequest(WebRequest? request, string? localPath, Action<bool, WebRequest?> callback)
    {
        if (request is null || string.IsNullOrEmpty(request.Url))
        {
            Deliver(() => callback(false, null));
            return;
        }
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || !IsSupported(uri))
        {
            GameLog.Warning($"WebRequestUtil: cannot start a request for \"{request.Url}\"");
            DeleteQuietly(localPath);
            Deliver(() => callback(false, null));
            return;
        }
        _ = RunAsync(request, uri, localPath, callback);
    }

    private static async Task RunAsync(WebRequest request, Uri uri, string? localPath, Action<bool, WebRequest?> callback)
    {
        using var background = MainThreadCheck.Background();
        try
        {
            byte[]? bytes = uri.IsFile ? await ReadFileAsync(request, uri).ConfigureAwait(false) : await FetchAsync(request, uri).ConfigureAwait(false);
            if (bytes is not null && Decode(request, bytes) && !request.IsFileUrl && !string.IsNullOrEmpty(localPath))
                WriteCache(localPath, bytes);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller hears of it once.
            request.CompleteWithError(e.Message);
        }
        bool ok = request.Error is null;
        Deliver(() => callback(ok, request));
    }

    private static void WriteCache(string localPath, byte[] bytes)
    {
        try
        {
            IOUtil.WriteAllBytes(localPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The download itself succeeded: the caller still gets its result, only the cache misses it.
            Deliver(() => GameLog.Warning($"WebRequestUtil: cache file \"{localPath}\" not written: {e.Message}"));
        }
    }

    private static async Task<byte[]?> FetchAsync(WebRequest request, Uri uri)
    {
        using var message = new HttpRequestMessage(request.Method, uri);
        message.Headers.ExpectContinue = false;
        if (request.Body is not null) message.Content = new ByteArrayContent(request.Body);
        foreach (var (name, value) in request.Headers)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                message.Content ??= new ByteArrayContent([]);
                // Sent exactly as given (the parsed form would add a space after the semicolon).
                message.Content.Headers.Remove("Content-Type");
                message.Content.Headers.TryAddWithoutValidation("Content-Type", value);
            }
            else message.Headers.TryAddWithoutValidation(name, value);
        }

        using var timeout = new CancellationTokenSource(request.Timeout);
        try
        {
            using var response = await Http.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            if ((int)response.StatusCode >= 400)
            {
                request.CompleteWithError($"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}", response.StatusCode);
                return null;
            }
            var bytes = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            request.Complete(response.StatusCode, bytes, null);
            return bytes;
        }
        catch (OperationCanceledException)
        {
            request.CompleteWithError("Request timeout");
        }
        catch (HttpRequestException e)
        {
            request.CompleteWithError(e.Message);
        }
        return null;
    }

    private static async Task<byte[]?> ReadFileAsync(WebRequest request, Uri uri)
    {
        try
        {
            var bytes = await File.ReadAllBytesAsync(uri.LocalPath).ConfigureAwait(false);
            request.Complete(HttpStatusCode.OK, bytes, null);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            request.CompleteWithError(e.Message);
            return null;
        }
    }

    /// <summary>Decodes an image or audio body; a body that is not of its kind fails the request and is not cached.</summary>
    private static bool Decode(WebRequest request, byte[] bytes)
    {
        try
        {
            object? decoded = request.Kind switch
            {
                WebRequestKind.Image => WebMedia.DecodeImage(request.Url!, bytes),
                WebRequestKind.Audio => WebMedia.DecodeAudio(request.Url!, bytes, request.AudioType),
                _ => null,
            };
            request.Complete(request.StatusCode, bytes, decoded);
            return true;
        }
        catch (InvalidDataException e)
        {
            request.CompleteWithError("Failed to decode: " + e.Message, request.StatusCode);
            return false;
        }
    }

    private static void RequestCached(string? url, string cacheFolder, string fileName, WebRequestKind kind, AudioType audioType,
        Action<object?> callback, bool isForceNet)
    {
        if (string.IsNullOrEmpty(url))
        {
            Deliver(() => callback(null));
            return;
        }
        string localPath = Path.GetFullPath(IOUtil.GetCombinePath(cacheFolder, fileName)!).Replace('\\', '/');
        string fetchUrl = !isForceNet && File.Exists(localPath) ? "file://" + localPath : url;
        var request = new WebRequest(fetchUrl, HttpMethod.Get, kind) { AudioType = audioType };
        SendRequest(request, localPath, (ok, done) =>
        {
            if (!ok && done is not null) GameLog.Warning($"WebRequestUtil: download of \"{url}\" failed: {done.Error}");
            callback(ok ? done?.Decoded : null);
        });
    }

    /// <summary>The cache file name of a URL: the decimal text of its 32-bit FNV-1a hash (stable across runs).</summary>
    internal static string CacheFileName(string url)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            hash ^= b;
            hash *= 16777619;
        }
        return hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static bool IsSupported(Uri uri) => uri.IsFile || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static void DeleteQuietly(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.Warning($"WebRequestUtil: cannot delete \"{path}\": {e.Message}"); }
    }

    private static void Deliver(Action action) => Loom.QueueOnMainThread(action);
}
