using System.Numerics;
using Blokari.Engine.Platform;

namespace Blokari.Engine.Rendering;

public enum DrawKind { Texture, Text }

/// <summary>One recorded draw: what, where (local rect or text corner, the world matrix), in which colour, under which clip.</summary>
public readonly record struct DrawCall(
    DrawKind Kind, Texture? Texture, Rect Source, Rect Local, Matrix3x2 World, Color Color,
    Font? Font, float Size, string? Text, Vector2 TextTopLeft, Rect? Clip)
{
    /// <summary>The screen bounding box of a texture draw's rect.</summary>
    public Rect WorldRect => Rect.Bounds(Local, World);

    /// <summary>Screen position of a text run's top-left corner.</summary>
    public Vector2 WorldTextTopLeft => Vector2.Transform(TextTopLeft, World);
}

/// <summary>
/// A renderer with no GPU that records each frame's draw calls (reusing its list) so tests can check
/// what would be drawn, in what order, colour, place and clip.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    // Sized for a busy screen up front, so that a frame with more draws than before does not grow it mid-run.
    private readonly List<DrawCall> _calls = new(1024);
    private readonly List<Rect> _clips = new();

    public IReadOnlyList<DrawCall> Calls => _calls;
    public int ViewWidth { get; private set; }
    public int ViewHeight { get; private set; }
    public bool InFrame { get; private set; }

    /// <summary>The colour the frame was cleared to (transparent: not cleared).</summary>
    public Color Clear { get; private set; }

    public void Begin(int viewWidth, int viewHeight, Color clear)
    {
        if (InFrame) throw new InvalidOperationException("Begin called twice without End.");
        _calls.Clear();
        _clips.Clear();
        ViewWidth = viewWidth;
        ViewHeight = viewHeight;
        Clear = clear;
        InFrame = true;
    }

    public void DrawTexture(Texture texture, Rect source, Rect local, in Matrix3x2 world, Color color) =>
        _calls.Add(new DrawCall(DrawKind.Texture, texture, source, local, world, color, null, 0, null, default, CurrentClip));

    public void DrawText(Font font, float size, string text, Vector2 localTopLeft, in Matrix3x2 world, Color color) =>
        _calls.Add(new DrawCall(DrawKind.Text, null, default, default, world, color, font, size, text, localTopLeft, CurrentClip));

    public void PushClip(Rect screen) => _clips.Add(_clips.Count == 0 ? screen : _clips[^1].Intersect(screen));

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without PushClip.");
        _clips.RemoveAt(_clips.Count - 1);
    }

    public void End()
    {
        if (_clips.Count != 0) throw new InvalidOperationException($"{_clips.Count} clip(s) left pushed at the end of the frame.");
        InFrame = false;
    }

    private Rect? CurrentClip => _clips.Count == 0 ? null : _clips[^1];

    /// <summary>The text runs of the frame, in draw order.</summary>
    public IEnumerable<DrawCall> Texts => _calls.Where(static c => c.Kind == DrawKind.Text);
}
