using Vexel.UI;

namespace Vexel;

/// <summary>Tips on the context stack.</summary>
public static class ContextManagerEx
{
    public const string DefaultNetErrorText = "网络异常,请检查网络连接";

    /// <summary>Shows a tip for some seconds; a tip already showing is closed first (without resuming the screen below).</summary>
    public static void PushTip(string content, float duration = 2.0f, UIType? uiType = null)
        => PushTip(ContextManager.Instance, content, duration, uiType);

    public static void PushTip(this ContextManager manager, string content, float duration = 2.0f, UIType? uiType = null)
    {
        var tip = new TipContext(LangProxy.getText(content), duration, uiType ?? UITypeDefine.TipView);
        manager.Pop(UITypeDefine.TipView, false);
        manager.Push(tip, false);
    }

    /// <summary>Tip with the localized network-error text, followed by ":" and <paramref name="msg"/> when given.</summary>
    public static void HintNetError(string? msg = null) => HintNetError(ContextManager.Instance, msg);

    public static void HintNetError(this ContextManager manager, string? msg = null)
    {
        var text = LangProxy.getText(LangProxy.LANG_NETWORK_ERROR);
        if (!string.IsNullOrEmpty(msg)) text += ":" + msg;
        manager.PushTip(text, 2.0f);
    }

    public static void PushTipNetError(string msg = DefaultNetErrorText) => PushTip(msg, 2.0f);

    public static void PushTipDebug(string content, float duration = 2.0f) => PushTip(content, duration);

    /// <summary>Kept for callers; a scene load shows no view of its own.</summary>
    public static void SetSceneLoading(bool value) { }
}
