using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Animation;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Blokari.Core;

/// <summary>
/// "Game/GameBubbleItem": a bubble holding a red packet. The whole bubble is the tap target; its pictures
/// ("bubble", "item", "bubbleUp") sit on the child "root", which the float animation moves.
/// </summary>
public static class GameBubbleItemTemplate
{
    public const string Path = "Game/GameBubbleItem";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        const float size = GameScreenTemplates.BubbleSize;
        var res = world.Resources;
        var go = new GameObject(world, "GameBubbleItem");
        go.transform.sizeDelta = new Vector2(size, size);
        // The hit area is the whole bubble; the pictures fade, the target stays.
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        go.AddComponent<Button>().transition = Transition.None;
        var root = Node("root", go.transform, size: go.transform.sizeDelta);
        Picture(root, "bubble", res.Load<Sprite>("Sprites/Game/bubble"), new Vector2(size, size));
        Picture(root, "item", res.Load<Sprite>("Sprites/Reward/red_packet"), new Vector2(size * 0.4f, size * 0.5f));
        Picture(root, "bubbleUp", res.Load<Sprite>("Sprites/Game/bubble_up"), new Vector2(size, size));
        go.AddComponent<Animator>().runtimeAnimatorController = GameBubbleAnimations.Controller;
        go.AddComponent<GameBubbleItem>();
        return go;
    }

    private static void Picture(RectTransform parent, string name, Sprite? sprite, Vector2 size)
    {
        var image = Node(name, parent, size: size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
    }
}
