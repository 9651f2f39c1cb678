namespace Vexel.UI;

public partial class SettingContext : BaseContext
{
    public static readonly UIType SettingView = new("View/SettingView", CanvansConfig.DIALOG_CANVANS_CONFIG);

    public SettingContext() : base(SettingView) { }
}

public partial class RateUsContext : BaseContext
{
    public static readonly UIType viewType = new("RateUsWindow", CanvansConfig.DIALOG_CANVANS_CONFIG);

    public RateUsContext() : base(viewType) { }
}

public partial class ShareContext : BaseContext
{
    public static readonly UIType uiType = new("ShareDialog", CanvansConfig.DIALOG_CANVANS_CONFIG);

    public string wbLink = string.Empty;
    public string tgLink = string.Empty;

    public ShareContext() : base(uiType) { }
}

public partial class ContactServiceContext : BaseContext
{
    public ContactServiceContext() : base(UITypeDefine.ContactServiceView) { }
}

public partial class UserInfoContext : BaseContext
{
    public UserInfoContext() : base(UITypeDefine.UserInfoView) { }
}

public partial class WebViewContext : BaseContext
{
    public static readonly UIType WebView = new("WebView", CanvansConfig.OVERLAY_CANVANS_CONFIG);

    public string title = string.Empty;
    public string url = string.Empty;

    public WebViewContext() : base(WebView) { }
}
