/*
 * Exercises the animated button, the ad hooks, the grey-out and the key-frame animation without
 * any dialog around them. The constructor puts a canvas in the kit's world, and the helpers add a
 * button or an animated object beneath it. Time moves only when the host is stepped, so each wait
 * places a check at a chosen moment of a delay or animation. Button clicks are collected in a
 * list, which shows both missing and repeated actions.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Vexel.UI;
using AD_TYPE = Vexel.UI.AnimatedButton.AD_TYPE;

namespace Blokari.Game.Tests.ui.dialogs;

/// <summary>The animated button, the grey-out and the key-frame animation on a canvas of their own.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class WidgetTests : IDisposable
{
    private readonly DialogKit _kit = new();
    private readonly RectTransform _canvas;

    public WidgetTests()
    {
        var go = new GameObject(_kit.Host.World, "canvas");
        go.AddComponent<Canvas>();
        // The raycaster lets taps on the screen find the buttons of this canvas.
        go.AddComponent<GraphicRaycaster>();
        // Half of 1080 by 1920, the screen size the kit sets, so the canvas is centred on the
        // screen.
        go.transform.anchoredPosition = new Vector2(540, 960);
        go.transform.sizeDelta = new Vector2(1080, 1920);
        _canvas = go.transform;
    }

    public void Dispose() => _kit.Dispose();

    private AnimatedButton Button(out List<string> clicks)
    {
        var button = TemplateKit.Button("btn", _canvas, Vector2.Zero, 400, TemplateKit.ButtonKind.Primary, out _);
        // A lambda cannot capture an out parameter, so the listener writes to a local list that is
        // then handed out.
        var list = new List<string>();
        button.onClick.AddListener(() => list.Add("click"));
        clicks = list;
        _kit.Host.Step();
        return button;
    }

    [Fact]
    public void An_animated_button_tapped_twice_within_half_a_second_acts_once_and_again_after()
    {
        var button = Button(out var clicks);

        _kit.Tap(button);
        // The action is held back briefly after a tap: nothing has run at 0.05 s, and it has by
        // 0.25 s. The tap in between is swallowed.
        _kit.Wait(0.05f);
        Assert.Empty(clicks);
        _kit.Tap(button);
        _kit.Wait(0.2f);
        Assert.Equal(["click"], clicks);

        // Half a second after the first tap the button takes taps again.
        _kit.Wait(0.25f);
        // The waits add up to 0.05 + 0.2 + 0.25 = 0.5 s since the first tap, just enough for the
        // button to accept another one.
        _kit.Tap(button);
        _kit.Wait(0.2f);
        Assert.Equal(["click", "click"], clicks);
    }

    [Fact]
    public void Enabling_the_button_again_unblocks_it_and_drops_the_pending_action()
    {
        var button = Button(out var clicks);
        _kit.Tap(button);
        // Switching the object off and on happens before any frame passes, so the tap's action is
        // still pending when it is dropped.
        button.gameObject.SetActive(false);
        button.gameObject.SetActive(true);
        _kit.Wait(0.3f);
        Assert.Empty(clicks);

        // Only 0.3 s have passed since the first tap, so this one would be ignored if enabling had
        // not lifted the half-second block.
        _kit.Tap(button);
        _kit.Wait(0.2f);
        Assert.Equal(["click"], clicks);
    }

    private sealed class FakeAds : IViewAds
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The callback is kept and not run, which lets the test decide when the ad closes.
        /// </summary>
        public Action? Closed;

        public void ShowInterstitial(string source, Action? onClosed) { Calls.Add("interstitial:" + source); Closed = onClosed; }
        public void ShowVideo(string source, string failTip, Action? onClosed) { Calls.Add($"video:{source}:{failTip}"); Closed = onClosed; }
    }

    [Theory]
    [InlineData(AD_TYPE.插屏, "interstitial:place")]
    [InlineData(AD_TYPE.激励视频, "video:place:no_video_hints")]
    public void An_ad_button_acts_when_its_ad_closes(AD_TYPE kind, string expected)
    {
        var ads = new FakeAds();
        ViewAds.Current = ads;
        var button = Button(out var clicks);
        button.source = "place";
        button.SetAdType(kind);
        // Only the rewarded-video kind shows the icon; an interstitial button looks like a plain
        // one.
        Assert.Equal(kind == AD_TYPE.激励视频, button.icon!.activeSelf);

        _kit.Tap(button);
        _kit.Wait(0.2f);
        // The ad opens after the button's usual delay, with the button's source as its place. The
        // click is withheld until the ad reports that it closed.
        Assert.Equal([expected], ads.Calls);
        Assert.Empty(clicks);

        ads.Closed!();
        Assert.Equal(["click"], clicks);
    }

    [Fact]
    public void Without_an_ad_manager_an_interstitial_button_acts_and_a_video_button_shows_its_tip_only()
    {
        var interstitial = Button(out var clicks);
        interstitial.SetAdType(AD_TYPE.插屏);
        _kit.Tap(interstitial);
        _kit.Wait(0.2f);
        Assert.Equal(["click"], clicks);

        interstitial.SetAdType(AD_TYPE.激励视频);
        // Lets the half-second block from the first tap run out; otherwise the next tap would be
        // ignored and no tip would appear.
        _kit.Wait(0.5f);
        _kit.Tap(interstitial);
        _kit.Wait(0.2f);
        // The list still holds the one click from the interstitial case, so the video button has
        // not acted.
        Assert.Equal(["click"], clicks);
        var tip = Assert.IsType<TipContext>(_kit.Stack.PeekOrNull());
        // The text is read from the context on the stack, so the tip's view does not have to be
        // loaded.
        Assert.Equal(Vexel.LangProxy.getText(ViewAds.NoVideoTip), tip.content);
    }

    [Fact]
    public void Grey_out_greys_the_image_and_its_outlines_and_restores_them()
    {
        var image = TemplateKit.Picture(TemplateKit.Node("pic", _canvas), "btn_primary");
        var label = TemplateKit.Label(TemplateKit.Node("text", image.transform), bold: true, 40, new Color(1, 0, 0));
        TemplateKit.Stroke(label, new Color(0, 0, 1), 4);
        var outline = label.GetComponent<Outline>()!;

        var grays = UIGray.AddAllChild(image.transform);
        // One entry for the picture and one for the label; the outline is handled by the label's
        // entry and gets none of its own.
        Assert.Equal(2, grays.Count);
        foreach (var g in grays) g.SetGray(true);
        Assert.True(image.grayscale);
        // The label starts as pure red, with r at 1 and b at 0, so equal channels show that its
        // colour was changed. The picture is greyed through a flag instead.
        Assert.Equal(label.color.r, label.color.b);
        Assert.Equal(UIGray.OutlineGray, outline.effectColor);

        foreach (var g in grays) g.SetGray(false);
        Assert.False(image.grayscale);
        // The label and its outline return to their own colours, not to a common default.
        Assert.Equal(new Color(1, 0, 0), label.color);
        Assert.Equal(new Color(0, 0, 1), outline.effectColor);
    }

    private CommonAnimation Animation()
    {
        var go = new GameObject(_kit.Host.World, "anim");
        go.transform.SetParent(_canvas, false);
        return go.AddComponent<CommonAnimation>();
    }

    [Fact]
    public void A_channel_runs_through_its_keys_ends_with_its_callback_and_disables_the_object()
    {
        var anim = Animation();
        anim.isScale = true;
        anim.scales.AddRange([Vector3.One, new Vector3(2, 2, 1), new Vector3(3, 3, 1)]);
        anim.scaleTime = 1f;
        anim.isDisappear = true;
        anim.disType = CommonAnimation.DisType.Disable;
        int ended = 0;
        anim.scaleEndAction = () => ended++;

        anim.Play();
        _kit.Wait(0.5f);
        // Three keys split the second into two halves, so at 0.5 s the scale is at the middle key,
        // 2. The range allows for whole-frame steps.
        Assert.InRange(anim.transform.localScale.X, 1.9f, 2.1f);
        Assert.Equal(0, ended);
        _kit.Wait(0.6f);
        Assert.Equal(1, ended);
        // At 1.1 s the animation is over: the scale rests on the last key, the callback has run
        // once, and the object is switched off.
        Assert.Equal(3f, anim.transform.localScale.X, 3);
        Assert.False(anim.gameObject.activeSelf);
    }

    [Fact]
    public void A_channel_with_two_equal_keys_is_not_started_and_ping_pong_comes_back()
    {
        var anim = Animation();
        anim.isAlpha = true;
        anim.alphas.AddRange([0.5f, 0.5f]);
        anim.isSize = true;
        anim.sizes.AddRange([new Vector2(100, 100), new Vector2(200, 100)]);
        anim.isLoop = true;
        anim.isPingPong = true;

        anim.Play();
        // Alpha and size are both enabled, but the equal alpha keys leave nothing to animate, so
        // only the size channel counts.
        Assert.Equal(1, anim.StartedChannels);
        _kit.Wait(1.5f);
        // The window surrounds 150, midway between the widths 100 and 200, with room for frame
        // steps.
        Assert.InRange(anim.transform.sizeDelta.X, 140f, 160f);
        // The skipped alpha channel has not added a CanvasGroup to the object either.
        Assert.Null(anim.GetComponent<CanvasGroup>());

        anim.Stop();
        _kit.Host.Step();
        // Stopping puts the size back to the first key instead of leaving it where the loop was.
        Assert.Equal(new Vector2(100, 100), anim.transform.sizeDelta);
    }
}
