using Vexel.UI;

namespace Vexel.Ads;

/// <summary>The tip the ad manager shows when no video is available: a tip view with the text for 2 s.</summary>
public static class AdConst
{
    public static readonly Action<string> tipShowAction = text => ContextManagerEx.PushTip(text, 2f);
}
