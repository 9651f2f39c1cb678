/*
 * Builds the shimmer that BlockItem places inside a block's picture, hidden until
 * BlockShimmer.Play activates it.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Blokari.Core;

/// <summary>"Game/BlockShimmer": the gloss "shine" over the whole block and a small "sparkle"; hidden until played.</summary>
public static class BlockShimmerTemplate
{
    public const string Path = "Game/BlockShimmer";

    /// <summary>
    /// Looks for an existing template first, since BoardTemplates.Shimmer calls this on each read.
    /// </summary>
    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var res = world.Resources;
        var go = new GameObject(world, "BlockShimmer");
        // Fills the block's picture, because BlockShimmer.Play scales the sparkle's position by
        // this rect's size.
        go.transform.StretchToParent();
        var shine = Stretched("shine", go.transform).gameObject.AddComponent<Image>();
        shine.sprite = res.Load<Sprite>("Sprites/Game/block_shine");
        shine.raycastTarget = false;
        var sparkle = Node("sparkle", go.transform, size: new Vector2(40, 40)).gameObject.AddComponent<Image>();
        sparkle.sprite = res.Load<Sprite>("Sprites/Game/sparkle");
        sparkle.raycastTarget = false;
        // Added after both pictures: its Awake finds them by the names "shine" and "sparkle".
        go.AddComponent<BlockShimmer>();
        go.SetActive(false);
        return go;
    }
}
