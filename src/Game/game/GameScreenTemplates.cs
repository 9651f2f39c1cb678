using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Animation;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;

namespace Blokari.Core;

/// <summary>The game screen's small templates: the cup, a bubble and the level-finish burst.</summary>
public static class GameScreenTemplates
{
    public const string BubblePath = "Game/GameBubbleItem";
    public const string LevelFinishEffectPath = "Game/LevelFinishEffect";
    public const float BubbleSize = 200f;
    public const float FloatSeconds = 3f;

    public static Template Cup => Templates.Find(CupItem.TemplatePath) ?? Templates.Register(CupItem.TemplatePath, w => CupItem.Build(w, BoardTemplates.CellSize));
    public static Template Bubble => Templates.Find(BubblePath) ?? Templates.Register(BubblePath, BuildBubble);
    public static Template LevelFinishEffect => Templates.Find(LevelFinishEffectPath) ?? Templates.Register(LevelFinishEffectPath, BuildLevelFinishEffect);

    /// <summary>The bubble's float: resting while not shown; bobbing and rocking in a loop, backwards with a negative "Speed".</summary>
    public static readonly AnimatorController BubbleAnimator = BuildBubbleAnimator();

    private static AnimatorController BuildBubbleAnimator()
    {
        var c = new AnimatorController("Bubble");
        c.AddBool(GameBubbleItem.IsShowingParameter);
        c.AddFloat(GameBubbleItem.SpeedParameter);
        c.AddState("idle", 1f, loop: true).clip = (animator, _) => Bob(animator, 0f);
        var floating = c.AddState("float", FloatSeconds, loop: true);
        floating.speedParameter = GameBubbleItem.SpeedParameter;
        floating.clip = Bob;
        c.AddTransition("idle", "float").When(GameBubbleItem.IsShowingParameter);
        c.AddTransition("float", "idle").WhenNot(GameBubbleItem.IsShowingParameter);
        return c;
    }

    private static void Bob(Animator animator, float t)
    {
        if (animator.GetComponent<GameBubbleItem>() is not { root: { } root }) return;
        float a = MathF.Tau * t;
        root.anchoredPosition = new Vector2(6f * MathF.Sin(a * 2f), 14f * MathF.Sin(a));
        root.localRotationZ = 5f * MathF.Sin(a);
    }

    private static GameObject BuildBubble(World world)
    {
        var res = world.Resources;
        var go = new GameObject(world, "GameBubbleItem");
        go.transform.sizeDelta = new Vector2(BubbleSize, BubbleSize);
        // The hit area is the whole bubble; the pictures fade, the target stays.
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        go.AddComponent<Button>().transition = Transition.None;
        var root = Node(world, "root", go.transform);
        root.sizeDelta = go.transform.sizeDelta;
        Picture(world, root, "bubble", res.Load<Sprite>("Sprites/Game/bubble"), new Vector2(BubbleSize, BubbleSize));
        Picture(world, root, "item", res.Load<Sprite>("Sprites/Reward/red_packet"), new Vector2(BubbleSize * 0.4f, BubbleSize * 0.5f));
        Picture(world, root, "bubbleUp", res.Load<Sprite>("Sprites/Game/bubble_up"), new Vector2(BubbleSize, BubbleSize));
        go.AddComponent<Animator>().runtimeAnimatorController = BubbleAnimator;
        go.AddComponent<GameBubbleItem>();
        return go;
    }

    private static GameObject BuildLevelFinishEffect(World world)
    {
        var go = new GameObject(world, "LevelFinishEffect");
        go.transform.sizeDelta = new Vector2(700, 300);
        var burst = go.AddComponent<ParticleEffect>();
        burst.sprite = world.Resources.Load<Sprite>("Sprites/Game/sparkle");
        burst.duration = 0.3f;
        burst.burstCount = 46;
        burst.startLifetime = 1.1f;
        burst.minStartSpeed = 500f;
        burst.maxStartSpeed = 1100f;
        burst.direction = 90f;
        burst.spread = 160f;
        burst.gravity = new Vector2(0, -1400f);
        burst.startSize = 46f;
        burst.endSize = 18f;
        burst.maxSpin = 360f;
        burst.startColor = Color.FromBytes(0xFF, 0xF1, 0xA8);
        burst.endColor = Color.FromBytes(0xFF, 0xCB, 0x3D).WithAlpha(0f);
        burst.shape = EmitShape.Rect;
        burst.destroyOnFinish = true;
        return go;
    }

    private static RectTransform Node(World world, string name, RectTransform parent)
    {
        var go = new GameObject(world, name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    private static void Picture(World world, RectTransform parent, string name, Sprite? sprite, Vector2 size)
    {
        var image = Node(world, name, parent).gameObject.AddComponent<Image>();
        image.transform.sizeDelta = size;
        image.sprite = sprite;
        image.raycastTarget = false;
    }
}
