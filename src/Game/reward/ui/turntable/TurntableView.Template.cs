using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>
/// "View/TurntableView": under the title ribbon the wheel with its 16 lamps and 8 slots, the arrow on its centre,
/// today's spins, the spin button (a rewarded video) and a "later" button.
/// </summary>
public static class TurntableViewTemplate
{
    public const string Path = "View/TurntableView";

    /// <summary>The sample spins to this slot and is held this far into its turn.</summary>
    public const int SampleSpinSlot = 2;
    public const float SampleSpinHeldAt = 2.0f;

    [TemplateSample(Path)]
    internal static void Sample()
    {
        Action<object?>? spin = null;
        spin = view =>
        {
            if (view is not TurntableView wheel) return;
            Message.RemoveListener(UIMsgType.OnEnter, spin!);
            wheel.StartRotate(SampleSpinSlot, null);
            // Held mid-turn (time stands still), so the lamps and the arrow are caught spinning.
            Timer.Register(SampleSpinHeldAt, () => wheel.World.Time.timeScale = 0f);
        };
        Message.AddListener(UIMsgType.OnEnter, spin);
        ContextManager.PushContext(new TurnTableContext());
    }
    public const string IconPath = "View/TurntableIcon";
    public const string Reward = "Sprites/Reward/";
    public const int SlotCount = 8, LampCount = 16;
    public const float WheelSize = 720, SlotRadius = 200, LampRadius = 336;
    public const float PanelHeight = 1360;
    public static readonly Vector2 WheelCenter = new(0, 190);

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static Template RegisterIcon() => Templates.Find(IconPath) ?? Templates.Register(IconPath, BuildIcon);

    public static GameObject Build(World world)
    {
        var go = Root(world, "TurntableView");
        var root = go.transform;
        var (panel, dim, close) = TitledPanel(root, PanelHeight, "txt_wheel_title");

        var wheel = Node("wheel", panel, WheelCenter, new Vector2(WheelSize, WheelSize));
        Art(wheel, Reward + "wheel");
        var lamps = new Toggle[LampCount];
        for (int i = 0; i < LampCount; i++) lamps[i] = Lamp(wheel, i);
        var items = new GameObject[SlotCount];
        for (int k = 0; k < SlotCount; k++)
        {
            // Slot k is 45° × k counter-clockwise from the top; its content faces outwards.
            float angle = 360f / SlotCount * k;
            var place = Node("item" + k, wheel, Polar(SlotRadius, angle), new Vector2(200, 240));
            place.localRotationZ = angle;
            items[k] = place.gameObject;
        }
        var arrow = Node("arrow", wheel, Vector2.Zero, new Vector2(180, 360));
        Art(arrow, Reward + "wheel_pointer");

        var caption = Label(Node("txtSpins", panel, new Vector2(0, -225), new Vector2(760, 56)), bold: false, 36, TextDark.WithAlpha(0.75f));
        caption.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_spins_today");
        var count = Label(Node("btnCountTxt", panel, new Vector2(0, -290), new Vector2(400, 72)), bold: true, 52, TextDark);
        count.supportRichText = true;
        count.horizontalOverflow = HorizontalWrapMode.Overflow;

        var run = Button("btnRun", panel, new Vector2(0, -420), 520, ButtonKind.Primary, out var runText);
        runText.gameObject.AddComponent<LocalizedText>().SetupTextID("BTN_SPIN");
        run.SetAdType(AnimatedButton.AD_TYPE.激励视频);
        // The view shows the video itself: it needs the ad's price record for the credit.
        run.needAd = false;
        var later = Button("btnLater", panel, new Vector2(0, -580), 400, ButtonKind.Secondary, out var laterText);
        laterText.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_later");

        var view = go.AddComponent<TurntableView>();
        // A banner under the dialog while it is open (a dialog over it hides the banner until it resumes).
        view.nativeAdTypes.Add(Vexel.Ads.NativeAdType.Banner);
        view.lamps = lamps;
        view.items = items;
        view.arrowTf = arrow;
        view.runBtn = run;
        view.btnCountTxt = count;
        view.iconTemplates = [RegisterIcon()];
        view.mCloseBtn = close;
        view.mBottomCloseBtn = later.gameObject.AddComponent<Button>();
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }

    /// <summary>A slot's content: the prize picture (drawn at half its size) with its caption towards the rim.</summary>
    public static GameObject BuildIcon(World world)
    {
        var go = new GameObject(world, "TurntableIcon");
        var root = go.transform;
        root.sizeDelta = new Vector2(200, 240);
        var holder = Node("iconHolder", root, new Vector2(0, -20), new Vector2(240, 300));
        holder.localScale = new Vector3(0.5f, 0.5f, 1f);
        var icon = Node("icon", holder, Vector2.Zero, new Vector2(240, 300));
        icon.gameObject.AddComponent<Image>().raycastTarget = false;
        var caption = Label(Node("title", root, new Vector2(0, 88), new Vector2(200, 48)), bold: true, 30, Color.white);
        caption.resizeTextForBestFit = true;
        caption.resizeTextMinSize = 20;
        caption.resizeTextMaxSize = 30;
        Stroke(caption, TextOutline, 4);
        return go;
    }

    /// <summary>A lamp socket: the dark lamp with the lit one over it as the toggle's graphic.</summary>
    private static Toggle Lamp(RectTransform wheel, int i)
    {
        var lamp = Node("lamp" + i, wheel, Polar(LampRadius, 360f / LampCount * i), new Vector2(44, 44));
        Art(lamp, Reward + "wheel_lamp_off");
        var lit = Node("on", lamp, Vector2.Zero, new Vector2(44, 44));
        var toggle = lamp.gameObject.AddComponent<Toggle>();
        toggle.interactable = false;
        toggle.graphic = Art(lit, Reward + "wheel_lamp_on");
        return toggle;
    }

    /// <summary>A point at <paramref name="radius"/> from the centre, <paramref name="degrees"/> counter-clockwise from the top.</summary>
    public static Vector2 Polar(float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(a) * radius, MathF.Cos(a) * radius);
    }
}
