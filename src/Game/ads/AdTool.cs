namespace Vexel.Ads;

/// <summary>The UI's ad slot kinds.</summary>
public enum NativeAdType
{
    None = 0,
    Banner = 1,
    BigCard = 4,
    MREC_Main = 5,
    MREC_Lang = 6,
}

/// <summary>The views' slot kinds turned into the ad manager's formats, one ad manager call each.</summary>
public sealed class AdTool : Singleton<AdTool>
{
    private AdTool() { }

    /// <summary>The ad format of the same name, ignoring case; <see cref="VxAdType.NONE"/> when there is none (a big card).</summary>
    public static VxAdType nativeType2VxAdType(NativeAdType type)
        => Enum.TryParse<VxAdType>(type.ToString(), ignoreCase: true, out var format) && type != NativeAdType.None ? format : VxAdType.NONE;

    private static AdManager Ads => AdManager.Instance;

    public bool ShowBannerDefault(string source) => Ads.showBannerAd(source);
    public void HideBannerDefault(string source) => Ads.hideBannerAd();
    public bool IsBannerShow() => Ads.isBannerShowing;
    public bool IsBannerAvaiable() => Ads.isBannerLoaded;
    public void RequestBannerDefault(string source, Action<bool>? action = null) => Ads.loadBannerAd(source, action);
    public bool ShowNativeDefault(NativeAdType adType, string source, Action? action) => Ads.showNative(nativeType2VxAdType(adType), source, action);
    public void HideNativeDefault(NativeAdType adType, string source, bool empty = false) => Ads.hideNative(nativeType2VxAdType(adType), source);
    public bool IsNativeShowing(NativeAdType adType) => Ads.IsNativeShowing(nativeType2VxAdType(adType));
    public bool IsNativeAvaiable(NativeAdType adType) => Ads.readyNative(nativeType2VxAdType(adType));
    public void RequestNative(NativeAdType adType, string source) => Ads.loadNative(nativeType2VxAdType(adType), source);
}
