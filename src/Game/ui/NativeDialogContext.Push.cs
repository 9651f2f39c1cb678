/*
 * Builds dialog contexts from their arguments and pushes them onto the ContextManager.
 * PushWithText and PushRewardCashView both fill a context through Build, push it and return it, so
 * the caller gets the context of a dialog already pushed. OpenNetError goes through PushWithText
 * and keeps isOpenNetError raised from before the push until the dialog's close callback runs.
 */
using AD_TYPE = Vexel.UI.AnimatedButton.AD_TYPE;

namespace Vexel.UI;

public partial class NativeDialogContext
{
    public const string NetErrorRetry = "重新尝试";
    public const string NetErrorHint = "小提示:无网络情况下无法获得奖励";

    public AD_TYPE leftAdType = AD_TYPE.无;
    public AD_TYPE rightAdType = AD_TYPE.无;

    /// <summary>The ad shown a second after the dialog has opened.</summary>
    public AD_TYPE adTypeWhenShow = AD_TYPE.无;

    /// <summary>Pushes the common dialog with pause, its content localized.</summary>
    public static NativeDialogContext PushWithText(string txtTitle, string txtContent, string source,
        AD_TYPE leftAdType = AD_TYPE.无, AD_TYPE rightAdType = AD_TYPE.无, string txtLeftBtn = "LB_YES", string txtRightBtn = "LB_NO",
        Action? leftAction = null, Action? rightAction = null, Action? closeAction = null, AD_TYPE adTypeWhenShow = AD_TYPE.无,
        UIType? uiType = null, bool enableCloseBtn = true, bool titleYes = true)
    {
        // Only the content is looked up here; the title and the button texts go into the context
        // as given.
        var context = Build(txtTitle, LangProxy.getText(txtContent), source, leftAdType, rightAdType, txtLeftBtn, txtRightBtn,
            leftAction, rightAction, closeAction, adTypeWhenShow, uiType, enableCloseBtn);
        // Set before the push, so that the context is complete when the dialog opens with it.
        context.Yes = titleYes;
        ContextManager.PushContext(context);
        return context;
    }

    /// <summary>As <see cref="PushWithText"/>, with the content shown as given and the "no" title decoration.</summary>
    public static NativeDialogContext PushRewardCashView(string txtTitle, string txtContent, string source,
        AD_TYPE leftAdType = AD_TYPE.无, AD_TYPE rightAdType = AD_TYPE.无, string txtLeftBtn = "LB_YES", string txtRightBtn = "LB_NO",
        Action? leftAction = null, Action? rightAction = null, Action? closeAction = null, AD_TYPE adTypeWhenShow = AD_TYPE.无,
        UIType? uiType = null, bool enableCloseBtn = true)
    {
        // Yes is not touched on this path, so it keeps the context's own default.
        var context = Build(txtTitle, txtContent, source, leftAdType, rightAdType, txtLeftBtn, txtRightBtn,
            leftAction, rightAction, closeAction, adTypeWhenShow, uiType, enableCloseBtn);
        ContextManager.PushContext(context);
        return context;
    }

    /// <summary>
    /// The network-error dialog: one button, "重新尝试", that runs <paramref name="leftAction"/>. Closing it
    /// runs <paramref name="closeAction"/> and, with <paramref name="isCloseOpenQuit"/>, offers to quit.
    /// </summary>
    public static NativeDialogContext OpenNetError(string source, Action? leftAction, string appendContext = NetErrorHint,
        bool isCloseOpenQuit = true, Action? closeAction = null)
    {
        isOpenNetError = true;
        // The error text serves as both title and content. appendContext does not appear in this
        // dialog: it is only passed on to the exit dialog, and goes unused when isCloseOpenQuit is
        // false.
        return PushWithText(LangProxy.LANG_NETWORK_ERROR, LangProxy.LANG_NETWORK_ERROR, source,
            txtLeftBtn: NetErrorRetry, txtRightBtn: "LB_NO", leftAction: leftAction, rightAction: null,
            closeAction: () =>
            {
                // The caller's action runs while the flag is still up; the flag falls before the
                // exit dialog opens, which receives leftAction for both of its callbacks.
                closeAction?.Invoke();
                isOpenNetError = false;
                if (isCloseOpenQuit) ExitDialogContext.OpenExitGame(leftAction, leftAction, appendContext);
            },
            enableCloseBtn: true, titleYes: false);
    }

    /// <summary>
    /// In the initializer the left-hand names are the context's members and the right-hand ones the
    /// parameters. A null uiType goes to the constructor as it is.
    /// </summary>
    private static NativeDialogContext Build(string txtTitle, string content, string source, AD_TYPE leftAdType, AD_TYPE rightAdType,
        string txtLeftBtn, string txtRightBtn, Action? leftAction, Action? rightAction, Action? closeAction, AD_TYPE adTypeWhenShow,
        UIType? uiType, bool enableCloseBtn) => new(source, uiType)
    {
        txtTitle = txtTitle,
        content = content,
        leftAdType = leftAdType,
        rightAdType = rightAdType,
        txtLeftBtn = txtLeftBtn,
        txtRightBtn = txtRightBtn,
        leftAction = leftAction,
        rightAction = rightAction,
        closeAction = closeAction,
        adTypeWhenShow = adTypeWhenShow,
        enableCloseBtn = enableCloseBtn,
    };
}
