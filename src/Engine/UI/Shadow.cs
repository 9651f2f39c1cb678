using System.Numerics;

namespace Blokari.Engine.UI;

/// <summary>Draws a copy of the graphic on the same object behind it, offset and in one colour.</summary>
public class Shadow : Behaviour
{
    public Color effectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the copy in the graphic's local units (x right, y up).</summary>
    public Vector2 effectDistance { get; set; } = new(1, -1);

    /// <summary>The copy also takes the graphic's own alpha.</summary>
    public bool useGraphicAlpha { get; set; } = true;

    internal virtual int Copies => 1;

    internal virtual Vector2 Offset(int copy) => effectDistance;
}

/// <summary>An outline: four offset copies of the graphic behind it, one per diagonal.</summary>
public sealed class Outline : Shadow
{
    internal override int Copies => 4;

    internal override Vector2 Offset(int copy)
    {
        var d = effectDistance;
        return copy switch
        {
            0 => d,
            1 => new Vector2(d.X, -d.Y),
            2 => new Vector2(-d.X, d.Y),
            _ => -d,
        };
    }
}
