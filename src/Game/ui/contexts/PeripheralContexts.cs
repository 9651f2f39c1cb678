namespace Vexel.UI;

/// <summary>The settings screen; empty until that screen arrives (pushing it opens nothing).</summary>
public partial class SettingContext : BaseContext
{
    public static readonly UIType SettingView = new("View/SettingView", CanvansConfig.DIALOG_CANVANS_CONFIG);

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

/// <summary>The contact-service screen; empty until that screen arrives.</summary>
public partial class ContactServiceContext : BaseContext
{
    public ContactServiceContext() : base(UITypeDefine.ContactServiceView) { }
}

/// <summary>The user-information screen; empty until that screen arrives.</summary>
public partial class UserInfoContext : BaseContext
{
    public UserInfoContext() : base(UITypeDefine.UserInfoView) { }
}

/// <summary>A web page with a title; empty until the web-page screen arrives.</summary>
public partial class WebViewContext : BaseContext
{
    public static readonly UIType WebView = new("WebView", CanvansConfig.OVERLAY_CANVANS_CONFIG);

    public string title = string.Empty;
    public string url = string.Empty;

    public WebViewContext() : base(WebView) { }
}
