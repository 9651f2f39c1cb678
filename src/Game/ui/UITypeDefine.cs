/*
 * Builds the shared UIType instances that context constructors hand to BaseContext, either fixed
 * or as a default the caller may replace. Each is created once, during static initialisation, and
 * the readonly fields keep that instance. Because types compare by identity, code that pops a view
 * must pass the same field its context was built with, as LoadingTipContext does.
 */
using Vexel.UI;

/// <summary>
/// The UI types of the game's screens by template path and canvas preset. Further types belong to their context
/// classes. A type whose screen has not arrived has no template yet: opening it logs the missing template and shows nothing.
/// </summary>
public static class UITypeDefine
{
    /// <summary>
    /// Static fields initialise in textual order, so the three presets must stay above the types.
    /// Below them they would still be null, and UIType would silently use DEFAULT_CANVANS_CONFIG.
    /// </summary>
    private static readonly CanvansConfig Normal = CanvansConfig.NORMAL_CANVANS_CONFIG;
    private static readonly CanvansConfig Dialog = CanvansConfig.DIALOG_CANVANS_CONFIG;
    private static readonly CanvansConfig Overlay = CanvansConfig.OVERLAY_CANVANS_CONFIG;

    /// <summary>
    /// The page name follows the path, not the field: with no slash, Name is "RedMainDialog".
    /// </summary>
    public static readonly UIType RedMainView = new("RedMainDialog", Normal);
    public static readonly UIType RedrawInfoDialog = new("RedrawInfoDialog", Normal);
    public static readonly UIType CoinHistoryView = new("Views/CoinHistoryView", Normal);
    public static readonly UIType RedRewardDialog = new("RedRewardDialog", Dialog);
    public static readonly UIType GetRewardDialog = new("GetRewardDialog", Dialog);
    public static readonly UIType CoinPayHistoryView = new("PayHistoryWin", Normal);
    public static readonly UIType CoinPayDetailView = new("PayDetailWin", Normal);
    public static readonly UIType SuccessWindow = new("SuccessWindow", Dialog);
    public static readonly UIType CodeWindow = new("CodeWindow", Dialog);
    public static readonly UIType UserInfoView = new("Views/UserInfoView", Dialog);
    public static readonly UIType RedrawCntTaskView = new("RedrawCntTaskView", Dialog);
    public static readonly UIType GuideView = new("View/GuideView", Normal);
    public static readonly UIType NativeDialogView = new("CommonDialog", Overlay);
    /// <summary>
    /// Shares its path with NativeDialogView yet stays a separate type, so the exit dialog has its
    /// own identity.
    /// </summary>
    public static readonly UIType ExitDialogView = new("CommonDialog", Overlay);
    public static readonly UIType GetAdMoreView = new("GetAdMoreView", Overlay);
    public static readonly UIType First2ThreeView = new("View/Dialogs/First2ThreeView", Dialog);
    public static readonly UIType RedPigView = new("RedPigView", Dialog);
    /// <summary>
    /// WebViewContext passes its own type for this path, not this one.
    /// </summary>
    public static readonly UIType WebView = new("WebView", Overlay);
    public static readonly UIType TaskView = new("TaskView", Dialog);
    public static readonly UIType ContactServiceView = new("View/ContactServiceView", Overlay);
    public static readonly UIType LoadingTipView = new("LoadingTipView", Overlay);
    public static readonly UIType LoginView = new("View/LoginView", Dialog);
    /// <summary>
    /// Name is the part after the last slash, "SceneLoadingUI".
    /// </summary>
    public static readonly UIType SceneLoadingView = new("UI/SceneLoadingUI", Overlay);
    public static readonly UIType TipView = new("View/TipView", Overlay);
    public static readonly UIType DialogView = new("View/Dialogs/DialogView", Overlay);
    public static readonly UIType InputDialogView = new("InputDialogView", Overlay);
    public static readonly UIType ErrorDialog = new("ErrorDialog", Overlay);
}
