/*
 * Follows the three reward bubbles of a level through fading in, being tapped and coming back.
 * LevelFlowHost supplies the running level and collects the red packet triggers; the tests step it
 * until a bubble reaches a state and then look at its alpha, flags and animator parameters. A
 * bubble has a callback given to Show, and the tests tell apart the pops that call it from those
 * that don't.
 */
using Blokari.Core;
using Blokari.Engine.Animation;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;

namespace Blokari.Game.Tests.game;

[Collection(MainThreadCollection.Name)]
public sealed class BubbleTests
{
    private static GameBubble Set(LevelFlowHost host) => host.View.GetComponentInChildren<GameBubble>()!;

    /// <summary>
    /// Judged by alpha alone, so a bubble counts as visible from the first frame of its fade.
    /// </summary>
    private static bool Visible(GameBubbleItem item) => item.RedImg.color.a > 0f;

    [Fact]
    public void A_round_fades_the_bubbles_in_one_after_the_other_and_each_is_tappable_once_shown()
    {
        using var host = new LevelFlowHost();
        var set = Set(host);
        Assert.Equal(3, set.items.Count);
        Assert.Equal(0.2f, set.CreateBetweenTime);
        set.StartRound();
        float start = host.Now;
        // Zero means not seen yet, so each time is stored once, in the first frame where the
        // condition holds.
        var fadeStart = new float[3];
        var tappable = new float[3];
        host.StepUntil(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                var item = set.items[i];
                if (fadeStart[i] == 0 && Visible(item)) fadeStart[i] = host.Now - start;
                if (tappable[i] == 0 && item.IsClickable) tappable[i] = host.Now - start;
                // Fading in, it cannot be tapped.
                if (Visible(item) && item.RedImg.color.a < 1f) Assert.False(item.IsClickable);
            }
            return tappable[2] > 0;
        }, 3f, "the third bubble");

        for (int i = 0; i < 3; i++)
        {
            // Bubbles start 0.2, 0.4 and 0.6 s after the creation delay. The ranges allow for
            // times being seen only at frame ends.
            float expected = set.CreateDelayTime + (i + 1) * 0.2f;
            Assert.InRange(fadeStart[i], expected - 1e-4f, expected + 2 * LevelFlowHost.Frame);
            Assert.InRange(tappable[i], expected + GameBubbleItem.FadeSeconds - LevelFlowHost.Frame, expected + GameBubbleItem.FadeSeconds + 2 * LevelFlowHost.Frame);
            Assert.Equal(i, set.items[i].index);
            Assert.True(set.items[i].isActive);
            Assert.True(set.items[i].BubbleAnim.GetBool(GameBubbleItem.IsShowingParameter));
            // Only the size of the speed is fixed; its sign may be either.
            Assert.Equal(1f, MathF.Abs(set.items[i].BubbleAnim.GetFloat(GameBubbleItem.SpeedParameter)));
        }
    }

    [Fact]
    public void Tapping_a_bubble_sends_one_red_packet_and_it_comes_back_at_the_next_level()
    {
        using var host = new LevelFlowHost();
        var item = Set(host).items[1];
        host.StepUntil(() => item.IsClickable, 3f, "the shown bubble");
        int popped = 0;
        // Showing the bubble again with no delay is how the test attaches its own callback. The
        // fade starts over, so it must wait again until the bubble is tappable.
        item.Show(0f, () => popped++);
        host.StepUntil(() => item.IsClickable, 1f, "the shown bubble");

        host.Host.Tap(item.transform);
        host.Host.Step();
        Assert.Equal([COIN_FROM.气泡红包], host.Triggers);
        Assert.Equal(1, popped);
        Assert.False(item.isActive);
        Assert.False(item.IsClickable);
        Assert.False(Visible(item));
        Assert.False(item.BubbleAnim.GetBool(GameBubbleItem.IsShowingParameter));
        // A tap on the hidden bubble must do nothing, and 60 frames give a late trigger time to
        // appear.
        host.Host.Tap(item.transform);
        host.Host.StepFrames(60);
        Assert.Single(host.Triggers);

        host.View.PlayNext();
        host.StepUntil(() => item.IsClickable, 3f, "the bubble of the next level");
        Assert.True(item.isActive);
        host.Host.Tap(item.transform);
        host.Host.Step();
        Assert.Equal(2, host.Triggers.Count);
        // The count stays at 1 because the next level shows the bubble anew, without the callback
        // given earlier.
        Assert.Equal(1, popped);
    }

    [Fact]
    public void A_bubble_popped_by_another_component_keeps_its_callback()
    {
        using var host = new LevelFlowHost();
        var item = Set(host).items[0];
        // The third bubble is the last to appear, so waiting for it ensures the opening round
        // can't interfere with the Show below.
        host.StepUntil(() => Set(host).items[2].IsClickable, 3f, "the first round");
        int popped = 0;
        item.Show(0f, () => popped++);
        // No frame runs between Show and this call, so the bubble is popped before its new fade
        // has advanced. The packet is still sent, but the callback is not called.
        item.OnClick(clickCallByOther: true);
        Assert.Equal(0, popped);
        Assert.Equal([COIN_FROM.气泡红包], host.Triggers);
        // Its fade was stopped with it: it stays hidden.
        host.Host.StepFrames(60);
        Assert.False(Visible(item));
        Assert.False(item.IsClickable);
    }
}
