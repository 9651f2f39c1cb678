namespace Vexel.UI;

/// <summary>The ads that dialogs and animated buttons ask for; the ad manager installs itself as <see cref="ViewAds.Current"/>.</summary>
public interface IViewAds
{
    /// <summary>Shows an interstitial; <paramref name="onClosed"/> runs when it closes or cannot be shown.</summary>
    void ShowInterstitial(string source, Action? onClosed);

    /// <summary>Shows a rewarded video; <paramref name="onClosed"/> runs when it closes. When none can be shown the tip <paramref name="failTip"/> appears instead.</summary>
    void ShowVideo(string source, string failTip, Action? onClosed);
}

/// <summary>
/// Where views find the ad manager. Without one no ad can be shown: an interstitial counts as failed
/// (its caller goes on) and a rewarded video shows its tip and grants nothing.
/// </summary>
public static class ViewAds
{
    public const string NoVideoTip = "no_video_hints";

    public static IViewAds? Current { get; set; }

    static ViewAds() => ProcessStatics.Register(static () => Current = null);

    public static void ShowInterstitial(string source, Action? onClosed)
    {
        if (Current is { } ads) ads.ShowInterstitial(source, onClosed);
        else onClosed?.Invoke();
    }

    public static void ShowVideo(string source, string failTip, Action? onClosed)
    {
        if (Current is { } ads) ads.ShowVideo(source, failTip, onClosed);
        else ContextManagerEx.PushTip(failTip);
    }
}
