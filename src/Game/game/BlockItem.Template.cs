using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Blokari.Core;

/// <summary>"Game/BlockItem": one board cell, an invisible hit area with the block's picture "blockImg" on it.</summary>
public static class BlockItemTemplate
{
    public const string Path = "Game/BlockItem";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        const float size = BoardTemplates.PictureSize;
        var cell = new GameObject(world, "BlockItem");
        cell.transform.sizeDelta = new Vector2(size, size);
        // An invisible hit area over the whole cell, so that taps between pictures still land.
        var hit = cell.AddComponent<Image>();
        hit.color = Color.clear;
        var image = Node("blockImg", cell.transform, size: new Vector2(size, size)).gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        var item = cell.AddComponent<BlockItem>();
        item.blockImg = image;
        return cell;
    }
}
