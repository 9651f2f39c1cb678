using System.Collections.Concurrent;
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;

namespace Blokari.Core;

/// <summary>
/// What the board's effects read from a block picture, worked out once per picture: its average colour
/// (to tint the removal burst) and a few points inside its shape (where the shimmer sparkles).
/// </summary>
internal static class SpriteTint
{
    private const int ShapePoints = 16;
    private static readonly ConcurrentDictionary<Sprite, (Color Average, Vector2[] Points)> Cache = new();

    public static Color Average(Sprite? sprite) => sprite is null ? Color.white : Get(sprite).Average;

    /// <summary>Points in the unit square (0–1, y up) where the picture is opaque.</summary>
    public static Vector2[] ShapeOf(Sprite sprite) => Get(sprite).Points;

    private static (Color Average, Vector2[] Points) Get(Sprite sprite) => Cache.GetOrAdd(sprite, Measure);

    private static (Color Average, Vector2[] Points) Measure(Sprite sprite)
    {
        var tex = sprite.texture;
        var px = tex.Pixels;
        var r = sprite.rect;
        int x0 = (int)r.x, y0 = (int)r.y, w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height);
        double sr = 0, sg = 0, sb = 0;
        int opaque = 0;
        var points = new List<Vector2>(ShapePoints);
        int step = Math.Max(1, Math.Min(w, h) / 8);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = ((y0 + y) * tex.width + x0 + x) * 4;
                if (i + 3 >= px.Length || px[i + 3] < 200) continue;
                sr += px[i]; sg += px[i + 1]; sb += px[i + 2];
                opaque++;
                // A coarse lattice of inner points, away from the rim.
                if (x % step == step / 2 && y % step == step / 2 && x > w / 6 && x < w * 5 / 6 && y > h / 6 && y < h * 5 / 6)
                    points.Add(new Vector2((x + 0.5f) / w, 1f - (y + 0.5f) / h));
            }
        var average = opaque == 0 ? Color.white : new Color((float)(sr / opaque / 255), (float)(sg / opaque / 255), (float)(sb / opaque / 255));
        if (points.Count == 0) points.Add(new Vector2(0.5f, 0.5f));
        return (average, points.ToArray());
    }
}
