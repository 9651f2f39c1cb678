using System.Numerics;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.UI;

/// <summary>
/// A label: text in a font and size, aligned in its rect, wrapped or overflowing, with optional
/// best fit and rich-text colour and size tags. The layout is kept until the text, its settings or
/// the rect's size change. Without a font it uses the services' default font.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _unwrapped = new();
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f);

    public string text { get => _text; set { if (!string.Equals(_text, value)) { _text = value ?? ""; LayoutChanged(); } } }
    public Font? font { get => _font; set { _font = value; LayoutChanged(); } }
    public int fontSize { get => _fontSize; set { _fontSize = value; LayoutChanged(); } }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float lineSpacing { get; set; } = 1f;
    public bool supportRichText { get; set; } = true;
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>The size the text is drawn at (below <see cref="fontSize"/> when best fit shrank it).</summary>
    public float cachedFontSize => Layout()?.FontSize ?? fontSize;

    /// <summary>Lines the text breaks into at the current width.</summary>
    public int lineCount => Layout()?.LineCount ?? 0;

    public float preferredWidth => Layout(measuring: true)?.UnwrappedWidth ?? 0;
    public float preferredHeight => Layout()?.TotalHeight ?? 0;

    public override void SetNativeSize()
    {
        transform.anchorMax = transform.anchorMin;
        transform.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }

    /// <summary>Draws a caret after the last character (an input field shows it while focused).</summary>
    internal bool ShowCaret { get; set; }

    protected override void OnDraw(IRenderer renderer, in Matrix3x2 world, Color color)
    {
        var layout = Layout();
        if (layout is null) return;
        var f = ActiveFont!;
        var r = transform.rect;
        if (ShowCaret && !DrawingEffect)
        {
            float w = MathF.Max(2f, layout.FontSize * 0.08f), h = layout.CaretHeight;
            var caret = new Rect(r.xMin + layout.CaretOffset.X, r.yMax - layout.CaretOffset.Y - h, w, h);
            renderer.DrawTexture(WhiteTexture, new Rect(0, 0, 1, 1), caret, world, color);
        }
        var runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            // A tag's colour replaces the text's, but fades with it.
            var c = run.Style.HasColor && !DrawingEffect ? run.Style.Color.WithAlpha(run.Style.Color.a * color.a) : color;
            renderer.DrawText(f, run.Size, run.Text, new Vector2(r.xMin + run.Offset.X, r.yMax - run.Offset.Y), world, c);
        }
    }

    private Font? ActiveFont => _font ?? World.Services.DefaultFont;

    // A new text may change the size a layout group or a fitter gives this label.
    private void LayoutChanged()
    {
        if (isActiveAndEnabled) World.UI.Layout.MarkDirty();
    }

    private TextLayout? Layout(bool measuring = false)
    {
        var f = ActiveFont;
        if (f is null) return null;
        var size = transform.rect.Size;
        // Preferred width is measured apart, without a width limit, so the drawn layout is not rebuilt for it.
        if (measuring) size.X = float.MaxValue;
        var layout = measuring ? _unwrapped : _layout;
        layout.Ensure(new TextSettings(_text, f, _fontSize, size, alignment, horizontalOverflow, verticalOverflow,
            lineSpacing, supportRichText, resizeTextForBestFit && !measuring, resizeTextMinSize, resizeTextMaxSize, World.Services.Fonts));
        return layout;
    }

    float ILayoutElement.minWidth => 0;
    float ILayoutElement.minHeight => 0;
    float ILayoutElement.preferredWidth => preferredWidth;
    float ILayoutElement.preferredHeight => preferredHeight;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.flexibleHeight => -1;
}
