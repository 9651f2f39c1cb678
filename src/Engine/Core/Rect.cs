/*
 * Holds an immutable rectangle with the hit, overlap, bounds and clipping tests built on it. Sizes
 * are taken as given, so the tests expect width and height not to be negative.
 */
using System.Numerics;

namespace Blokari.Engine;

/// <summary>An axis-aligned rectangle: x and y are its minimum corner (y up).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 Min => new(x, y);
    public Vector2 Max => new(x + width, y + height);
    public Vector2 Size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>
    /// The minimum edges are inside and the maximum edges outside: with x 0 and width 10, 0 is in
    /// and 10 is not. Neighbours never share a point, and a zero-sized rect contains none.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>
    /// Does not sort its arguments; a minimum above its maximum gives a negative size.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The axis-aligned bounds of a rect placed by a matrix (its four corners transformed).</summary>
    public static Rect Bounds(Rect local, in Matrix3x2 matrix)
    {
        var a = Vector2.Transform(local.Min, matrix);
        var b = Vector2.Transform(local.Max, matrix);
        // Two corners are not enough under rotation. A 2 by 2 square centred on the origin and
        // turned 45 degrees has Min and Max both at x = 0, while these two reach about ±1.41.
        var c = Vector2.Transform(new Vector2(local.xMin, local.yMax), matrix);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMin), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return MinMax(min.X, min.Y, max.X, max.Y);
    }

    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(xMin, o.xMin), y0 = MathF.Max(yMin, o.yMin);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }
}
