using System.Text.Json;
using Blokari.Engine;
using Blokari.Protocol;
using Vexel.Config;
using Vexel.Prefs;

namespace Vexel.UI;

/// <summary>
/// The cross-promotion of the maker's other apps: the remote "_cross" document lists them. Every withdrawal the
/// services accept is counted; once the count reaches the document's withdrawCnt (and it is open and lists an app),
/// the cross-promotion button shows and opens the app's page in the browser.
/// </summary>
public sealed class CrossAppMgr
{
    public const string RemoteSuffix = "_cross";

    private static CrossAppMgr? _instance;

    static CrossAppMgr() => ProcessStatics.Register(() => _instance = null);

    public static CrossAppMgr Instance => _instance ??= new CrossAppMgr();

    private Action<object?>? _onRedPay;

    /// <summary>Starts counting withdrawals (once per run).</summary>
    public void Init()
    {
        if (_onRedPay is not null) return;
        _onRedPay = OnRedPay;
        Message.AddListener(OPERATION.PERFORM_REDPAY, _onRedPay);
    }

    /// <summary>The apps document; an empty record when the remote one is missing or no such record.</summary>
    public static CrossApps Config()
    {
        string? json = RemoteConfigMgr.Instance.GetConfigJson(RemoteSuffix);
        if (!ConfigJson.LooksLikeJson(json)) return new CrossApps();
        try
        {
            return JsonSerializer.Deserialize<CrossApps>(json!, ConfigJson.Options) ?? new CrossApps();
        }
        catch (JsonException e)
        {
            GameLog.Warning($"CrossAppMgr: the remote \"{RemoteSuffix}\" document is no apps record: {e.Message}");
            return new CrossApps();
        }
    }

    /// <summary>Withdrawals the services have accepted on this installation.</summary>
    public static int WithdrawCount => PrefsManager.inst.GetInt(PrefsKeys.KEY_CROSS_WITHDRAW_CNT, 0);

    /// <summary>The app the button offers: the first listed one with a web page; none while the button stays hidden.</summary>
    public static CrossAppVO? OfferedApp()
    {
        var config = Config();
        if (!config.IsOpen || WithdrawCount < config.withdrawCnt) return null;
        return config.apps.Find(app => Page(app) is not null);
    }

    /// <summary>The app's page when it is a well-formed http or https address.</summary>
    public static string? Page(CrossAppVO? app)
        => app is not null && Uri.TryCreate(app.Url, UriKind.Absolute, out var page) && (page.Scheme == Uri.UriSchemeHttps || page.Scheme == Uri.UriSchemeHttp)
            ? page.AbsoluteUri : null;

    private void OnRedPay(object? payload)
    {
        if (payload is not BaseResponseInfo) return;
        var prefs = PrefsManager.inst;
        prefs.SetInt(PrefsKeys.KEY_CROSS_WITHDRAW_CNT, WithdrawCount + 1);
        prefs.ManualySave();
        if (OfferedApp() is not null) Message.Send(MsgType.ReShowCrossAppBtn);
    }
}
