using Blokari.Engine;
using Vexel.Ads;

namespace Vexel.UI;

/// <summary>
/// The view base of screens that carry ad slots (a banner, native cards): listed in <see cref="nativeAdTypes"/> by the
/// template, shown 0.5 s after the view enters, hidden when it exits, and a slot whose ad was not ready waits in
/// <see cref="checkShowList"/> and is shown in the first frame its ad is available.
/// </summary>
public abstract class AdBaseView : BaseView
{
    public const float ShowDelay = 0.5f;
    public const float CardReloadDelay = 1f;

    /// <summary>True between the view's enter and its exit.</summary>
    public bool hasEntered;

    /// <summary>Where ad content is placed; the view's own transform unless the template sets one.</summary>
    public RectTransform? adParent;

    /// <summary>The slots this view carries, set by its template.</summary>
    public List<NativeAdType> nativeAdTypes = new();

    /// <summary>The pending show after enter, or none.</summary>
    public Timer? nativeTimer;

    /// <summary>Slots waiting for their ad.</summary>
    public List<NativeAdType> checkShowList = new();

    private string ViewName => GetType().Name;

    public override void OnInit()
    {
        base.OnInit();
        adParent ??= transform;
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        hasEntered = true;
        if (nativeAdTypes.Count == 0) return;
        Timer.Cancel(nativeTimer);
        nativeTimer = Timer.Register(ShowDelay, () =>
        {
            nativeTimer = null;
            if (!gameObject.activeInHierarchy) return;
            foreach (var type in nativeAdTypes) ShowHideAd(type, true);
        }, autoDestroyOwner: this);
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        hasEntered = false;
        if (nativeAdTypes.Count == 0) return;
        Timer.Cancel(nativeTimer);
        nativeTimer = null;
        foreach (var type in nativeAdTypes) ShowHideAd(type, false);
    }

    public void ShowNaitve(NativeAdType adType)
    {
        if (nativeAdTypes.Contains(adType)) ShowHideAd(adType, true);
    }

    public void HideNative(NativeAdType adType, bool needUnReady = false)
    {
        if (nativeAdTypes.Contains(adType)) ShowHideAd(adType, false);
    }

    public bool IsShowing(NativeAdType adType) => adType == NativeAdType.Banner ? AdTool.Instance.IsBannerShow() : AdTool.Instance.IsNativeShowing(adType);

    public bool CanShowAd(NativeAdType adType) => adType == NativeAdType.Banner ? AdTool.Instance.IsBannerAvaiable() : AdTool.Instance.IsNativeAvaiable(adType);

    protected void ShowHideAd(NativeAdType type, bool isShow)
    {
        GameLog.Log("AdBase[" + ViewName + "] Call ShowHideAd:" + type + " isShow:" + isShow);
        if (isShow && !hasEntered)
        {
            GameLog.Log("AdBase[" + ViewName + "] Call ShowHideAd Cancel By NoEnter:" + type + " isShow:" + isShow);
            return;
        }
        bool shown = false;
        var tool = AdTool.Instance;
        if (type == NativeAdType.Banner)
        {
            if (isShow) shown = tool.ShowBannerDefault(source);
            else if (tool.IsBannerShow()) tool.HideBannerDefault(source);
        }
        else if (type is NativeAdType.BigCard or NativeAdType.MREC_Main or NativeAdType.MREC_Lang)
        {
            if (isShow) shown = tool.ShowNativeDefault(type, source, () => OnCardClosed(type));
            else if (tool.IsNativeShowing(type)) tool.HideNativeDefault(type, source);
        }
        if (!isShow) checkShowList.Remove(type);
        else if (!shown && !checkShowList.Contains(type)) checkShowList.Add(type);
    }

    private void OnCardClosed(NativeAdType type)
    {
        GameLog.Log("AdBase[" + ViewName + "] Call Ad Close:" + type);
        string requestSource = source;
        Timer.Register(CardReloadDelay, () => AdTool.Instance.RequestNative(type, requestSource));
    }

    protected override void Update()
    {
        if (nativeTimer is not null || checkShowList.Count == 0) return;
        for (int i = 0; i < checkShowList.Count; i++)
        {
            var type = checkShowList[i];
            if (!CanShowAd(type)) continue;
            checkShowList.RemoveAt(i--);
            ShowHideAd(type, true);
        }
    }
}
