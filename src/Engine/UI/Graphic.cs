using System.Numerics;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.UI;

/// <summary>
/// Something a canvas draws in its rect: a colour (tint and alpha), whether it receives pointer hits,
/// and a draw step. Graphics draw in hierarchy order under their canvas; alpha of canvas groups multiplies in.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The 1×1 white texture plain coloured shapes are drawn with.</summary>
    public static Texture WhiteTexture { get; } = Texture.CreateWhite();

    private Color _color = Color.white;

    public Color color { get => _color; set => _color = value; }

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => transform;

    /// <summary>The canvas that draws this graphic (the nearest enabled one above it), or null.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>Multiplied into the colour by a selectable's colour transition; not part of <see cref="color"/>.</summary>
    internal Color TransitionTint { get; set; } = Color.white;

    /// <summary>Sizes the rect to the graphic's natural size (an image's sprite, a text's preferred size).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Draws with the colour multiplied by the alpha of the enclosing canvas groups.</summary>
    internal void Draw(IRenderer renderer, float groupAlpha)
    {
        var c = _color * TransitionTint;
        float ownAlpha = c.a;
        c = c.WithAlpha(c.a * groupAlpha);
        if (c.a <= 0f) return;
        var world = transform.localToWorldMatrix;
        DrawEffects(renderer, world, ownAlpha, groupAlpha);
        OnDraw(renderer, world, c);
    }

    private void DrawEffects(IRenderer renderer, in Matrix3x2 world, float ownAlpha, float groupAlpha)
    {
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Shadow { isActiveAndEnabled: true } shadow) continue;
            var ec = shadow.effectColor;
            ec = ec.WithAlpha(ec.a * groupAlpha * (shadow.useGraphicAlpha ? ownAlpha : 1f));
            if (ec.a <= 0f) continue;
            DrawingEffect = true;
            try
            {
                for (int k = 0; k < shadow.Copies; k++)
                    OnDraw(renderer, Matrix3x2.CreateTranslation(shadow.Offset(k)) * world, ec);
            }
            finally
            {
                DrawingEffect = false;
            }
        }
    }

    /// <summary>True while a shadow or outline copy is drawn: everything takes the given colour.</summary>
    protected bool DrawingEffect { get; private set; }

    /// <summary>Submits the draw calls of this graphic, in its rect's local space placed by <paramref name="world"/>.</summary>
    protected abstract void OnDraw(IRenderer renderer, in Matrix3x2 world, Color color);

    /// <summary>True when a world point hits this graphic (inside its rect by default).</summary>
    public virtual bool Raycast(Vector2 worldPoint) => transform.ContainsWorldPoint(worldPoint);
}
