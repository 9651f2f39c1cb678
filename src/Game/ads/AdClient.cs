/*
 * Passes one ad type's network events to whoever last loaded or showed it. Calls from AdHelper
 * enter Load and Show, which store the callbacks and then call VxApi; the answers come back
 * through the On... methods, which write a log line and invoke the matching slot. Load and show
 * callbacks sit in separate slots, so a reload made while an ad is on screen leaves that ad's show
 * callbacks in place.
 */
namespace Vexel.Ads;

/// <summary>
/// One ad type's callbacks: those of its latest load and of its latest show. Slots are not cleared after a call;
/// the next load or show of the type replaces them. Runs on the main thread (the listener brings events there).
/// </summary>
public sealed class AdClient : IAdListener
{
    /// <summary>
    /// AdHelper sets this before it registers the client as a listener; the network calls and log
    /// lines below depend on it.
    /// </summary>
    public VxAdType adType;

    /// <summary>
    /// Load replaces this slot and the next two together, null included, so a callback left out
    /// does not linger from the previous load.
    /// </summary>
    public Action<string, string, AdReportInfo>? _onLoaded;
    public Action<string, string>? _onLoadeStart;
    public Action<string, string, string>? _onLoadFailed;
    /// <summary>
    /// This slot and the four after it belong to Show and are replaced together in the same way.
    /// </summary>
    public Action<string, string, AdReportInfo>? _onShow;
    public Action<string, string, AdReportInfo, string>? _onShowFailed;
    public Action<string, string, AdReportInfo>? _onClick;
    public Action<string, string, AdReportInfo, bool>? _onClose;
    public Action<string, string, AdReportInfo>? _onReward;

    public void Load(Action<string, string, AdReportInfo>? onLoaded, Action<string, string>? onLoadeStart,
        Action<string, string, string>? onLoadFailed, CustomData customData)
    {
        // Stored before the network is called, so an answer that arrives during that call already
        // finds the new callbacks.
        _onLoaded = onLoaded;
        _onLoadeStart = onLoadeStart;
        _onLoadFailed = onLoadFailed;
        string name = adType.ToString();
        // An unsupported type fails here, before Load returns: Banner would give
        // onLoadFailed("Banner", "none", "Banner not support").
        if (VxApi.Instance.HasSupportAdType(adType))
            VxApi.Instance.Load(adType, System.Text.Json.JsonSerializer.Serialize(customData, AdJson.Options));
        else
            onLoadFailed?.Invoke(name, "none", name + " not support");
    }

    public void Show(Action<string, string, AdReportInfo, bool>? onClose, Action<string, string, AdReportInfo>? onShow,
        Action<string, string, AdReportInfo, string>? onShowFailed, Action<string, string, AdReportInfo>? onClick,
        Action<string, string, AdReportInfo>? onReward)
    {
        _onClose = onClose;
        _onShow = onShow;
        _onShowFailed = onShowFailed;
        _onClick = onClick;
        _onReward = onReward;
        VxApi.Instance.Show(adType);
    }

    /// <summary>
    /// Leaves the show slots filled, so a close event that follows still reaches the latest show's
    /// onClose.
    /// </summary>
    public void Close() => VxApi.Instance.Close(adType);

    public void OnAdGroupLoadStart(string listName, string unitId)
    {
        Debug("AdClent [{0}][{1}] OnAdLoadStart:{2}", listName, unitId);
        _onLoadeStart?.Invoke(listName, unitId);
    }

    public void OnAdLoad(string listName, string unitId, AdReportInfo adInfo)
    {
        Debug("AdClent [{0}][{1}] OnAdLoad:{2}", listName, unitId, adInfo.ToString());
        _onLoaded?.Invoke(listName, unitId, adInfo);
    }

    public void OnAdFail(string listName, string unitId, string errorMsg)
    {
        Debug("AdClent [{0}][{1}] OnAdFail:{2} error: {3}", listName, unitId, errorMsg);
        _onLoadFailed?.Invoke(listName, unitId, errorMsg);
    }

    public void OnAdImpression(string listName, string unitId, AdReportInfo adInfo)
    {
        Debug("AdClent [{0}][{1}] OnAdImpression:{2},adInfoStr:{3}", listName, unitId, adInfo.ToString());
        _onShow?.Invoke(listName, unitId, adInfo);
    }

    public void OnAdImpressionFaild(string listName, string unitId, AdReportInfo adInfo, string errorMsg)
    {
        Debug("AdClent [{0}][{1}] OnAdImpressionFaild:{2},adInfoStr:{3}", listName, unitId, errorMsg);
        _onShowFailed?.Invoke(listName, unitId, adInfo, errorMsg);
    }

    public void OnAdClick(string listName, string unitId, AdReportInfo adInfo)
    {
        Debug("AdClent [{0}][{1}] OnAdClick:{2},adInfoStr:{3}", listName, unitId, adInfo.ToString());
        _onClick?.Invoke(listName, unitId, adInfo);
    }

    /// <summary>
    /// isRewarded is handed on unchanged; for a rewarded video AdManager decides by it whether the
    /// caller is paid.
    /// </summary>
    public void OnAdClose(string listName, string unitId, AdReportInfo adInfo, bool isRewarded)
    {
        Debug("AdClent [{0}][{1}] OnAdClose:{2} ,adInfoStr:{3}", listName, unitId, adInfo.ToString());
        _onClose?.Invoke(listName, unitId, adInfo, isRewarded);
    }

    /// <summary>
    /// AdManager uses this event only for its analytics report; the payout hangs on OnAdClose.
    /// </summary>
    public void OnReward(string listName, string unitId, AdReportInfo adInfo)
    {
        Debug("AdClent [{0}][{1}] OnReward:{2}", listName, unitId);
        _onReward?.Invoke(listName, unitId, adInfo);
    }

    // {0} type, {1} list name, {2} unit id, {3} the ad info's JSON or the error.
    private void Debug(string format, string listName, string unitId, string detail = "")
        => GameLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, adType, listName, unitId, detail));
}
