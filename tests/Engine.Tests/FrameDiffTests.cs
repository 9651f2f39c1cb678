/*
 * Checks how a recorded frame is compared with the one before it, replayed whole or in part, and
 * how the changed area is kept as a few rects. In FrameDiffTests, Frame builds a Scene, lets the
 * test alter it and records it through Draw. Compare then fills the shared Dirty region, which
 * DirtyRects reads, so DirtyRects must follow the comparison it is about. The other two classes
 * measure allocations over many frames and test DirtyRegion on its own, first as parts are added
 * and then as MakeDisjoint removes their overlaps.
 */
using System.Numerics;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.Tests;

public class FrameDiffTests
{
    private static readonly Texture Board = new("board", 4, 4, new byte[64]);
    private static readonly Texture Block = new("block", 2, 2, new byte[16]);
    private static readonly Font Sans = new("sans", [new byte[] { 0 }]);

    /// <summary>A 540 × 960 frame: a full-view board, two blocks, a clipped label; <paramref name="change"/> alters it.</summary>
    private static FrameRecording Frame(Action<Scene>? change = null)
    {
        // A new Scene for each frame keeps one test's change out of the frame it is compared with.
        var scene = new Scene();
        change?.Invoke(scene);
        var recording = new FrameRecording(new HeadlessFontMetrics());
        Draw(recording, scene);
        return recording;
    }

    /// <summary>
    /// Takes the interface, so the same submissions can go into a recording or straight to a
    /// RecordingRenderer, which is how a replay is checked against direct drawing.
    /// </summary>
    private static void Draw(IRenderer r, Scene scene)
    {
        r.Begin(540, 960, scene.Clear);
        r.DrawTexture(Board, new Rect(0, 0, 4, 4), new Rect(0, 0, 540, 960), Matrix3x2.Identity, scene.BoardTint);
        foreach (var (texture, at) in scene.Order)
            r.DrawTexture(texture, new Rect(0, 0, 2, 2), new Rect(0, 0, 50, 50), Matrix3x2.CreateTranslation(at), scene.Tint);
        r.PushClip(scene.Clip);
        r.DrawText(Sans, 20, scene.Label, new Vector2(0, 20), Matrix3x2.CreateTranslation(200, 800), Color.white);
        r.PopClip();
        r.End();
    }

    private sealed class Scene
    {
        public Color Clear = Color.black;
        public Color Tint = Color.white;
        public Color BoardTint = Color.white;
        public string Label = "Level 1";
        /// <summary>
        /// Spans y 700 to 960, so the label placed at (200, 800) shows unless a test moves or
        /// narrows the clip.
        /// </summary>
        public Rect Clip = new(0, 700, 540, 260);
        public List<(Texture, Vector2)> Order = [(Block, new Vector2(100, 100)), (Block, new Vector2(300, 100))];
    }

    [Fact]
    public void The_same_frame_again_draws_nothing()
    {
        Assert.Equal(FrameChange.None, Compare(Frame(), Frame()));
    }

    /// <summary>
    /// One region serves all comparisons here. The exact rect lists expected below hold only if a
    /// comparison replaces what the last one left.
    /// </summary>
    private static readonly DirtyRegion Dirty = new();

    private static FrameChange Compare(FrameRecording? before, FrameRecording now) => FrameDiff.Compare(before, now, Dirty);

    /// <summary>
    /// Sorted by x because the order inside the region is not under test; the expected lists are
    /// written from left to right.
    /// </summary>
    private static List<Rect> DirtyRects() => Enumerable.Range(0, Dirty.Count).Select(i => Dirty[i]).OrderBy(r => r.x).ToList();

    [Theory]
    [InlineData("moved", "299 99 352 151")]      // the old and the new place of the second block, a pixel around, as one
    [InlineData("tinted", "99 99 151 151|299 99 351 151")] // both blocks, far apart: two parts
    [InlineData("added", "399 499 451 551")]
    [InlineData("removed", "299 99 351 151")]
    [InlineData("relabelled", "193 789 277 827")] // the label's measured box with room for overhangs
    public void A_changed_draw_dirties_where_it_was_and_where_it_is(string what, string parts)
    {
        var now = Frame(s =>
        {
            switch (what)
            {
                // The block covered x 300 to 350 and now covers 301 to 351; with the pixel of
                // margin that gives 299 to 352, and 99 to 151 in y.
                case "moved": s.Order[1] = (Block, new Vector2(301, 100)); break;
                // Reaches both blocks but not the board, which has its own tint; a tinted board
                // would dirty the whole view.
                case "tinted": s.Tint = new Color(1, 0.5f, 0.5f); break;
                case "added": s.Order.Add((Block, new Vector2(400, 500))); break;
                // The label becomes the third draw instead of the fourth, yet only the lost
                // block's rect is expected, so draws cannot be paired by index alone.
                case "removed": s.Order.RemoveAt(1); break;
                case "relabelled": s.Label = "Level 2"; break;
            }
        });
        Assert.Equal(FrameChange.Part, Compare(Frame(), now));
        var expected = parts.Split('|').Select(p => p.Split(' ').Select(float.Parse).ToArray()).Select(v => Rect.MinMax(v[0], v[1], v[2], v[3]));
        Assert.Equal(expected, DirtyRects());
    }

    [Fact]
    public void Unchanged_draws_that_swap_places_repaint_everything()
    {
        // Each draw still has an equal one in the other frame, so none is new or gone and only the
        // order differs. Order decides what lies on top, hence the full repaint.
        var swapped = Frame(s => s.Order = [(Block, new Vector2(300, 100)), (Block, new Vector2(100, 100))]);
        Assert.Equal(FrameChange.All, Compare(Frame(), swapped));
        // also while something else changes elsewhere
        var both = Frame(s =>
        {
            s.Order = [(Block, new Vector2(300, 100)), (Block, new Vector2(100, 100))];
            s.Label = "Level 2";
        });
        // A new label alone gives Part, as the relabelled case shows, so the swap must be what
        // raises this to All.
        Assert.Equal(FrameChange.All, Compare(Frame(), both));
    }

    [Fact]
    public void A_draw_that_changes_outside_its_clip_dirties_nothing()
    {
        // Ends at (100, 100), far from the label at (200, 800). Both frames use it, so the clip
        // itself is no difference.
        var clippedAway = new Rect(0, 0, 100, 100);
        Assert.Equal(FrameChange.None, Compare(Frame(s => s.Clip = clippedAway), Frame(s =>
        {
            s.Clip = clippedAway;
            s.Label = "Level 2";
        })));

        // A narrower clip changes the label's pixels.
        Assert.Equal(FrameChange.Part, Compare(Frame(), Frame(s => s.Clip = new Rect(0, 700, 210, 260))));
    }

    [Fact]
    public void A_changed_pixel_buffer_is_a_change()
    {
        var pixels = new Texture("pixels", 2, 2, new byte[16]);
        var before = Frame(s => s.Order.Add((pixels, new Vector2(10, 10))));
        // The bytes stay the same, so the mark alone has to count as the change. Both frames hold
        // the same Texture object, so the first recording must have kept the texture's state from
        // when it was drawn.
        pixels.MarkPixelsChanged();
        var after = Frame(s => s.Order.Add((pixels, new Vector2(10, 10))));
        Assert.Equal(FrameChange.Part, Compare(before, after));
        // The quad covers 10 to 60 on both axes, plus a pixel on each side.
        Assert.Equal([Rect.MinMax(9, 9, 61, 61)], DirtyRects());
    }

    [Fact]
    public void A_first_frame_an_unfinished_one_a_new_clear_or_a_large_change_is_drawn_whole()
    {
        Assert.Equal(FrameChange.All, Compare(null, Frame()));
        // Begun but never ended, so it cannot stand for what is on screen.
        var unfinished = new FrameRecording(new HeadlessFontMetrics());
        unfinished.Begin(540, 960, Color.black);
        Assert.Equal(FrameChange.All, Compare(unfinished, Frame()));
        Assert.Equal(FrameChange.All, Compare(Frame(), Frame(s => s.Clear = Color.white)));
        // The board fills the 540 × 960 view, so its change leaves no smaller part to draw.
        Assert.Equal(FrameChange.All, Compare(Frame(), Frame(s => s.BoardTint = Color.black)));
    }

    [Fact]
    public void A_replay_submits_the_frame_as_recorded()
    {
        var direct = new RecordingRenderer();
        Draw(direct, new Scene());
        var replayed = new RecordingRenderer();
        Frame().Replay(replayed);
        // The board, two blocks and the label; pushing and popping the clip adds no call.
        Assert.Equal(4, replayed.Calls.Count);
        Assert.Equal(direct.Calls, replayed.Calls);
        Assert.Equal(Color.black, replayed.Clear);
    }

    /// <summary>
    /// Sixteen bytes are 2 × 2 pixels of four channels, so every alpha is 255.
    /// </summary>
    private static readonly Texture Opaque = new("opaque", 2, 2, Enumerable.Repeat((byte)255, 16).ToArray());

    [Theory]
    [InlineData("covering", true)]
    [InlineData("see-through picture", false)]
    [InlineData("faded", false)]
    [InlineData("rotated", false)]
    [InlineData("clipped inside the part", false)]
    [InlineData("smaller than the part", false)]
    public void A_part_replays_only_from_the_last_opaque_picture_that_covers_it_whole(string cover, bool skips)
    {
        // A panel over the left half of the view, a block on it; the part is a rect around the block.
        var panelTexture = cover == "see-through picture" ? Block : Opaque;
        var panelColor = cover == "faded" ? Color.white.WithAlpha(0.99f) : Color.white;
        // So slight a turn about the panel's centre shifts its edges by less than 5 pixels, and it
        // would still cover the part. Any rotation is expected to rule a picture out as cover.
        var panelWorld = cover == "rotated" ? Matrix3x2.CreateRotation(0.01f, new Vector2(135, 480)) : Matrix3x2.Identity;
        // Ends at x 120, while the part reaches 151.
        var panelLocal = cover == "smaller than the part" ? new Rect(0, 0, 120, 960) : new Rect(0, 0, 270, 960);
        var frame = new FrameRecording(new HeadlessFontMetrics());
        frame.Begin(540, 960, Color.black);
        frame.DrawTexture(Board, new Rect(0, 0, 4, 4), new Rect(0, 0, 540, 960), Matrix3x2.Identity, Color.white);
        // The clip ends at x 100 and the part runs from 99 to 151, so the panel hides only a
        // sliver of it. It is popped before the block is drawn, leaving the block unclipped.
        if (cover == "clipped inside the part") frame.PushClip(new Rect(0, 0, 100, 960));
        frame.DrawTexture(panelTexture, new Rect(0, 0, 2, 2), panelLocal, panelWorld, panelColor);
        if (cover == "clipped inside the part") frame.PopClip();
        frame.DrawTexture(Block, new Rect(0, 0, 2, 2), new Rect(0, 0, 50, 50), Matrix3x2.CreateTranslation(100, 100), Color.white);
        frame.End();

        var replayed = new RecordingRenderer();
        frame.Replay(replayed, Rect.MinMax(99, 99, 151, 151));
        // Board, panel and block make three; starting from the panel leaves out the board.
        Assert.Equal(skips ? 2 : 3, replayed.Calls.Count);
        Assert.Equal(skips ? Opaque : Board, replayed.Calls[0].Texture);
        // With the panel covering the whole part no background shows, so the clear is transparent;
        // otherwise the frame's own black is used.
        Assert.Equal(skips ? 0f : 1f, replayed.Clear.a);

        // The whole view is covered by none of them: drawn in full, on the clear.
        frame.Replay(replayed);
        // Three and not the sum of both replays: the renderer's list starts over with each one.
        Assert.Equal(3, replayed.Calls.Count);
        Assert.Equal(Color.black, replayed.Clear);
    }

    [Fact]
    public void A_texture_is_opaque_while_every_pixel_is()
    {
        var pixels = Enumerable.Repeat((byte)255, 16).ToArray();
        var texture = new Texture("t", 2, 2, pixels);
        // Reading the answer before the change as well would expose one that is remembered and not
        // dropped by the mark.
        Assert.True(texture.IsOpaque);
        // Byte 7 is the alpha of the second pixel. The texture has to see this write, so it must
        // read the caller's array and not a private copy.
        pixels[7] = 254;
        texture.MarkPixelsChanged();
        Assert.False(texture.IsOpaque);
    }
}

public class FrameRecordingAllocationTests
{
    [Fact]
    public void Recording_and_comparing_a_steady_frame_allocates_nothing()
    {
        var texture = new Texture("t", 2, 2, new byte[16]);
        var font = new Font("f", [new byte[] { 0 }]);
        var a = new FrameRecording(new HeadlessFontMetrics());
        var b = new FrameRecording(new HeadlessFontMetrics());
        var dirty = new DirtyRegion();
        // Lays 300 quads in 10 columns and 30 rows. Only number 7 moves, by 0 to 4 pixels down, so
        // the comparison has a real difference to work on while the number of draws stays the
        // same.
        void Draw(FrameRecording r, int frame)
        {
            r.Begin(540, 960, Color.black);
            for (int i = 0; i < 300; i++)
                r.DrawTexture(texture, new Rect(0, 0, 2, 2), new Rect(0, 0, 40, 40), Matrix3x2.CreateTranslation(i % 10 * 50, i / 10 * 30 + (i == 7 ? frame % 5 : 0)), Color.white);
            r.PushClip(new Rect(0, 0, 540, 200));
            r.DrawText(font, 20, "Level 1", new Vector2(10, 30), Matrix3x2.Identity, Color.white);
            r.PopClip();
            r.End();
        }
        long before = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            // The first 100 frames let buffers grow and code get compiled; only the later 100 are
            // measured.
            if (frame == 100) before = GC.GetAllocatedBytesForCurrentThread();
            // The two recordings take turns: one is overwritten while the other still holds the
            // previous frame.
            var (now, shown) = frame % 2 == 0 ? (a, b) : (b, a);
            Draw(now, frame);
            FrameDiff.Compare(shown, now, dirty);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class DirtyRegionTests
{
    /// <summary>
    /// Two 50 × 50 rects 10 apart cover 5000 pixels and their union 5500, a small excess that is
    /// accepted. The overlapping corners would grow from 4900 to 8100 and the L from 27500 to
    /// 90000, so those stay apart.
    /// </summary>
    [Theory]
    [InlineData("0 0 50 50|60 0 110 50", "0 0 110 50")]                 // near: joined
    [InlineData("0 0 50 50|1 1 51 51", "0 0 51 51")]                    // a draw's old and new place: joined
    [InlineData("0 0 300 50|0 0 50 300", "0 0 300 50|0 0 50 300")]     // an L: two strips, overlapping at the corner
    [InlineData("0 0 50 50|40 40 90 90", "0 0 50 50|40 40 90 90")]     // corners overlapping: the union would repaint more
    [InlineData("0 0 50 50|0 0 0 10", "0 0 50 50")]                     // empty: ignored
    [InlineData("0 0 50 50|400 400 450 450", "0 0 50 50|400 400 450 450")] // far: apart
    public void Parts_join_where_one_rect_repaints_less_than_two(string added, string expected)
    {
        var region = new DirtyRegion();
        foreach (var r in Rects(added)) region.Add(r);
        // Both sides are sorted by x and then width, since the order of the parts is free; the two
        // strips of the L share x 0 and need the width to tell them apart.
        Assert.Equal(Rects(expected).OrderBy(r => (r.x, r.width)), Enumerable.Range(0, region.Count).Select(i => region[i]).OrderBy(r => (r.x, r.width)));
    }

    [Fact]
    public void Too_many_parts_are_joined_down_to_the_limit_and_cover_every_change()
    {
        var region = new DirtyRegion();
        // Eight columns and five rows, 200 apart, leave gaps of 150 between the rects.
        var many = Enumerable.Range(0, 40).Select(i => new Rect(i % 8 * 200, 1000 + i / 8 * 200, 50, 50)).ToList();
        foreach (var r in many) region.Add(r);
        Assert.Equal(DirtyRegion.MaxRects, region.Count);
        var rects = Enumerable.Range(0, region.Count).Select(i => region[i]).ToList();
        // An intersection equal to the change itself means that one part holds it whole, not
        // several parts between them.
        Assert.All(many, r => Assert.Contains(rects, k => k.Intersect(r) == r));
    }

    [Theory]
    [InlineData("0 0 300 50|0 0 50 300")]                  // an L overlapping at the corner
    [InlineData("0 0 50 50|40 40 90 90")]                  // corners overlapping
    [InlineData("0 0 100 100|20 20 60 60")]                // one inside another
    [InlineData("0 0 100 20|0 10 100 30|0 25 100 40")]     // a stack of overlapping strips
    [InlineData("0 0 30 30|100 0 130 30|20 10 110 20")]    // a bar across two squares
    [InlineData("0 0 50 50|50 0 100 50")]                  // touching only: left as they are
    public void Disjoint_parts_cover_exactly_the_same_pixels_once(string added)
    {
        var region = new DirtyRegion();
        var rects = Rects(added).ToList();
        // Added past the joining, as the diff leaves them.
        foreach (var r in rects) region.Add(r);
        // Read back from the region and not taken from the input, because Add may already have
        // joined some of them.
        var before = Enumerable.Range(0, region.Count).Select(i => region[i]).ToList();
        region.MakeDisjoint();
        Assert.True(region.IsDisjoint);
        var after = Enumerable.Range(0, region.Count).Select(i => region[i]).ToList();
        // Runs one pixel past the coordinates used, which lie between 0 and 300, so spill over the
        // edges is caught too.
        for (int y = -1; y < 301; y++)
            for (int x = -1; x < 301; x++)
            {
                var pixel = new Rect(x, y, 1, 1);
                bool covered = before.Any(r => r.Overlaps(pixel));
                // Rects that only share an edge must not count as overlapping, or pixels beside a
                // cut would be counted twice.
                Assert.Equal(covered ? 1 : 0, after.Count(r => r.Overlaps(pixel)));
            }
        // If no pair overlapped to begin with, the parts must come out unchanged and in the same
        // order. Skipping i + 1 tests each pair once and no rect against itself.
        if (!before.Where((a, i) => before.Skip(i + 1).Any(a.Overlaps)).Any()) Assert.Equal(before, after);
    }

    [Fact]
    public void Disjoint_parts_of_overlapping_rects_allocate_nothing()
    {
        var region = new DirtyRegion();
        void Fill()
        {
            region.Clear();
            for (int i = 0; i < 10; i++) region.Add(new Rect(i * 120, i * 7, 90 + i, 200));
            // Crosses all ten rects: they start at y 0 to 63 and are 200 high, while the bar spans
            // y 50 to 70, so every run has overlaps to cut.
            region.Add(new Rect(0, 50, 1300, 20));
            region.MakeDisjoint();
        }
        // Run once outside the measurement so that storage grown on first use is not counted.
        Fill();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Fill();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(region.IsDisjoint);
    }

    /// <summary>
    /// The numbers are left, top, right and bottom, not a size: "60 0 110 50" is 50 wide.
    /// </summary>
    private static IEnumerable<Rect> Rects(string text) =>
        text.Split('|').Select(p => p.Split(' ').Select(float.Parse).ToArray()).Select(v => Rect.MinMax(v[0], v[1], v[2], v[3]));
}
