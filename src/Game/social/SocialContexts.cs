using Blokari.Engine;

namespace Vexel.UI;

/// <summary>The settings screen.</summary>
public partial class SettingContext : BaseContext
{
    public static readonly UIType SettingView = new("View/SettingView", CanvansConfig.DIALOG_CANVANS_CONFIG);

    static SettingContext() => SettingViewTemplate.Register();

    public SettingContext() : base(SettingView) { }
}

/// <summary>
/// The rate-us dialog. It is unlocked by a successful withdrawal ("PaySuccess") and then offered at most once a
/// day until the player has rated.
/// </summary>
public partial class RateUsContext : BaseContext
{
    public const string PaySuccess = "PaySuccess";
    public const int MaxShowsPerDay = 1;

    public static readonly UIType viewType = new("RateUsWindow", CanvansConfig.DIALOG_CANVANS_CONFIG);

    static RateUsContext() => RateUsWindowTemplate.Register();

    /// <summary>The trigger that opened it.</summary>
    public string trigger = string.Empty;

    public RateUsContext() : base(viewType) { }

    /// <summary>
    /// Offers the dialog for <paramref name="trigger"/>: "PaySuccess" unlocks it first. True when it was shown
    /// (the caller reports it); false when locked, already rated or already shown today.
    /// </summary>
    public static bool TryShow(string trigger)
    {
        if (trigger == PaySuccess) GameData.SetValue(PrefsKeys.KEY_HAS_UNLOCK_RATED, true);
        if (!GameData.GetValue(PrefsKeys.KEY_HAS_UNLOCK_RATED, false) || GameData.GetValue(PrefsKeys.KEY_HAS_RATED, false)) return false;
        int shown = GameData.GetOneDayData(PrefsKeys.KEY_DAILY_SHOW_RATE_CNT, 0);
        if (shown >= MaxShowsPerDay) return false;
        GameData.SetOneDayData(PrefsKeys.KEY_DAILY_SHOW_RATE_CNT, shown + 1);
        ContextManager.PushContext(new RateUsContext { trigger = trigger });
        return true;
    }
}

/// <summary>The share dialog: the share text and link of the sharing document, with a button that copies them.</summary>
public partial class ShareContext : BaseContext
{
    public static readonly UIType uiType = new("ShareDialog", CanvansConfig.DIALOG_CANVANS_CONFIG);

    static ShareContext() => ShareDialogTemplate.Register();

    /// <summary>Links the caller gives instead of the document's (either may be empty).</summary>
    public string wbLink = string.Empty;
    public string tgLink = string.Empty;

    public ShareContext() : base(uiType) { }
}

/// <summary>The contact-service screen: the support address with a mail button.</summary>
public partial class ContactServiceContext : BaseContext
{
    static ContactServiceContext() => ContactServiceViewTemplate.Register();

    public ContactServiceContext() : base(UITypeDefine.ContactServiceView) { }
}

/// <summary>The user-information screen (opened from the settings' id row).</summary>
public partial class UserInfoContext : BaseContext
{
    static UserInfoContext() => UserInfoViewTemplate.Register();

    public UserInfoContext() : base(UITypeDefine.UserInfoView) { }
}

/// <summary>A web page with a title. A desktop opens the page in the player's browser instead of a view of its own.</summary>
public partial class WebViewContext : BaseContext
{
    public const string UnavailableTip = "txt_link_unavailable";

    public static readonly UIType WebView = new("WebView", CanvansConfig.OVERLAY_CANVANS_CONFIG);

    public string title = string.Empty;
    public string url = string.Empty;

    public WebViewContext() : base(WebView) { }

    /// <summary>Opens <paramref name="url"/> in the browser; a missing or refused address shows a tip instead.</summary>
    public static bool Open(string title, string url)
    {
        var world = World.CurrentOrNull;
        bool opened = world is not null && url.Length > 0 && world.Services.Urls.Open(url);
        if (!opened)
        {
            GameLog.Warning($"WebViewContext: the page '{title}' cannot be opened ('{url}')");
            ContextManagerEx.PushTip(UnavailableTip);
        }
        return opened;
    }
}

/// <summary>Account binding: the recovery code and "I have an account" (opened from the settings and the account screen).</summary>
public partial class AccountBindContext : BaseContext
{
    public const string TitleKey = "txt_account_binding";
    public const string Source = "账号绑定";

    public static readonly UIType viewType = new(AccountBindViewTemplate.Path, CanvansConfig.DIALOG_CANVANS_CONFIG);

    static AccountBindContext() => AccountBindViewTemplate.Register();

    public AccountBindContext() : base(viewType) { }
}
