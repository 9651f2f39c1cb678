/*
 * Exercises UI that changes over time: particle effects, tweens and the memory cost of an idle
 * frame. Each test builds its own scene, moves the world clock by frames or seconds, then compares
 * component state and the last frame's draw calls with values worked out from lifetimes, rates and
 * durations. Nothing here waits in real time, so results depend on the simulated clock alone.
 */
using System.Numerics;
using Blokari.Engine.Rendering;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;

namespace Blokari.Engine.Tests.UI;

public class UIEffectTests
{
    [Fact]
    public void Burst_plays_out_then_finishes_and_destroys_its_object()
    {
        using var s = new UIScene();
        var fx = s.Add<ParticleEffect>("burst", new(500, 500), new(10, 10));
        // A fixed seed keeps the spread repeatable, which the distance check below relies on.
        fx.SetSeed(7);
        fx.burstCount = 12;
        fx.startLifetime = 0.5f;
        fx.duration = 0.2f;
        fx.startColor = Color.red;
        fx.endColor = Color.red.WithAlpha(0);
        fx.destroyOnFinish = true;
        int finished = 0;
        fx.Finished += () => finished++;

        s.Host.Step();
        Assert.True(fx.isPlaying);
        Assert.Equal(12, fx.particleCount);
        // Each live particle is one draw call, so the frame holds exactly the burst.
        Assert.Equal(12, s.Host.LastFrame.Calls.Count);
        // Particles fly out of the effect's position and fade.
        s.Host.StepFrames(10);
        Assert.All(s.Host.LastFrame.Calls, c => Assert.True(c.Color.a < 1f && c.Color.a > 0f));
        Assert.Contains(s.Host.LastFrame.Calls, c => Vector2.Distance(c.WorldRect.center, new Vector2(500, 500)) > 10);

        // This outlasts the 0.5 s lifetime, so the last particle dies, Finished fires once and the
        // object is destroyed. A destroyed component converts to false.
        s.Host.Advance(0.6f);
        Assert.Equal(0, fx.particleCount);
        Assert.Equal(1, finished);
        Assert.False(fx);
    }

    [Fact]
    public void Looping_rate_keeps_emitting_until_stopped()
    {
        using var s = new UIScene();
        var fx = s.Add<ParticleEffect>("shimmer", new(0, 0), new(100, 100));
        fx.burstCount = 0;
        fx.rateOverTime = 30;
        fx.loop = true;
        fx.startLifetime = 0.25f;
        fx.shape = EmitShape.Rect;
        s.Host.Advance(3f);
        Assert.True(fx.isPlaying);
        // At 30 particles a second living 0.25 s each, about 7.5 are alive at once; the range
        // allows for where the frame falls between emissions.
        Assert.InRange(fx.particleCount, 5, 9);
        fx.Stop();
        // Waits longer than one lifetime, so particles emitted before Stop have expired too.
        s.Host.Advance(0.3f);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void Fades_colour_and_slider_value_tween_on_the_world_clock()
    {
        using var s = new UIScene();
        var image = s.Image("img", Vector2.Zero, new(10, 10), Color.white);
        var group = image.gameObject.AddComponent<CanvasGroup>();
        var slider = s.Add<Slider>("slider", new(0, 100), new(100, 10));
        image.DOFade(0f, 1f).SetEase(Ease.Linear);
        group.DOFade(0.5f, 1f).SetEase(Ease.Linear);
        slider.DOValue(1f, 1f).SetEase(Ease.Linear);
        // Halfway through linear one-second tweens: alpha 1 to 0 gives 0.5, group alpha 1 to 0.5
        // gives 0.75, and the slider 0 to 1 gives 0.5.
        s.Host.Advance(0.5f);
        Assert.Equal(0.5, image.color.a, 0.02);
        Assert.Equal(0.75, group.alpha, 0.02);
        Assert.Equal(0.5, slider.value, 0.02);
        // The colour tween's target is the image, so the running fade can be killed through it.
        Assert.Equal(1, image.DOKill());
        image.DOColor(Color.red, 0.2f);
        s.Host.Advance(1f);
        Assert.Equal(Color.red, image.color);
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void A_settled_ui_frame_allocates_nothing()
    {
        using var s = new UIScene();
        s.World.Services.DefaultFont = UIScene.TestFont;
        var clicks = new List<string>();
        var (_, content) = UIWidgetTests.ScrollView(s, new(400, 400), 1200);
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 4;
        for (int i = 0; i < 8; i++)
        {
            var b = s.Button($"b{i}", Vector2.Zero, new(400, 100), clicks, content);
            var label = s.Add<Text>("label", Vector2.Zero, new(300, 80), b.transform);
            label.text = $"item <color=#FF0000>{i}</color>";
        }
        var bar = s.Image("bar", new(0, 600), new(300, 30), Color.green);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.4f;
        // These frames and the tap let first-time work, such as layout and text building, happen
        // before the measurement starts.
        s.Host.StepFrames(5);
        s.Host.Tap(new Vector2(200, 450));
        s.Host.StepFrames(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.StepFrames(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a hollow pass: a frame that drew nothing would allocate nothing either.
        Assert.True(s.Host.LastFrame.Calls.Count > 10);
        Assert.Equal(0, allocated);
    }
}
