using UtilTool.Runtime;
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Blokari.Engine;
using Blokari.Protocol;

using Vexel.Analytics;

namespace Vexel.Net;

/// <summary>
/// The transport of the reward backend: one routine per request, on the main thread. An attempt runs on the
/// thread pool and reports back through the main-thread queue; its time-out is measured on the engine's real-time
/// clock, so a test steps it. A request ends in exactly one message under its operation's key: the handler's
/// payload on success, an empty payload on any failure.
/// </summary>
public sealed class PelliqHttp : MonoSingleton<PelliqHttp>
{
    public const int MaxAttempts = 3;
    public const float AttemptTimeoutSeconds = 10f;

    private static string _rootUrl = string.Empty;

    static PelliqHttp() => ProcessStatics.Register(() => _rootUrl = string.Empty);

    /// <summary>The backend's base URL (ending with "/"); set from the client configuration.</summary>
    public static string rootUrl
    {
        get => _rootUrl;
        set => _rootUrl = value ?? string.Empty;
    }

    /// <summary>Prefix of every operation URL: "api/app/fc/" until configured, then <see cref="rootUrl"/> + "api/app/fc/".</summary>
    public static string ipAddress => PelliqDefine.GetIpAddress(_rootUrl);

    /// <summary>The backend's time endpoint (composed, not requested).</summary>
    public static string ServerTime => ipAddress + PelliqDefine.ServerTimePath;

    private readonly Dictionary<OPERATION, Action<string>> _handers = new();
    public readonly PelliqHandler accountHander = new();

    /// <summary>Requests started and not yet ended.</summary>
    public int InFlight { get; private set; }

    /// <summary>Fills the handler table once; the transport lives across scene loads.</summary>
    public void Init()
    {
        _handers.Clear();
        accountHander.RegisterMsg(_handers);
    }

    // The client's day change is checked every frame: the shell's own message comes after it saved the record,
    // which would hide the new day from a check on the save time.
    protected override void Update() => BlockManager.inst.CheckDayChange();

    /// <summary>Starts a request of <paramref name="op"/> with up to three attempts; returns at once with what was sent (none when the operation has no path).</summary>
    public SentRequest? SendPost(OPERATION op, string postData)
    {
        if (!PelliqDefine.mURLs.TryGetValue(op, out string? path)) return null;
        var sent = new SentRequest(op, ipAddress + path + "?" + TimeUtil.GetMillisecondsByUtcNow().ToString(CultureInfo.InvariantCulture), postData);
        Resend(sent);
        return sent;
    }

    /// <summary>
    /// Sends <paramref name="sent"/> again with the very same URL and body, so the services answer it from their first
    /// reply. While that very request is still on its way nothing more is sent: its own answer is the one awaited.
    /// </summary>
    public void Resend(SentRequest sent)
    {
        if (!_running.Add(sent)) return;
        StartCoroutine(Post(sent, isTry: true));
    }

    /// <summary>Whether <paramref name="sent"/> is on its way (an attempt runs or waits to be repeated).</summary>
    public bool IsRunning(SentRequest sent) => _running.Contains(sent);

    // By identity: two calls in the same millisecond make equal requests, and each is sent (the services answer the
    // second from the first's reply); only a resend of the very request in flight is held back.
    private readonly HashSet<SentRequest> _running = new(ReferenceEqualityComparer.Instance);

    private IEnumerator Post(SentRequest sent, bool isTry)
    {
        var (op, url, postData) = (sent.op, sent.url, sent.postData);
        InFlight++;
        try
        {
            string name = op.ToString();
            AnalyticsTool.inst.EventBuild(name + "_SEND", ["data", postData]);
            int retryTimes = isTry ? MaxAttempts : 1;
            var attempt = new Attempt();
            while (true)
            {
                attempt.Start(url, postData, UserSetting.Token);
                float deadline = World.Time.unscaledTime + AttemptTimeoutSeconds;
                while (!attempt.isPostFinish)
                {
                    if (!attempt.cancelled && World.Time.unscaledTime >= deadline) attempt.Cancel();
                    yield return null;
                }
                yield return null;
                if (attempt.isSuccess) break;
                retryTimes--;
                // A refused request (4xx) or one that could not start gets the same answer again: not repeated.
                if (retryTimes > 0 && attempt.retryable) continue;
                AnalyticsTool.inst.EventBuild(name + "_NET_FAIL", ["error", attempt.resJson ?? string.Empty]);
                FailInTransport(op, postData, attempt.resJson);
                yield break;
            }

            ReplyEnvelope reply;
            try
            {
                reply = EnvelopeCodec.ParseEnvelope(attempt.resJson);
            }
            catch (ProtocolDecodeException e)
            {
                // No envelope after the last attempt that could have brought one: a transport failure.
                GameLog.Warning($"PelliqHttp: the reply of {name} is unreadable: {e.Message}");
                AnalyticsTool.inst.EventBuild(name + "_NET_FAIL", ["error", e.Message]);
                FailInTransport(op, postData, e.Message);
                yield break;
            }
            string code = reply.code.ToString(CultureInfo.InvariantCulture);
            if (!reply.IsSuccess)
            {
                AnalyticsTool.inst.EventBuild(name + "_SERVER_FAIL", ["code", code, "error", reply.msg ?? string.Empty]);
                AnalyticsTool.inst.EventBuild("Error_Message",
                    ["error_api", PelliqDefine.mURLs[op], "error_code", reply.code, "error_message", reply.msg ?? string.Empty]);
                Message.Send(MsgType.RED_HTTP_ERROR, ReplyMap(reply));
                Message.Send(op, null);
                yield break;
            }
            AnalyticsTool.inst.EventBuild(name + "_SUCC", ["code", code, "data", attempt.resJson ?? string.Empty]);
            if (_handers.TryGetValue(op, out var handler)) handler(reply.DataText);
            else Message.Send(op, null);
        }
        finally
        {
            InFlight--;
            _running.Remove(sent);
        }
    }

    private static void FailInTransport(OPERATION op, string postData, string? error)
    {
        Message.Send(MsgType.TRANSPORT_HTTP_ERROR, new RetryData { op = op, postData = postData, errMsg = error });
        s_lostInTransport = op;
        try
        {
            Message.Send(op, null);
        }
        finally
        {
            s_lostInTransport = null;
        }
    }

    private static OPERATION? s_lostInTransport;

    /// <summary>
    /// True while the empty reply of <paramref name="op"/> being handled says the services were not reached (rather
    /// than refused the request): the request may be sent again as it was.
    /// </summary>
    public static bool LostInTransport(OPERATION op) => s_lostInTransport == op;

    /// <summary>The whole retry span of one request: every attempt waited out to its time-out.</summary>
    public static float RetrySpanSeconds => MaxAttempts * AttemptTimeoutSeconds;

    /// <summary>The parsed reply as the error service reads it: "code", "msg" and "data" (its JSON text, or none).</summary>
    private static Dictionary<string, object?> ReplyMap(ReplyEnvelope reply) => new()
    {
        ["code"] = reply.code,
        ["msg"] = reply.msg,
        ["data"] = reply.data.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null ? null : reply.data.GetRawText(),
    };

    /// <summary>The attempt in flight: cleared before each attempt, filled by its completion on the main thread.</summary>
    private sealed class Attempt
    {
        public bool isPostFinish;
        public bool isSuccess;
        public bool retryable;
        public bool cancelled;
        public string? resJson;
        private CancellationTokenSource? _cancel;

        public void Start(string url, string postData, string token)
        {
            isPostFinish = false;
            isSuccess = false;
            retryable = false;
            cancelled = false;
            resJson = null;
            _cancel?.Dispose();
            _cancel = new CancellationTokenSource();
            WebRequestUtil.PostJson(url, postData, true, token, true, _cancel.Token, (result, text) =>
            {
                isSuccess = result.IsReplied;
                retryable = result.IsRetryable;
                resJson = result.IsReplied ? text : result.Error;
                isPostFinish = true;
            });
        }

        public void Cancel()
        {
            cancelled = true;
            _cancel?.Cancel();
        }
    }
}

/// <summary>A request as it went out: its operation, its URL with the time stamp, and its body.</summary>
public sealed record SentRequest(OPERATION op, string url, string postData);
