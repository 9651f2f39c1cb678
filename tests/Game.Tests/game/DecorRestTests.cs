using Blokari.Core;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Input;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.game;

[Collection(MainThreadCollection.Name)]
public sealed class DecorRestTests
{
    /// <summary>Steps frames and compares each with the one before as the window host does, to say whether it would repaint.</summary>
    private sealed class Repaints(World world)
    {
        private readonly FrameRecording[] _frames = [new(world.Services.Fonts), new(world.Services.Fonts)];
        private readonly DirtyRegion _dirty = new();
        private int _next;

        public FrameChange Step(HeadlessHost host)
        {
            host.Step();
            var now = _frames[_next];
            var shown = _frames[1 - _next];
            _next = 1 - _next;
            SceneRenderer.Render(world, now);
            return FrameDiff.Compare(shown, now, _dirty);
        }

        /// <summary>Frames of the next <paramref name="seconds"/> that would repaint.</summary>
        public int Changed(HeadlessHost host, float seconds)
        {
            int changed = 0;
            for (int i = 0; i < seconds / HeadlessHost.DefaultFrameSeconds; i++)
                if (Step(host) != FrameChange.None) changed++;
            return changed;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_loops_rest_a_minute_after_the_last_input_and_the_next_tap_or_key_brings_them_back(bool tap)
    {
        using var host = new LevelFlowHost();
        var colors = new int[BoardRules.CellCount];
        for (int i = 0; i < colors.Length; i++) colors[i] = (BoardRules.Column(i) + BoardRules.Row(i)) % 2;
        colors[BoardRules.CellIndex(3, 2)] = colors[BoardRules.CellIndex(2, 2)];
        host.SetBoard(colors);
        var bubble = host.View.GetComponentInChildren<GameBubble>()!.items[0];
        host.StepUntil(() => bubble.IsClickable, 3f, "the shown bubble");
        var activity = host.World.InputActivity;
        var repaints = new Repaints(host.World);

        // Active: the hint points at its group and pulses, the bubble floats, the board shimmers.
        host.Host.Advance(GameController.HintIdleSeconds + 1f);
        Assert.True(host.Board.isHinting);
        var hinted = host.Board.HintedBlocks.ToArray();
        Assert.NotEmpty(hinted);
        var pulse = hinted[0].blockImg.transform;
        host.Host.Advance(DecorRest.RestSeconds - 2f - activity.SecondsSinceInput);
        var floatAt = bubble.root.anchoredPosition;
        Assert.True(repaints.Changed(host.Host, 1f) > 30, "the active screen stood still");
        Assert.NotEqual(floatAt, bubble.root.anchoredPosition);
        Assert.True(Shimmers(host, 1f), "no block shimmered");

        // Resting (a shimmer playing as it began may finish): nothing drawn changes, the hint still marks its group, at rest size.
        host.Host.Advance(DecorRest.RestSeconds - activity.SecondsSinceInput + 1f);
        repaints.Step(host.Host);
        Assert.Equal(0, repaints.Changed(host.Host, BlockItem.ShimmerMaxSeconds + 5f));
        Assert.True(host.Board.isHinting);
        Assert.Equal(hinted, host.Board.HintedBlocks);
        Assert.Equal(1f, pulse.localScale.X);
        floatAt = bubble.root.anchoredPosition;

        // The next input: the single block (7, 7) taken by a tap does nothing to the board.
        if (tap) host.Host.Tap(host.Cell(7, 7).transform);
        else host.Host.PressKey(Key.LeftShift);
        Assert.True(activity.SecondsSinceInput < DecorRest.RestSeconds);
        Assert.True(repaints.Changed(host.Host, 0.5f) > 15, "the loops did not come back");
        Assert.True(pulse.localScale.X < 0.95f, "the hint's pulse did not come back");
        Assert.NotEqual(floatAt, bubble.root.anchoredPosition);
        Assert.True(Shimmers(host, BlockItem.ShimmerMaxSeconds), "the shimmers did not come back");
        Assert.Equal(hinted, host.Board.HintedBlocks);
    }

    /// <summary>Steps until a block shimmers, at most the given seconds.</summary>
    private static bool Shimmers(LevelFlowHost host, float seconds)
    {
        for (float t = 0; t < seconds; t += HeadlessHost.DefaultFrameSeconds)
        {
            host.Host.Step();
            for (int i = 0; i < BoardRules.CellCount; i++)
                if (host.Board.GetPuzzleItem(BoardRules.Column(i), BoardRules.Row(i))!.shinningEffect is { IsPlaying: true }) return true;
        }
        return false;
    }
}
