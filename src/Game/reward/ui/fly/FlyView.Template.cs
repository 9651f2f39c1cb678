using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>
/// "FlyView": a full-screen layer that takes no taps, with a money counter of its own at the top (the target
/// while no other counter is visible); and the flying pieces "Fly/RedPack" (a small red packet) and "Fly/RedCash" (a cash note).
/// </summary>
public static class FlyViewTemplate
{
    public const string Path = "FlyView";

    /// <summary>Seconds between the coin flights of the sample, so some coins are always in the air.</summary>
    public const float SampleFlightEvery = 0.5f;

    [TemplateSample(Path, OverEmptyScreen = true)]
    internal static void Sample()
    {
        RewardSamples.UseRegion();
        var listener = FlyListener.Instance!;
        listener.Initialize();
        Timer.Register(SampleFlightEvery, () => listener.FlyToBarMoney(RewardSamples.Reward, 0f), isLooped: true);
    }
    public static readonly Vector2 CounterAt = new(0, -52);

    public static Template Register()
    {
        Piece(FlyObjectPool.RedPack, "Sprites/Reward/red_packet", new Vector2(96, 120));
        Piece(FlyObjectPool.RedCash, "Sprites/Common/icon_cash", new Vector2(96, 96));
        return Templates.Find(Path) ?? Templates.Register(Path, Build);
    }

    public static GameObject Build(World world)
    {
        var go = Root(world, "FlyView");
        var root = go.transform;
        var counter = MoneyCounter(root, CounterAt);
        counter.transform.anchorMin = counter.transform.anchorMax = new Vector2(0.5f, 1f);
        var parent = Stretched("flyRoot", root);
        var view = go.AddComponent<FlyView>();
        view.barMoney = counter;
        view.parent = parent;
        return go;
    }

    /// <summary>
    /// A money counter: a dark pill with the cash icon over its left end, the balance and a floating "+amount" above;
    /// the whole pill, icon included, is the button that opens the withdrawal screen.
    /// </summary>
    public static RedButton MoneyCounter(RectTransform parent, Vector2 at)
    {
        var t = Node("RedButton", parent, at, new Vector2(380, 84));
        Picture(t, "counter_bg", sliced: true, raycast: true);
        var icon = Node("icon", t, new Vector2(-190, 0), new Vector2(108, 108));
        Picture(icon, "icon_cash", raycast: true);
        var txt = Label(Node("txt", t, new Vector2(30, 0), new Vector2(300, 80)), bold: true, 48, Color.white);
        txt.horizontalOverflow = HorizontalWrapMode.Overflow;
        Stroke(txt, TextOutline, 4);
        var anim = Label(Node("txtAnim", t, new Vector2(30, 0), new Vector2(300, 80)), bold: true, 48, Color.FromBytes(0xFF, 0xCB, 0x3D));
        anim.horizontalOverflow = HorizontalWrapMode.Overflow;
        Stroke(anim, TextOutline, 4);
        anim.gameObject.SetActive(false);
        t.gameObject.AddComponent<Button>();
        t.gameObject.AddComponent<ButtonAudio>();
        var button = t.gameObject.AddComponent<RedButton>();
        button.icon = icon;
        button.txt = txt;
        button.txtAnim = anim;
        return button;
    }

    private static void Piece(string path, string sprite, Vector2 size)
    {
        if (Templates.IsRegistered(path)) return;
        Templates.Register(path, world =>
        {
            var go = new GameObject(world, System.IO.Path.GetFileName(path));
            go.transform.sizeDelta = size;
            var image = go.AddComponent<Image>();
            image.sprite = world.Resources.Load<Sprite>(sprite);
            image.raycastTarget = false;
            go.AddComponent<CanvasGroup>();
            return go;
        });
    }
}
