namespace Blokari.Engine.Rendering;

/// <summary>What a host must draw of a frame, given the one it drew before.</summary>
public enum FrameChange
{
    /// <summary>The frame draws exactly what the last one drew.</summary>
    None,

    /// <summary>Only the dirty rect differs.</summary>
    Part,

    /// <summary>The whole view must be drawn.</summary>
    All,
}

/// <summary>
/// Compares two recorded frames draw by draw: a draw that is in one frame and not in the other (moved,
/// recoloured, new, gone) dirties where it was or is; unchanged draws that changed their order repaint all.
/// </summary>
public static class FrameDiff
{
    /// <summary>Past this share of the view a part is drawn as the whole, which costs about the same.</summary>
    public const float WholeViewShare = 0.6f;

    /// <summary>Fills <paramref name="dirty"/> with the parts to repaint when the answer is <see cref="FrameChange.Part"/>.</summary>
    public static FrameChange Compare(FrameRecording? before, FrameRecording now, DirtyRegion dirty)
    {
        dirty.Clear();
        if (before is null || !before.Complete || !now.Complete) return FrameChange.All;
        if (before.ViewWidth != now.ViewWidth || before.ViewHeight != now.ViewHeight || before.Clear != now.Clear) return FrameChange.All;
        // A see-through clear would leave the old picture under a part; only opaque frames are patched.
        if (now.Clear.a < 1f) return FrameChange.All;

        before.ClearMatches();
        now.ClearMatches();
        var (oldHashes, oldDraws) = before.Sorted();
        var (newHashes, newDraws) = now.Sorted();
        int i = 0, j = 0, oldCount = before.DrawCount, newCount = now.DrawCount;
        while (i < oldCount || j < newCount)
        {
            if (j == newCount || (i < oldCount && oldHashes[i] < newHashes[j])) dirty.Add(Pixels(before.BoundsOf(oldDraws[i++]), now.View));
            else if (i == oldCount || newHashes[j] < oldHashes[i]) dirty.Add(Pixels(now.BoundsOf(newDraws[j++]), now.View));
            else
            {
                now.Continues(newDraws[j], before, oldDraws[i]);
                before.MarkMatched(oldDraws[i++]);
                now.MarkMatched(newDraws[j++]);
            }
        }
        // Draws that stayed but changed places may now cover each other differently: a part cannot say where.
        if (before.MatchedOrderHash() != now.MatchedOrderHash()) return FrameChange.All;
        if (dirty.Count == 0) return FrameChange.None;
        return dirty.Area >= WholeViewShare * now.ViewWidth * now.ViewHeight ? FrameChange.All : FrameChange.Part;
    }

    /// <summary>Whole pixels, so that a scissor covers every pixel a changed draw touches.</summary>
    private static Rect Pixels(Rect r, Rect view) =>
        Rect.MinMax(MathF.Floor(r.xMin), MathF.Floor(r.yMin), MathF.Ceiling(r.xMax), MathF.Ceiling(r.yMax)).Intersect(view);
}
