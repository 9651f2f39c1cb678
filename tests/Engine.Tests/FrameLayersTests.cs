using System.Numerics;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.Tests;

public class FrameLayersTests
{
    private static readonly Texture Board = new("board", 4, 4, new byte[64]);
    private static readonly Texture Block = new("block", 2, 2, new byte[16]);
    private static readonly Texture Glow = new("glow", 2, 2, new byte[16]);

    private const int Steady = 3;

    /// <summary>A board, a still block, a block that bobs (at <paramref name="bob"/>), a glow over the bobbing one and a far badge.</summary>
    private static FrameRecording Frame(float bob, FrameRecording? before)
    {
        var r = new FrameRecording(new HeadlessFontMetrics());
        r.Begin(540, 960, Color.black);
        r.DrawTexture(Board, new Rect(0, 0, 4, 4), new Rect(0, 0, 540, 960), Matrix3x2.Identity, Color.white);
        r.DrawTexture(Block, new Rect(0, 0, 2, 2), new Rect(0, 0, 50, 50), Matrix3x2.CreateTranslation(100, 100), Color.white);
        r.DrawTexture(Block, new Rect(0, 0, 2, 2), new Rect(0, 0, 50, 50), Matrix3x2.CreateTranslation(300, 100 + bob), Color.white);
        r.PushClip(new Rect(0, 0, 540, 480));
        r.DrawTexture(Glow, new Rect(0, 0, 2, 2), new Rect(0, 0, 80, 80), Matrix3x2.CreateTranslation(290, 90), Color.white);
        r.PopClip();
        r.DrawTexture(Glow, new Rect(0, 0, 2, 2), new Rect(0, 0, 40, 40), Matrix3x2.CreateTranslation(450, 850), Color.white);
        r.End();
        if (before is not null) FrameDiff.Compare(before, r, new DirtyRegion());
        return r;
    }

    /// <summary>Frames in which only the third draw bobs, the last one returned.</summary>
    private static FrameRecording Run(int frames)
    {
        FrameRecording? last = null;
        for (int i = 0; i < frames; i++) last = Frame(i % 2, last);
        return last!;
    }

    private static List<string> Names(RecordingRenderer r) => r.Calls.Select(c => c.Texture!.name).ToList();

    [Fact]
    public void Still_draws_go_under_and_a_still_draw_over_a_moving_one_stays_above_it()
    {
        var frame = Run(Steady + 2);
        var under = new FrameRecording(new HeadlessFontMetrics());
        Assert.True(frame.SplitStatic(under, Steady, maxMoving: 8));

        var layer = new RecordingRenderer();
        under.Replay(layer);
        // The glow is still, but it lies over the bobbing block: it must be drawn after it, not in the layer.
        Assert.Equal(["board", "block", "glow"], Names(layer));
        Assert.Equal(450, layer.Calls[2].World.M31); // the far glow, over nothing that moves

        var moving = new RecordingRenderer();
        frame.ReplayMoving(moving, new Rect(280, 80, 120, 120));
        Assert.Equal(["block", "glow"], Names(moving));
        Assert.Equal(Color.clear, moving.Clear);
        Assert.Equal(new Rect(0, 0, 540, 480), moving.Calls[1].Clip);
    }

    [Fact]
    public void Before_draws_have_been_still_long_enough_everything_moves_and_too_many_moving_draws_give_up()
    {
        var under = new FrameRecording(new HeadlessFontMetrics());
        Assert.True(Run(Steady - 1).SplitStatic(under, Steady, maxMoving: 8));
        var layer = new RecordingRenderer();
        under.Replay(layer);
        Assert.Empty(layer.Calls);

        var frame = Run(1);
        Assert.False(frame.SplitStatic(under, Steady, maxMoving: 3));
        // Nothing stays marked as under: a replay of what moves is the whole frame.
        var moving = new RecordingRenderer();
        frame.ReplayMoving(moving, frame.View);
        Assert.Equal(5, moving.Calls.Count);
    }

    [Fact]
    public void A_still_cell_beside_a_moving_one_goes_under_and_one_over_its_pixels_does_not()
    {
        // A pulsing cell, then a cell that only touches it, then a badge that reaches over its pixels.
        FrameRecording Cells(int frame, FrameRecording? before)
        {
            var r = new FrameRecording(new HeadlessFontMetrics());
            r.Begin(540, 960, Color.black);
            float s = frame % 2 == 0 ? 1f : 0.9f;
            r.DrawTexture(Block, new Rect(0, 0, 2, 2), new Rect(-25, -25, 50, 50), Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(125, 125), Color.white);
            r.DrawTexture(Block, new Rect(0, 0, 2, 2), new Rect(0, 0, 50, 50), Matrix3x2.CreateTranslation(150, 100), Color.white);
            r.DrawTexture(Glow, new Rect(0, 0, 2, 2), new Rect(0, 0, 20, 20), Matrix3x2.CreateTranslation(140, 140), Color.white);
            r.End();
            if (before is not null) FrameDiff.Compare(before, r, new DirtyRegion());
            return r;
        }
        FrameRecording? last = null;
        for (int i = 0; i < Steady + 2; i++) last = Cells(i, last);
        var under = new FrameRecording(new HeadlessFontMetrics());
        Assert.True(last!.SplitStatic(under, Steady, maxMoving: 8));
        var layer = new RecordingRenderer();
        under.Replay(layer);
        Assert.Equal(["block"], Names(layer));
        Assert.Equal(150, layer.Calls[0].World.M31);
        var moving = new RecordingRenderer();
        last.ReplayMoving(moving, new Rect(90, 90, 70, 70));
        Assert.Equal(["block", "glow"], Names(moving));
    }
}
