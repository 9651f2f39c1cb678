using System.Numerics;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical }

public enum OriginHorizontal { Left, Right }

public enum OriginVertical { Bottom, Top }

/// <summary>
/// Draws a sprite in its rect: whole (simple), as a nine-slice (sliced) or cut to a fill amount (filled
/// bars). Without a sprite it draws a plain rectangle of its colour.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;

    public Sprite? sprite { get => _sprite; set => _sprite = value; }
    public ImageType type { get; set; }
    public bool preserveAspect { get; set; }
    public bool fillCenter { get; set; } = true;
    public FillMethod fillMethod { get; set; }

    /// <summary>For horizontal fills an <see cref="OriginHorizontal"/>, for vertical ones an <see cref="OriginVertical"/>.</summary>
    public int fillOrigin { get; set; }

    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Draws greyed out: a grey copy of the sprite in a grey of its colour.</summary>
    public bool grayscale { get; set; }

    public override void SetNativeSize()
    {
        if (_sprite is null) return;
        transform.anchorMax = transform.anchorMin;
        transform.sizeDelta = _sprite.rect.Size;
    }

    protected override void OnDraw(IRenderer renderer, in Matrix3x2 world, Color color)
    {
        var texture = _sprite?.texture ?? WhiteTexture;
        if (grayscale)
        {
            if (_sprite is not null) texture = GreyTextures.Of(texture);
            float y = color.r * 0.299f + color.g * 0.587f + color.b * 0.114f;
            color = new Color(y, y, y, color.a);
        }
        var source = _sprite?.rect ?? new Rect(0, 0, 1, 1);
        var border = _sprite?.border ?? Vector4.Zero;
        Span<ImageQuad> quads = stackalloc ImageQuad[ImageGeometry.MaxQuads];
        int n = ImageGeometry.Build(this, source, border, transform.rect, quads);
        for (int i = 0; i < n; i++) renderer.DrawTexture(texture, quads[i].Source, quads[i].Local, world, color);
    }

    float ILayoutElement.minWidth => 0;
    float ILayoutElement.minHeight => 0;
    float ILayoutElement.preferredWidth => _sprite?.rect.width ?? 0;
    float ILayoutElement.preferredHeight => _sprite?.rect.height ?? 0;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.flexibleHeight => -1;
}
