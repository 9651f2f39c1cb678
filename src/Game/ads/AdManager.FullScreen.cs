/*
 * Loads, shows and reloads the ads that cover the screen. A show method checks that it may run,
 * stores the caller's close callback in a field, raises a showing flag and hands lambdas to
 * AdHelper; the close or failure lambda lowers the flag again, and a close also queues a fresh
 * load. Interstitials and rewarded videos share IsADShowing, while app-open ads keep their own
 * _appOpenShowing. A rewarded request may be answered with an interstitial, so showVideo and
 * showInterstitial have to agree on what their callbacks mean.
 */
using UtilTool.Runtime;
using Vexel.Config;
using System.Globalization;

namespace Vexel.Ads;

/// <summary>Interstitials, rewarded videos and app-open ads.</summary>
public sealed partial class AdManager
{
    public const string ShowingReason = "Ad Is Showing";

    /// <summary>
    /// Does nothing, and never calls onLoaded, before initialisation or once ads are removed.
    /// </summary>
    public void loadInterstitial(string source, Action? onLoaded = null)
    {
        if (!hasInit || IsRemoveAD) return;
        // Every load overwrites this, so a later load without onLoaded, such as the reload after a
        // close, clears it. It is not cleared after use: a second loaded event of the same load
        // would run it again.
        onAdInterstitialLoadedEvent = onLoaded;
        // The lambdas read this field when they run, so an event is reported under the source of
        // the latest load.
        interstitialLoadSource = source;
        Helper.Load(VxAdType.Interstitial,
            (_, unit, info) =>
            {
                SendDataReport(interstitialLoadSource, AD_Response_Success, FormatInterstitial, unit, info);
                onAdInterstitialLoadedEvent?.Invoke();
            },
            (_, unit) => SendDataReport(interstitialLoadSource, AD_Request, FormatInterstitial, unit, null),
            (_, unit, error) => SendDataReport(interstitialLoadSource, AD_Response_Faild, FormatInterstitial, unit, null, error),
            SignedData());
    }

    /// <summary>
    /// Not stopped by IsRemoveAD, unlike the interstitial load: rewarded videos remain on offer
    /// after ads are removed.
    /// </summary>
    public void loadVideo(string source)
    {
        if (!hasInit) return;
        videoLoadSource = source;
        Helper.Load(VxAdType.Reward,
            (_, unit, info) =>
            {
                retryAttemptVideo = 0;
                SendDataReport(videoLoadSource, AD_Response_Success, FormatReward, unit, info);
            },
            (_, unit) => SendDataReport(videoLoadSource, AD_Request, FormatReward, unit, null),
            (_, unit, error) =>
            {
                SendDataReport(videoLoadSource, AD_Response_Faild, FormatReward, unit, null, error);
                // Counted before the delay is worked out, so the first failure waits RetryDelay(1)
                // = 2 s and the third 8 s. From the sixth on the wait stays at 64 s, until a
                // successful load sets the count back to 0.
                retryAttemptVideo++;
                Loom.QueueOnMainThread(() => loadVideo("LoadFaildReload"), RetryDelay(retryAttemptVideo));
            },
            SignedData());
    }

    /// <summary>Seconds before the next rewarded load after <paramref name="failures"/> failures in a row: 2, 4 … 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2, Math.Min(6, failures));

    /// <summary>
    /// Returns true once the request is accepted, before the ad is on screen; a failure after that
    /// arrives only through onFailed. A refusal calls onFailed and also returns false, so a caller
    /// should act on one of the two.
    /// </summary>
    public bool showInterstitial(string source, Action<bool, AdPriceInfo?>? onClosed = null, Action<string>? onFailed = null, bool ignoreCfg = false)
    {
        bool Fail(string reason)
        {
            onFailed?.Invoke(reason);
            return false;
        }
        if (!hasInit) return Fail("adConfig is not init");
        var config = ActiveConfig;
        if (config is null) return Fail("adConfig is null");
        // With ads removed the caller goes on at once, as if an ad had closed, but gets no price
        // info.
        if (IsRemoveAD)
        {
            onClosed?.Invoke(true, null);
            return true;
        }
        if (!ignoreCfg && PacingRefusal(config) is { } refused) return Fail(refused);
        // A second full-screen ad while one is on its way would take over the first one's callbacks.
        if (IsADShowing) return Fail(ShowingReason);
        if (!isInterstitialReady()) return Fail("No Ad Loaded");
        interstitialSource = source;
        onInterstitialCloseEvent = onClosed;
        // Raised before the loading delay rather than when the ad appears, so a second request
        // during adLoadingTime is refused.
        IsADShowing = true;
        showHideLoadingAction?.Invoke(true);
        Timer.Register(config.adLoadingTime, () =>
        {
            showHideLoadingAction?.Invoke(false);
            Helper.Show(VxAdType.Interstitial,
                (_, _, info, _) => OnInterstitialClosed(info),
                (_, unit, info) =>
                {
                    SendDataReport(interstitialSource, AD_Show, FormatInterstitial, unit, info);
                    Message.Send(AdMsgType.AddRevenue, info.vl_revenue);
                },
                (_, _, _, error) => ShowFailed(onFailed, error, clearShowing: true),
                (_, unit, info) =>
                {
                    SendDataReport(interstitialSource, AD_Click, FormatInterstitial, unit, info);
                    Message.Send(AdMsgType.InterstitialAdClicked, null);
                });
        });
        return true;
    }

    /// <summary>Why the pacing refuses an interstitial now, or null when it allows one.</summary>
    public string? PacingRefusal(AdConfig config)
    {
        // Until a first interstitial has closed, LastIntAdTime is DateTime.MinValue and the
        // interval is long over.
        double elapsed = (TimeUtil.UtcNow - LastIntAdTime).TotalSeconds;
        // Without a UserLifeCycleMgr the play time counts as 0, so any positive IntAdStartTime
        // refuses.
        float life = (UserLifeCycleMgr.Current?.gameplayTime ?? 0f) - config.IntAdStartTime;
        // Passing enough levels lifts the interval. With IntAdShowLevel 3 and IntAdShowTimedt 60,
        // a request 40 s after the last close is refused at 3 passed levels and allowed at 4.
        bool levelGate = passLevelCnt <= config.IntAdShowLevel;
        if (!(life < 0 || (levelGate && elapsed < config.IntAdShowTimedt))) return null;
        // Only refusals get this far; once the interval is over, a negative life is the only cause
        // left.
        if (elapsed < config.IntAdShowTimedt) return "Int Ad ShowTime Limit";
        return levelGate ? "LevelLimit in " + bool.TrueString : "LifeLimit in " + life.ToString(CultureInfo.InvariantCulture);
    }

    private void OnInterstitialClosed(AdReportInfo info)
    {
        // Both pacing counters restart at the close, not at the show, and also when the
        // interstitial stood in for a video and skipped the pacing check.
        LastIntAdTime = TimeUtil.UtcNow;
        passLevelCnt = 0;
        // Cleared before the caller hears of the close, so that it may start the next ad at once.
        IsADShowing = false;
        // Taken out of the field before it is called, because the callback may start another show
        // that stores its own callback there.
        var callback = onInterstitialCloseEvent;
        onInterstitialCloseEvent = null;
        callback?.Invoke(true, AdPriceInfo.From(info, AdType.IntNormal));
        string reload = interstitialSource + "_closeReload";
        Reload(() =>
        {
            loadVideo(reload);
            loadInterstitial(reload);
        });
        SendDataReport(interstitialSource, AD_Close, FormatInterstitial, info.adUnitId, info);
    }

    private void ShowFailed(Action<string>? onFailed, string error, bool clearShowing)
    {
        // A failed show must not leave the flag set: the resume ad would be lost for good.
        if (clearShowing) IsADShowing = false;
        onFailed?.Invoke(error);
    }

    /// <summary>
    /// Picks the dearer of the two ad kinds. onClosed receives true when the reward is due,
    /// whichever kind was shown.
    /// </summary>
    public bool showVideo(string source, Action<bool, AdPriceInfo?>? onClosed = null, Action<string>? onFailed = null, string errMsg = AD_ERR_MSG)
    {
        if (IsADShowing)
        {
            onFailed?.Invoke(ShowingReason);
            return false;
        }
        double interstitialPrice = VxApi.Instance.GetPrice(VxAdType.Interstitial);
        double videoPrice = VxApi.Instance.GetPrice(VxAdType.Reward);
        // The video has to be strictly dearer: prices 5 and 3 show the video, 3 and 3 fall through
        // to the interstitial.
        if (videoPrice > interstitialPrice && isVideoReady())
        {
            videoSource = source;
            onShowVideoCloseEvent = onClosed;
            IsADShowing = true;
            Helper.Show(VxAdType.Reward,
                (_, _, info, isRewarded) => OnVideoClosed(info, isRewarded),
                (_, unit, info) => SendDataReport(videoSource, AD_Show, FormatReward, unit, info),
                (_, _, _, error) => ShowFailed(onFailed, error, clearShowing: true),
                (_, unit, info) => SendDataReport(videoSource, AD_Click, FormatReward, unit, info),
                (_, unit, info) => SendDataReport(videoSource, AD_Reward, FormatReward, unit, info));
            return true;
        }
        // Skips the pacing because the player asked for this ad. An interstitial always closes
        // with true, so it pays the reward; with ads removed isInterstitialReady is true as well,
        // and the caller is paid at once without an ad.
        if (isInterstitialReady()) return showInterstitial(source, onClosed, onFailed, ignoreCfg: true);
        onFailed?.Invoke("video_intad_not_ready");
        onTip?.Invoke(errMsg);
        return false;
    }

    private void OnVideoClosed(AdReportInfo info, bool isRewarded)
    {
        // Lowered before the callback, so the caller may start another ad from it. LastIntAdTime
        // and passLevelCnt stay as they are: a video does not restart the interstitial pacing.
        IsADShowing = false;
        var callback = onShowVideoCloseEvent;
        onShowVideoCloseEvent = null;
        // Only a video watched to its end pays; a skipped one tells the player why nothing came.
        if (!isRewarded) onTip?.Invoke(AD_NOT_FINISHED_MSG);
        callback?.Invoke(isRewarded, AdPriceInfo.From(info, AdType.Reward));
        SendDataReport(videoSource, AD_Close, FormatReward, info.adUnitId, info);
        string reload = videoSource + "_closeReload";
        Reload(() =>
        {
            loadVideo(reload);
            loadInterstitial(reload);
        });
    }

    /// <summary>
    /// Reports no request step, since it passes no load-start callback, and sends unsigned custom
    /// data.
    /// </summary>
    public void loadAppOpen(string source, Action<bool>? onLoadFinish = null)
    {
        if (!hasInit) return;
        onLoadAppOpenEvent = onLoadFinish;
        splashLoadSource = source;
        Helper.Load(VxAdType.AppOpen,
            (_, unit, info) =>
            {
                SendDataReport(splashLoadSource, AD_Response_Success, FormatAppOpen, unit, info);
                onLoadAppOpenEvent?.Invoke(true);
            },
            null,
            (_, unit, error) => SendDataReport(splashLoadSource, AD_Response_Faild, FormatAppOpen, unit, null, error),
            new CustomData());
    }

    /// <summary>
    /// When not initialised or not loaded, the false result is the caller's only signal; onFailed
    /// is kept for an ad already showing and for a failed show.
    /// </summary>
    public bool showAppOpen(string source, Action<bool, AdPriceInfo?>? onClosed = null, Action<string>? onFailed = null, string errMsg = AD_ERR_MSG)
    {
        if (!hasInit || !IsAppOpenReady()) return false;
        if (_appOpenShowing)
        {
            onFailed?.Invoke(ShowingReason);
            return false;
        }
        splashSource = source;
        onShowAppOpenCloseEvent = onClosed;
        _appOpenShowing = true;
        Helper.Show(VxAdType.AppOpen,
            (_, _, info, _) =>
            {
                _appOpenShowing = false;
                // Built before the callback runs, as a new show started there would change
                // splashSource.
                string reload = splashSource + "_closeReload";
                Reload(() => loadAppOpen(reload));
                var callback = onShowAppOpenCloseEvent;
                onShowAppOpenCloseEvent = null;
                callback?.Invoke(true, AdPriceInfo.From(info, AdType.AppOpen));
                SendDataReport(splashLoadSource, AD_Close, FormatAppOpen, info.adUnitId, info);
            },
            (_, unit, info) => SendDataReport(splashLoadSource, AD_Show, FormatAppOpen, unit, info),
            (_, _, _, error) =>
            {
                _appOpenShowing = false;
                onFailed?.Invoke(error);
            },
            (_, unit, info) => SendDataReport(splashLoadSource, AD_Click, FormatAppOpen, unit, info));
        return true;
    }
}
