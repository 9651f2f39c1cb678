using Blokari.Engine;

namespace Vexel.UI;

/// <summary>The notch decoration of a UI type (an image name and a colour); views may read it, the framework does not.</summary>
public sealed class CutoutConfig
{
    public static readonly CutoutConfig NORMAL_CUTOUTCONFIG = new(string.Empty, Hex("F6F6F6FF"));
    public static readonly CutoutConfig GRAY_CUTOUTCONFIG = new(string.Empty, Hex("474B4FFF"));

    public Color colorForCutout;
    public string imgCutout;

    public CutoutConfig(string imgCutout, Color colorForCutout)
    {
        this.imgCutout = imgCutout;
        this.colorForCutout = colorForCutout;
    }

    public CutoutConfig SetColor(Color color)
    {
        colorForCutout = color;
        return this;
    }

    public override string ToString() => string.Format("imgCutout:{0},colorForCutout:{1}", imgCutout, colorForCutout);

    // The preset texts are RRGGBBAA.
    private static Color Hex(string rrggbbaa) => Color.TryParseHtml("#" + rrggbbaa, out var c) ? c : Color.white;
}
