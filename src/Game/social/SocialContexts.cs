using Blokari.Engine;

namespace Vexel.UI;

/// <summary>The settings screen.</summary>
public partial class SettingContext : BaseContext
{
    public static readonly UIType SettingView = new("View/SettingView", CanvansConfig.DIALOG_CANVANS_CONFIG);

    static SettingContext() => SettingViewTemplate.Register();

    public SettingContext() : base(SettingView) { }
}

/// <summary>The rate-us dialog; empty until that dialog arrives.</summary>
public partial class RateUsContext : BaseContext
{
    public static readonly UIType viewType = new("RateUsWindow", CanvansConfig.DIALOG_CANVANS_CONFIG);

    public RateUsContext() : base(viewType) { }
}

/// <summary>The share dialog with its two links; empty until that dialog arrives.</summary>
public partial class ShareContext : BaseContext
{
    public static readonly UIType uiType = new("ShareDialog", CanvansConfig.DIALOG_CANVANS_CONFIG);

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

/// <summary>The user-information screen; empty until that screen arrives.</summary>
public partial class UserInfoContext : BaseContext
{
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
