/*
 * Checks how a view's native ad slots follow its life on screen. Dialog builds a view with the
 * wanted slots; the tests then call OnEnter, OnPause, OnResume and OnExit by hand and step frames
 * in between, because slots react over time. A slot that cannot show yet stays in the view's
 * checkShowList until its ad is there.
 */
using Blokari.Engine;
using Blokari.Game.Tests.util;
using Vexel.Ads;
using Vexel.UI;

namespace Blokari.Game.Tests.ads;

[Collection(MainThreadCollection.Name)]
public sealed class AdSlotTests : IDisposable
{
    private readonly AdWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Empty on purpose for the tests: the slot behaviour they exercise is inherited from
    /// DialogBase.
    /// </summary>
    private sealed class SlotDialog : DialogBase { }

    private sealed class SlotContext() : BaseContext(new UIType("Tests/Ads/SlotDialog", CanvansConfig.DIALOG_CANVANS_CONFIG));

    private (SlotDialog View, SlotContext Context) Dialog(params NativeAdType[] slots)
    {
        var go = new GameObject(_w.World, "SlotDialog");
        var view = go.AddComponent<SlotDialog>();
        // Slots and source are filled in before EnsureInitialized; the source comes back as a
        // property of the ad request events.
        view.nativeAdTypes.AddRange(slots);
        view.source = "slot_dialog";
        view.EnsureInitialized();
        return (view, new SlotContext());
    }

    /// <summary>
    /// Asks the surface what is drawn, while isBannerShowing is the manager's own state; the tests
    /// check both so that the two cannot drift apart.
    /// </summary>
    private bool BannerOnScreen => _w.Surface.Inline.ContainsKey("Banner");

    [Fact]
    public void A_banner_slot_shows_half_a_second_after_enter_and_not_at_all_when_left_sooner()
    {
        _w.InitAds();
        var (view, context) = Dialog(NativeAdType.Banner);
        view.OnEnter(context);
        _w.Advance(0.4f);
        Assert.False(_w.Ads.isBannerShowing);
        view.OnExit(context);
        // The half second since OnEnter is long past by now, so a show that the exit failed to
        // cancel would be visible.
        _w.Advance(1);
        Assert.False(_w.Ads.isBannerShowing);

        view.OnEnter(context);
        _w.Advance(0.6f);
        Assert.True(_w.Ads.isBannerShowing);
        Assert.True(BannerOnScreen);
        view.OnExit(context);
        _w.Advance(0.2f);
        Assert.False(BannerOnScreen);
    }

    [Fact]
    public void A_dialog_over_the_view_hides_its_banner_until_it_resumes()
    {
        _w.InitAds();
        var (view, context) = Dialog(NativeAdType.Banner, NativeAdType.BigCard);
        view.OnEnter(context);
        _w.Advance(0.6f);
        Assert.True(_w.Ads.isBannerShowing);
        view.OnPause(context);
        _w.Advance(0.2f);
        Assert.False(_w.Ads.isBannerShowing);
        Assert.False(BannerOnScreen);
        view.OnResume(context);
        // 0.2 s is enough here, so resuming does not repeat the half-second wait of entering.
        _w.Advance(0.2f);
        Assert.True(_w.Ads.isBannerShowing);
        Assert.True(BannerOnScreen);
        // A big card asks for format NONE, which no network of ours serves: it only waits.
        Assert.Equal([NativeAdType.BigCard], view.checkShowList);
    }

    [Fact]
    public void A_slot_without_an_ad_waits_and_shows_in_the_first_frame_its_ad_is_there()
    {
        // No ad is loaded at the start, so the slot finds nothing when its half second is over.
        _w.InitAds(loadAdOnInit: false);
        var (view, context) = Dialog(NativeAdType.Banner);
        view.OnEnter(context);
        _w.Advance(0.6f);
        Assert.Equal([NativeAdType.Banner], view.checkShowList);
        _w.Ads.loadBannerAd("later");
        int frames = 0;
        while (!_w.Ads.isBannerLoaded && frames++ < 100) _w.Main.Host.Step();
        // The load lands on the main thread's queue, which runs before the views' frame step: shown in that very frame.
        Assert.True(_w.Ads.isBannerShowing);
        Assert.Empty(view.checkShowList);
    }

    [Fact]
    public void A_card_closed_by_the_player_is_asked_for_again_a_second_later()
    {
        _w.InitAds();
        // Loaded under another source, so the search for "slot_dialog" requests below does not
        // find this one.
        _w.Ads.loadNative(VxAdType.MREC_Main, "pre");
        _w.Advance(0.5f);
        var (view, context) = Dialog(NativeAdType.MREC_Main);
        view.OnEnter(context);
        _w.Advance(0.6f);
        Assert.True(_w.Ads.IsNativeShowing(VxAdType.MREC_Main));
        _w.Surface.Inline["MREC_Main"].closeButton!.onClick.Invoke();
        _w.Advance(0.5f);
        Assert.False(_w.Ads.IsNativeShowing(VxAdType.MREC_Main));
        Assert.DoesNotContain(_w.Events, e => e.Name == "AD_Request_MREC" && (string)e.Properties["source"] == "slot_dialog");
        // Brings the time since the close to 1.2 s, past the one-second wait; at 0.5 s there was
        // no request yet.
        _w.Advance(0.7f);
        Assert.Contains(_w.Events, e => e.Name == "AD_Request_MREC" && (string)e.Properties["source"] == "slot_dialog");
    }
}
