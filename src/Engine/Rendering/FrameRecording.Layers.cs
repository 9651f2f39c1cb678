namespace Blokari.Engine.Rendering;

/// <summary>
/// The frame as two layers, for a host that keeps the still part of its picture apart: the static layer holds the
/// draws that have not changed for a while and that nothing changing lies beneath; every other draw is moving and is
/// drawn over the static layer's picture where something changed. Both together paint what the frame paints: a
/// static draw that overlaps a moving one drawn before it is moving too, so no draw ends up under one it was over.
/// </summary>
public sealed partial class FrameRecording
{
    private Rect[] _movingCovers = new Rect[64];

    /// <summary>
    /// Fills <paramref name="staticLayer"/> with the frame's static draws (unchanged for at least
    /// <paramref name="minStableFrames"/> frames, nothing moving beneath) and the clips around them, and marks them.
    /// False, with nothing marked, when more than <paramref name="maxMoving"/> draws move: then the layers save nothing.
    /// </summary>
    public bool SplitStatic(FrameRecording staticLayer, int minStableFrames, int maxMoving)
    {
        staticLayer.Begin(ViewWidth, ViewHeight, Clear);
        int moving = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Kind is Kind.PushClip or Kind.PopClip)
            {
                Play(staticLayer, ref e);
                continue;
            }
            // What a still draw shares no pixel with may lie under it: only the pixels painted count, not the margin
            // that the dirty parts keep around a draw (neighbouring cells would otherwise all move with one).
            var cover = CoverOf(i);
            e.Under = e.Stable >= minStableFrames && !OverlapsAny(cover, moving);
            if (e.Under)
            {
                Play(staticLayer, ref e);
                continue;
            }
            if (moving == maxMoving)
            {
                for (int k = 0; k <= i; k++) _entries[k].Under = false;
                return false;
            }
            if (moving == _movingCovers.Length) Array.Resize(ref _movingCovers, moving * 2);
            _movingCovers[moving++] = cover;
        }
        staticLayer.End();
        return true;
    }

    /// <summary>
    /// Plays the draws the last <see cref="SplitStatic"/> left moving that reach into <paramref name="only"/>, over what
    /// the target holds (no clear): the static layer's picture of that part, put there first.
    /// </summary>
    public void ReplayMoving(IRenderer target, Rect only)
    {
        target.Begin(ViewWidth, ViewHeight, default);
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Kind is Kind.Texture or Kind.Text && (e.Under || !BoundsOf(i).Overlaps(only))) continue;
            Play(target, ref e);
        }
        target.End();
    }

    private bool OverlapsAny(Rect cover, int count)
    {
        for (int i = 0; i < count; i++)
            if (_movingCovers[i].Overlaps(cover)) return true;
        return false;
    }
}
