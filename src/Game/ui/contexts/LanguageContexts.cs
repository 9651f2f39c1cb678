namespace Vexel.UI;

/// <summary>The first language choice of a new player; empty until the language screen arrives (pushing it opens nothing).</summary>
public partial class LangContext : BaseContext
{
    public static readonly UIType LangView = new("View/LangView", CanvansConfig.DIALOG_CANVANS_CONFIG);

    public Action<string>? onFinish;

    public LangContext() : base(LangView) { }
}

/// <summary>The language window; the caller's finish callback hangs on <see cref="BaseContext.onExit"/>. Empty until the language window arrives.</summary>
public partial class SelectLanguageContext : BaseContext
{
    public static readonly UIType viewType = new("LanguageWindow", CanvansConfig.OVERLAY_CANVANS_CONFIG);

    public SelectLanguageContext() : base(viewType) { }
}

/// <summary>The payment-region window; its template and Push sit with the window in reward/ui/withdraw.</summary>
public partial class SelectRegionContext : BaseContext
{
    public static readonly UIType uiType = new("UI/SelectRegionWindow", CanvansConfig.DIALOG_CANVANS_CONFIG);

    public SelectRegionContext() : base(uiType) { }
}
