using Blokari.Engine;
using Vexel.UI;

namespace Vexel.Config;

/// <summary>Links the game opens: privacy policy, user agreement and the withdrawal rules notice.</summary>
public enum LinkUrl
{
    None = 0,
    隐私协议 = 1,
    用户协议 = 2,
    提现规则 = 3,
}

/// <summary>
/// Static values other parts read: UI layer names, link addresses, the new player's items, the daily
/// lucky-wheel count and a shared end-of-frame wait. Addresses and e-mail addresses are settings.
/// </summary>
public static class Constant
{
    public const string ForwardUI = "ForwardUI";
    public const string DialogUI = "DialogUI";
    public const string ForwardEffect = "ForwardEffect";
    public const string OutUI = "OutUI";

    /// <summary>Render layer numbers of the names above, looked up once; -1 for a name the scene has no layer of.</summary>
    public static readonly int ForwardUILayer = RenderLayers.NameToLayer(ForwardUI);
    public static readonly int DialogUILayer = RenderLayers.NameToLayer(DialogUI);
    public static readonly int ForwardEffectLayer = RenderLayers.NameToLayer(ForwardEffect);
    public static readonly int OutUILayer = RenderLayers.NameToLayer(OutUI);

    public const string StaticHostSetting = "Links:StaticHost";
    public const string PrivacyPolicySetting = "Links:PrivacyPolicy";
    public const string UserAgreementSetting = "Links:UserAgreement";
    public const string SupportEmailSetting = "Support:Email";
    public const string FeedbackEmailSetting = "Support:FeedbackEmail";

    private static Dictionary<LinkUrl, string>? _linkDic;

    static Constant() => ProcessStatics.Register(() => _linkDic = null);

    /// <summary>Address of each link; the empty text for a link whose setting is missing.</summary>
    public static IReadOnlyDictionary<LinkUrl, string> linkDic => _linkDic ??= new Dictionary<LinkUrl, string>
    {
        [LinkUrl.隐私协议] = GameSettings.Get(PrivacyPolicySetting) ?? string.Empty,
        [LinkUrl.用户协议] = GameSettings.Get(UserAgreementSetting) ?? string.Empty,
        [LinkUrl.提现规则] = NoticeAddress(GameSettings.Get(StaticHostSetting)),
    };

    /// <summary>The withdrawal-rules notice on the static web host: RemoteConfig/{package id}/notice.txt.</summary>
    internal static string NoticeAddress(string? staticHost) =>
        string.IsNullOrWhiteSpace(staticHost) ? string.Empty : staticHost.TrimEnd('/') + "/RemoteConfig/" + AppIdentity.PackageName + "/notice.txt";

    /// <summary>The address a link button opens: the link's address, "?" and the current UTC time in milliseconds; empty when the link has none.</summary>
    public static string LinkWithTime(LinkUrl link, long nowMs)
    {
        if (!linkDic.TryGetValue(link, out var address) || address.Length == 0) return string.Empty;
        return address + "?" + nowMs.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string SupportEmail => GameSettings.Get(SupportEmailSetting) ?? string.Empty;
    public static string FeedbackEmail => GameSettings.Get(FeedbackEmailSetting) ?? string.Empty;

    /// <summary>Lucky-wheel spins per day of the current product configuration.</summary>
    public static int MaxLuckyCount => ProductManager.Config.maxTurntableCount;

    /// <summary>One shared wait object for routines that wait to the end of a frame.</summary>
    public static readonly WaitForEndOfFrame waitForEndOfFrame = new();
}
