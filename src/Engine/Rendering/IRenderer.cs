using System.Numerics;
using Blokari.Engine.Platform;

namespace Blokari.Engine.Rendering;

/// <summary>
/// What the scene submits to draw a frame. Coordinates are world (screen pixel) space with y up;
/// the host flips and letterboxes. Calls arrive in draw order: later ones are on top.
/// </summary>
public interface IRenderer
{
    /// <summary>Starts a frame of a view of the given size in pixels.</summary>
    void Begin(int viewWidth, int viewHeight, Color clear);

    /// <summary>Draws <paramref name="source"/> (texture pixels, y down) into the local rect <paramref name="local"/>, placed by <paramref name="world"/>.</summary>
    void DrawTexture(Texture texture, Rect source, Rect local, in Matrix3x2 world, Color color);

    /// <summary>Draws one run of text whose top-left corner is <paramref name="localTopLeft"/> in local space.</summary>
    void DrawText(Font font, float size, string text, Vector2 localTopLeft, in Matrix3x2 world, Color color);

    /// <summary>Clips later draws to a screen rect (intersected with the current clip) until the matching pop.</summary>
    void PushClip(Rect screen);

    void PopClip();

    void End();
}
