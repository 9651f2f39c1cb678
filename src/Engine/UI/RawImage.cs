using System.Numerics;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.UI;

/// <summary>Draws a region of a texture (by UV rect, origin bottom-left) stretched over its rect.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }

    /// <summary>The region of the texture in fractions, y up from the bottom row.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    public override void SetNativeSize()
    {
        if (texture is null) return;
        transform.anchorMax = transform.anchorMin;
        transform.sizeDelta = new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }

    protected override void OnDraw(IRenderer renderer, in Matrix3x2 world, Color color)
    {
        var tex = texture ?? WhiteTexture;
        var uv = uvRect;
        var source = new Rect(uv.x * tex.width, (1f - uv.yMax) * tex.height, uv.width * tex.width, uv.height * tex.height);
        renderer.DrawTexture(tex, source, transform.rect, world, color);
    }
}
