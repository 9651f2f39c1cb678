using System.Numerics;
using System.Runtime.CompilerServices;
using Blokari.Engine.Platform;

namespace Blokari.Engine.Rendering;

/// <summary>
/// One frame's draw submissions, kept in order so that a host can compare the frame with the one before
/// (<see cref="FrameDiff"/>) and replay it into its real renderer only where something changed. Each draw
/// has a 64-bit fingerprint of everything that decides its pixels, and view-space bounds measured on demand.
/// Allocates nothing once its arrays have grown to the scene's size.
/// </summary>
public sealed partial class FrameRecording : IRenderer
{
    private enum Kind : byte { Texture, Text, PushClip, PopClip }

    private struct Entry
    {
        public Kind Kind;
        public Texture? Texture;
        public Font? Font;
        public string? Text;
        public float Size;
        public Rect Source;
        public Rect Local;
        public Vector2 TopLeft;
        public Matrix3x2 World;
        public Color Color;
        public Rect Clip;    // a draw's effective clip; the rect a push asked for
        public ulong Hash;
        public Rect Bounds;
        public bool BoundsKnown;
        public bool Matched;
        public int Stable;   // frames in a row this draw has been found unchanged
        public bool Under;   // drawn into the static layer by the last split
    }

    private readonly IFontMetrics _metrics;
    private Entry[] _entries = new Entry[256];
    private int _count;
    private Rect[] _clips = new Rect[16];
    private int _clipCount;
    private ulong[] _sortedHashes = new ulong[128];
    private int[] _sortedDraws = new int[128];
    private int _drawCount;
    private bool _sorted;

    public FrameRecording(IFontMetrics metrics) => _metrics = metrics;

    public int ViewWidth { get; private set; }
    public int ViewHeight { get; private set; }
    public Color Clear { get; private set; }

    /// <summary>False until a whole frame (Begin to End) has been recorded.</summary>
    public bool Complete { get; private set; }

    public int DrawCount => _drawCount;

    public Rect View => new(0, 0, ViewWidth, ViewHeight);

    public void Begin(int viewWidth, int viewHeight, Color clear)
    {
        ViewWidth = viewWidth;
        ViewHeight = viewHeight;
        Clear = clear;
        _count = 0;
        _clipCount = 0;
        _drawCount = 0;
        _sorted = false;
        Complete = false;
    }

    public void DrawTexture(Texture texture, Rect source, Rect local, in Matrix3x2 world, Color color)
    {
        ref var e = ref Add(Kind.Texture);
        e.Texture = texture;
        e.Source = source;
        e.Local = local;
        e.World = world;
        e.Color = color;
        e.Clip = CurrentClip;
        var h = Fingerprint.Start;
        h = Fingerprint.Mix(h, (ulong)RuntimeHelpers.GetHashCode(texture) << 32 | (uint)texture.Revision);
        h = Fingerprint.Mix(h, source);
        h = Fingerprint.Mix(h, local);
        Finish(ref e, h);
    }

    public void DrawText(Font font, float size, string text, Vector2 localTopLeft, in Matrix3x2 world, Color color)
    {
        ref var e = ref Add(Kind.Text);
        e.Font = font;
        e.Size = size;
        e.Text = text;
        e.TopLeft = localTopLeft;
        e.World = world;
        e.Color = color;
        e.Clip = CurrentClip;
        var h = Fingerprint.Start;
        h = Fingerprint.Mix(h, (ulong)RuntimeHelpers.GetHashCode(font) << 32 | BitConverter.SingleToUInt32Bits(size));
        h = Fingerprint.Mix(h, text);
        h = Fingerprint.Mix(h, localTopLeft.X, localTopLeft.Y);
        Finish(ref e, h);
    }

    public void PushClip(Rect screen)
    {
        var clip = screen.Intersect(CurrentClip);
        if (_clipCount == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipCount++] = clip;
        Add(Kind.PushClip).Clip = screen;
    }

    public void PopClip()
    {
        if (_clipCount > 0) _clipCount--;
        Add(Kind.PopClip);
    }

    public void End() => Complete = true;

    /// <summary>
    /// Plays the frame into <paramref name="target"/> as it was submitted; with <paramref name="only"/>, only the
    /// draws that reach into that rect (the target is expected to clip to it). What an opaque draw covers
    /// whole is not drawn below it: neither the draws before it nor the clear.
    /// </summary>
    public void Replay(IRenderer target, Rect? only = null)
    {
        var part = only ?? View;
        int cover = LastCover(part);
        target.Begin(ViewWidth, ViewHeight, cover < 0 ? Clear : default);
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Kind is Kind.Texture or Kind.Text && (i < cover || (only is not null && !BoundsOf(i).Overlaps(part)))) continue;
            Play(target, ref e);
        }
        target.End();
    }

    /// <summary>Submits one recorded entry to <paramref name="target"/> as it was submitted here.</summary>
    private static void Play(IRenderer target, ref Entry e)
    {
        switch (e.Kind)
        {
            case Kind.Texture: target.DrawTexture(e.Texture!, e.Source, e.Local, e.World, e.Color); break;
            case Kind.Text: target.DrawText(e.Font!, e.Size, e.Text!, e.TopLeft, e.World, e.Color); break;
            case Kind.PushClip: target.PushClip(e.Clip); break;
            case Kind.PopClip: target.PopClip(); break;
        }
    }

    /// <summary>
    /// The last draw that paints every pixel of <paramref name="part"/> opaquely (an opaque picture at full
    /// alpha, not rotated, its quad and clip around the part), or -1.
    /// </summary>
    private int LastCover(Rect part)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            if (e.Kind != Kind.Texture || e.Color.a < 1f || e.World.M12 != 0f || e.World.M21 != 0f) continue;
            if (!Encloses(e.Clip, part) || !Encloses(Rect.Bounds(e.Local, e.World), part) || !e.Texture!.IsOpaque) continue;
            return i;
        }
        return -1;
    }

    private static bool Encloses(Rect outer, Rect inner) =>
        outer.xMin <= inner.xMin && outer.yMin <= inner.yMin && outer.xMax >= inner.xMax && outer.yMax >= inner.yMax;

    /// <summary>The draws' fingerprints in ascending order, with the index of the draw each belongs to.</summary>
    internal (ulong[] Hashes, int[] Draws) Sorted()
    {
        if (!_sorted)
        {
            Array.Sort(_sortedHashes, _sortedDraws, 0, _drawCount);
            _sorted = true;
        }
        return (_sortedHashes, _sortedDraws);
    }

    /// <summary>Marks a draw as found unchanged in the other frame.</summary>
    internal void MarkMatched(int index) => _entries[index].Matched = true;

    /// <summary>Draw <paramref name="index"/> is draw <paramref name="earlier"/> of the frame before, unchanged: one frame steadier.</summary>
    internal void Continues(int index, FrameRecording before, int earlier) => _entries[index].Stable = before._entries[earlier].Stable + 1;

    /// <summary>Fingerprint of the order of the draws marked as matched (so reordered draws are noticed).</summary>
    internal ulong MatchedOrderHash()
    {
        var h = Fingerprint.Start;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Matched) h = Fingerprint.Mix(h, e.Hash);
        }
        return h;
    }

    internal void ClearMatches()
    {
        for (int i = 0; i < _count; i++) _entries[i].Matched = false;
    }

    /// <summary>What entry <paramref name="index"/> can touch, in view pixels (y up), within its clip.</summary>
    internal Rect BoundsOf(int index)
    {
        ref var e = ref _entries[index];
        if (e.BoundsKnown) return e.Bounds;
        Rect local;
        float margin = 1f; // filtering reaches half a texel past the quad's edge
        if (e.Kind == Kind.Texture)
        {
            local = e.Local;
        }
        else
        {
            var size = _metrics.Measure(e.Font!, e.Size, e.Text);
            // Glyphs may reach past the measured box (overhangs, accents), by a fraction of the size.
            float pad = e.Size * 0.25f;
            local = new Rect(e.TopLeft.X - pad, e.TopLeft.Y - size.Y - pad, size.X + 2 * pad, size.Y + 2 * pad);
            margin = 2f;
        }
        var bounds = Rect.Bounds(local, e.World);
        bounds = new Rect(bounds.x - margin, bounds.y - margin, bounds.width + 2 * margin, bounds.height + 2 * margin);
        e.Bounds = bounds.Intersect(e.Clip);
        e.BoundsKnown = true;
        return e.Bounds;
    }

    /// <summary>
    /// The pixels entry <paramref name="index"/> paints (y up): a picture's quad itself within its clip, since a pixel is
    /// painted only when its centre lies inside the quad, so two quads that do not overlap share no pixel; a text's
    /// <see cref="BoundsOf"/>, its glyphs being measured only roughly.
    /// </summary>
    internal Rect CoverOf(int index)
    {
        ref var e = ref _entries[index];
        return e.Kind == Kind.Texture ? Rect.Bounds(e.Local, e.World).Intersect(e.Clip) : BoundsOf(index);
    }

    private Rect CurrentClip => _clipCount == 0 ? View : _clips[_clipCount - 1];

    private ref Entry Add(Kind kind)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        ref var e = ref _entries[_count++];
        e = default;
        e.Kind = kind;
        return ref e;
    }

    private void Finish(ref Entry e, ulong h)
    {
        h = Fingerprint.Mix(h, e.World.M11, e.World.M12);
        h = Fingerprint.Mix(h, e.World.M21, e.World.M22);
        h = Fingerprint.Mix(h, e.World.M31, e.World.M32);
        h = Fingerprint.Mix(h, e.Color.r, e.Color.g);
        h = Fingerprint.Mix(h, e.Color.b, e.Color.a);
        h = Fingerprint.Mix(h, e.Clip);
        e.Hash = Fingerprint.Finish(h);
        if (_drawCount == _sortedHashes.Length)
        {
            Array.Resize(ref _sortedHashes, _sortedHashes.Length * 2);
            Array.Resize(ref _sortedDraws, _sortedDraws.Length * 2);
        }
        _sortedHashes[_drawCount] = e.Hash;
        _sortedDraws[_drawCount] = _count - 1;
        _drawCount++;
    }

    /// <summary>A 64-bit running hash (multiply–xor–shift steps, a final avalanche).</summary>
    private static class Fingerprint
    {
        public const ulong Start = 0x9E3779B97F4A7C15UL;

        public static ulong Mix(ulong h, ulong value)
        {
            h ^= value;
            h *= 0xBF58476D1CE4E5B9UL;
            return h ^ (h >> 31);
        }

        public static ulong Mix(ulong h, float a, float b) =>
            Mix(h, (ulong)BitConverter.SingleToUInt32Bits(a) << 32 | BitConverter.SingleToUInt32Bits(b));

        public static ulong Mix(ulong h, Rect r) => Mix(Mix(h, r.x, r.y), r.width, r.height);

        public static ulong Mix(ulong h, string text)
        {
            h = Mix(h, (ulong)text.Length);
            for (int i = 0; i < text.Length; i += 4)
            {
                ulong chunk = 0;
                for (int k = 0; k < 4 && i + k < text.Length; k++) chunk |= (ulong)text[i + k] << (16 * k);
                h = Mix(h, chunk);
            }
            return h;
        }

        public static ulong Finish(ulong h)
        {
            h ^= h >> 33;
            h *= 0xFF51AFD7ED558CCDUL;
            h ^= h >> 33;
            return h;
        }
    }
}
