/*
 * Joins the lists of the separate sprite classes into one, in a fixed order, handing each the
 * palette or text it takes.
 */
using Blokari.ArtGen.Sprites;

namespace Blokari.ArtGen;

/// <summary>Every sprite the game ships, by resource path.</summary>
public static class Catalog
{
    public static IReadOnlyList<SpriteDef> All(Palette p, Text t) =>
    [
        .. BlockSprites.All(p),
        .. GameSprites.All(p, t),
        .. CommonSprites.All(p, t),
        .. IconSprites.All(p),
        .. RewardSprites.All(p),
        .. FlagSprites.All(),
        .. PaySprites.All(t),
    ];
}
