using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Animation;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Blokari.Core;

/// <summary>
/// "Game/CupItem": the cup under 3 × 3 cells. Its pivot is the centre of its top-left cell, so that created on
/// a cell it covers that cell and the two to the right and below. The visual "effRoot" holds the shine, the
/// glow and the cup, and carries the cup's state machine.
/// </summary>
public static class CupItemTemplate
{
    public const string Path = "Game/CupItem";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        const float cell = BoardTemplates.CellSize;
        const int span = CupItem.Span;
        var res = world.Resources;
        var go = new GameObject(world, CupItem.ObjectName);
        var t = go.transform;
        t.sizeDelta = new Vector2(cell * span, cell * span);
        t.pivot = new Vector2(0.5f / span, 1f - 0.5f / span);

        var eff = Node("effRoot", t, size: t.sizeDelta);
        var shineSprite = res.Load<Sprite>("Sprites/Game/cup_shine");
        var shine = Picture(eff, "shine", shineSprite, cell * 4f, Color.white);
        var glow = Picture(eff, "glow", shineSprite, cell * 3.2f, new Color(1f, 0.95f, 0.55f, 0f));
        var cup = Picture(eff, "cup", res.Load<Sprite>("Sprites/Game/cup"), cell * 2.5f, Color.white);
        shine.gameObject.SetActive(false);
        var visual = eff.gameObject.AddComponent<CupVisual>();
        visual.cup = cup;
        visual.glow = glow;
        visual.shine = shine;
        eff.gameObject.AddComponent<Animator>().runtimeAnimatorController = CupAnimations.Controller;
        var listener = eff.gameObject.AddComponent<CupAnimListener>();

        var item = go.AddComponent<CupItem>();
        item.effRoot = eff;
        item.animListener = listener;
        return go;
    }

    private static Image Picture(RectTransform parent, string name, Sprite? sprite, float size, Color color)
    {
        var image = Node(name, parent, size: new Vector2(size, size)).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }
}
