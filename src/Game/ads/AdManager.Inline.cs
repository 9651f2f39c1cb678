/*
 * Loads, shows and hides the ads that share the screen with the game. The banner is a single ad
 * tracked by isBannerLoaded and isBannerShowing, with its sources in fields. Native cards can be
 * up for several ad types at once, so NativeShowingList holds the types on screen and each call's
 * lambdas capture their own source and callbacks. Loads have to succeed before a show is accepted,
 * and loads and shows are refused before initialisation or once ads are removed.
 */
namespace Vexel.Ads;

/// <summary>The banner and the native (MREC) cards.</summary>
public sealed partial class AdManager
{
    /// <summary>
    /// action hears true or false once the network answers; when the load is refused here, it is
    /// not called.
    /// </summary>
    public void loadBannerAd(string source, Action<bool>? action = null)
    {
        if (!hasInit || IsRemoveAD) return;
        bannerLoadAction = action;
        bannerLoadSource = source;
        Helper.Load(VxAdType.Banner,
            (_, unit, info) =>
            {
                isBannerLoaded = true;
                SendDataReport(bannerLoadSource, AD_Response_Success, FormatBanner, unit, info);
                TakeBannerAction()?.Invoke(true);
            },
            (_, unit) => SendDataReport(bannerLoadSource, AD_Request, FormatBanner, unit, null),
            (_, unit, error) =>
            {
                SendDataReport(bannerLoadSource, AD_Response_Faild, FormatBanner, unit, null, error);
                TakeBannerAction()?.Invoke(false);
            },
            new CustomData());
    }

    /// <summary>
    /// Empties the field before the action runs, so a repeated load event cannot call it twice and
    /// a load started inside the action keeps its own.
    /// </summary>
    private Action<bool>? TakeBannerAction()
    {
        var action = bannerLoadAction;
        bannerLoadAction = null;
        return action;
    }

    public bool showBannerAd(string source)
    {
        // A repeated show while the banner is up returns false and leaves the running one, with
        // its source, untouched.
        if (!hasInit || IsRemoveAD || !isBannerLoaded || isBannerShowing) return false;
        bannerSource = source;
        isBannerShowing = true;
        Helper.Show(VxAdType.Banner,
            (_, _, info, _) =>
            {
                string reload = bannerSource + "_closeReload";
                Reload(() => loadBannerAd(reload));
                SendDataReport(bannerSource, AD_Close, FormatBanner, info.adUnitId, info);
            },
            (_, unit, info) => SendDataReport(bannerSource, AD_Show, FormatBanner, unit, info),
            null,
            (_, unit, info) =>
            {
                SendDataReport(bannerSource, AD_Click, FormatBanner, unit, info);
                Message.Send(AdMsgType.BannerAdClicked, null);
            });
        return true;
    }

    /// <summary>
    /// Has no IsRemoveAD check, so a banner still on screen can be taken down after ads are
    /// removed. isBannerLoaded stays set, so showBannerAd can follow without a new load.
    /// </summary>
    public void hideBannerAd()
    {
        if (!hasInit || !isBannerShowing) return;
        Helper.Close(VxAdType.Banner);
        isBannerShowing = false;
    }

    public bool IsBannerShowing() => isBannerShowing;

    /// <summary>
    /// 150 while the banner is showing, otherwise 0.
    /// </summary>
    public int GetBannerHeight() => hasInit && isBannerShowing ? BANNER_HEIGHT : 0;

    public void loadNative(VxAdType adType, string source, Action<bool>? OnLoadFinish = null)
    {
        if (!hasInit || IsRemoveAD) return;
        // MREC_Lang gets its own layout and any other type the small dark one; the layout's name
        // travels to the network as customData.
        var layout = adType == VxAdType.MREC_Lang ? NativeAdUIType.mrec_lang : NativeAdUIType.mrec_mini_dark;
        Helper.Load(adType,
            (_, unit, info) =>
            {
                SendDataReport(source, AD_Response_Success, FormatMREC, unit, info);
                OnLoadFinish?.Invoke(true);
            },
            (_, unit) => SendDataReport(source, AD_Request, FormatMREC, unit, null),
            (_, unit, error) =>
            {
                SendDataReport(source, AD_Response_Faild, FormatMREC, unit, null, error);
                OnLoadFinish?.Invoke(false);
            },
            new CustomData { userId = userToken, customData = layout.ToString() });
    }

    public bool showNative(VxAdType adType, string source, Action? onClose = null, Action? onClick = null)
    {
        if (!hasInit || IsRemoveAD || !readyNative(adType)) return false;
        // A card of this type already up is hidden first, which also queues its reload.
        if (IsNativeShowing(adType)) hideNative(adType, source);
        // A captured local that the close lambda empties before calling it, so onClose runs at
        // most once even if the close event repeats.
        var close = onClose;
        Helper.Show(adType,
            (_, _, info, _) =>
            {
                NativeShowingList.Remove(adType);
                var once = close;
                close = null;
                once?.Invoke();
                SendDataReport(source, AD_Close, FormatMREC, info.adUnitId, info);
            },
            (_, unit, info) => SendDataReport(source, AD_Show, FormatMREC, unit, info),
            null,
            (_, unit, info) =>
            {
                onClick?.Invoke();
                Message.Send(AdMsgType.AddRevenue, info.vl_revenue);
                SendDataReport(source, AD_Click, FormatMREC, unit, info);
            });
        // The list holds a type at most once, so one Remove is enough to mark it hidden.
        if (!NativeShowingList.Contains(adType)) NativeShowingList.Add(adType);
        return true;
    }

    public void hideNative(VxAdType adType, string source)
    {
        if (!hasInit || IsRemoveAD || !IsNativeShowing(adType)) return;
        string reload = source + "_closeReload";
        // Queued, not run at once: the new load starts ReloadDelay (0.1 s) later, after the close
        // below.
        Reload(() => loadNative(adType, reload));
        Helper.Close(adType);
        // The close lambda may have removed the type already; List.Remove then finds nothing and
        // changes nothing.
        NativeShowingList.Remove(adType);
    }

    public bool IsNativeShowing(VxAdType adType) => NativeShowingList.Contains(adType);

    /// <summary>
    /// Changes only the record of what is showing; no card is opened or closed.
    /// </summary>
    public void SetNativeShowing(VxAdType adType, bool showing)
    {
        if (showing && !NativeShowingList.Contains(adType)) NativeShowingList.Add(adType);
        else if (!showing) NativeShowingList.Remove(adType);
    }
}
