/*
 * Builds the sign-in dialog and its day card in code and registers each as a template under its
 * path. Registering the dialog only stores its builder; when that builder runs, it registers the
 * card template too and hands it to the object pool on the day grid. Both builders work in the
 * same way: lay out the nodes, then add the view or item component and assign it the nodes,
 * sprites and colours it works with. No day cards are made here, and no day's state is decided.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"View/SignInView": under the title ribbon a board of 14 day cards in rows of five, then the claim button.</summary>
public static class SignInViewTemplate
{
    public const string Path = "View/SignInView";

    [TemplateSample(Path)]
    internal static void Sample() => ContextManager.PushContext(new SigninContext());
    public const string ItemPath = "View/SignInItem";
    public const string Reward = "Sprites/Reward/";
    public const int Columns = 5;
    /// <summary>
    /// Five cards and four gaps of 14 give 5 * 150 + 4 * 14 = 806, the exact width of the "days"
    /// node. Fourteen cards take three rows, 3 * 188 + 2 * 16 = 596 of its 608 height. Change the
    /// size, spacing or column count together with that node.
    /// </summary>
    public static readonly Vector2 CardSize = new(150, 188);
    public const float PanelHeight = 1080;

    /// <summary>
    /// Looks the path up before registering, so a repeated call returns the template already there.
    /// </summary>
    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static Template RegisterItem() => Templates.Find(ItemPath) ?? Templates.Register(ItemPath, BuildItem);

    public static GameObject Build(World world)
    {
        var res = world.Resources;
        var go = Root(world, "SignInView");
        var root = go.transform;
        var (panel, dim, close) = TitledPanel(root, PanelHeight, "txt_signin_title");
        var hint = Label(Node("hint", panel, new Vector2(0, 380), new Vector2(780, 60)), bold: false, 34, TextDark.WithAlpha(0.75f));
        hint.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_signin_hint");

        var well = Node("board", panel, new Vector2(0, 20), new Vector2(830, 640));
        Picture(well, "panel_inner", sliced: true);
        var grid = Node("days", well, Vector2.Zero, new Vector2(806, 608));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = CardSize;
        layout.spacing = new Vector2(14, 16);
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = Columns;
        layout.childAlignment = TextAnchor.MiddleCenter;
        var pool = grid.gameObject.AddComponent<UiObjectPool>();
        pool.parent = grid;
        // Registers the card on demand, so the dialog doesn't depend on anyone having called
        // RegisterItem first.
        pool.template = RegisterItem();

        var claim = Node("getBtn", panel, new Vector2(0, -400), new Vector2(520, 150));
        var face = Picture(claim, "btn_primary", sliced: true, raycast: true);
        // Both captions sit on the same spot of the button and neither is hidden here; the view
        // receives both objects so that one can be shown at a time.
        var canGet = ButtonText(claim, "txtCanGet", "BTN_CLAIM", PrimaryDark);
        var cannotGet = ButtonText(claim, "txtCanotGet", "txt_signed_today", Color.FromBytes(0x7D, 0x83, 0x90));

        var view = go.AddComponent<SignInView>();
        // A banner under the dialog while it is open (a dialog over it hides the banner until it resumes).
        view.nativeAdTypes.Add(Vexel.Ads.NativeAdType.Banner);
        view.getBtn = claim.gameObject.AddComponent<Button>();
        // The unlocked look is the sprite the button was built with, so only the locked one is
        // loaded separately.
        view.GetBtnUnLockSprite = face.sprite;
        view.GetBtnLockSprite = res.Load<Sprite>(Common + "btn_disabled");
        view.CanGetTextObj = canGet;
        view.CanotGetTextObj = cannotGet;
        view.pool = pool;
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }

    /// <summary>A day card: glow behind it, card, day label in its header, the red packet, the dim and the received mark.</summary>
    public static GameObject BuildItem(World world)
    {
        var res = world.Resources;
        var go = new GameObject(world, "SignInItem");
        var root = go.transform;
        root.sizeDelta = CardSize;
        // Siblings draw in creation order, so the order of these nodes matters: the glow, 1.3
        // times the card, shows only around its edges, the mask dims the label and packet, and the
        // received mark stays bright above it.
        var light = Art(Node("light", root, Vector2.Zero, CardSize * 1.3f), Reward + "signin_light");
        var bg = Art(Node("bg", root, Vector2.Zero, CardSize), Reward + "signin_day_normal");
        // The label's centre is 188 / 2 - 21 = 73 above the card's, so its 36 height spans 55 to
        // 91, just under the top edge at 94.
        var day = Label(Node("txtDay", root, new Vector2(0, CardSize.Y / 2 - 21), new Vector2(CardSize.X - 12, 36)), bold: true, 28, Color.white);
        day.horizontalOverflow = HorizontalWrapMode.Overflow;
        Stroke(day, TextOutline, 3);
        var packet = Art(Node("redPacket", root, new Vector2(0, -18), new Vector2(96, 120)), Reward + "red_packet");
        var mask = Art(Node("mask", root, Vector2.Zero, CardSize), Reward + "signin_mask");
        var mark = Node("received", root, new Vector2(36, -52), new Vector2(64, 64));
        Art(mark, Common + "check_mark");

        var item = go.AddComponent<SignInItem>();
        item.BGImg = bg;
        item.NowBGSprite = bg.sprite;
        item.OtherBGSprite = res.Load<Sprite>(Reward + "signin_day_claimed");
        item.CurrentSelectBGSprite = res.Load<Sprite>(Reward + "signin_day_today");
        item.LightImg = light;
        item.RedPacketImg = packet;
        item.UnLockRedPacketSprite = packet.sprite;
        item.LockRedPacketSprite = res.Load<Sprite>(Reward + "red_packet_open");
        item.BGMaskImg = mask;
        item.Receive1Obj = mark.gameObject;
        item.DayText = day;
        item.titleColorNow = Color.FromBytes(0xFF, 0xF1, 0xA8);
        item.titleColorOther = Color.white;
        return go;
    }

    private static GameObject ButtonText(RectTransform button, string name, string key, Color stroke)
    {
        var text = Label(Node(name, button, new Vector2(0, 8), new Vector2(480, 110)), bold: true, 52, Color.white);
        // A long translation shrinks from 52 down to 32 to fit the 480 by 110 box, which is
        // narrower than the 520 wide button.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 32;
        text.resizeTextMaxSize = 52;
        Stroke(text, stroke, 5);
        text.gameObject.AddComponent<LocalizedText>().SetupTextID(key);
        return text.gameObject;
    }
}
