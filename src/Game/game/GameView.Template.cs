/*
 * Assembles the whole game screen as a tree of nodes and returns its root. Register hands Build to
 * the template registry under Path; Build then makes the background, level counter, bars, bubbles,
 * buttons, board and displays, and finally adds the GameView that receives the references.
 * Siblings draw in the order they are created, so the order of calls in Build is also the
 * layering. Node, TopNode, BarWithFill and BarText are the shared helpers on which the class's
 * other builders rest.
 */
using System.Numerics;
using Blokari.Core;
using Blokari.Engine;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Vexel;
using Vexel.UI;

namespace Blokari.Core;

/// <summary>
/// "View/GameView": the game screen on the 1080 × 1920 reference canvas. From the top: the level number,
/// the big-cash bar's place, the board (with the cup layer under its cells), three red-packet bubbles
/// below it; the tutorial's guide layer over all of these, and the combo and level-finish displays on top.
/// </summary>
public static partial class GameViewTemplate
{
    public const string Path = "View/GameView";
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Centre of the board, from the screen's centre.</summary>
    public static readonly Vector2 BoardCenter = new(0, -60);
    /// <summary>
    /// The y values of this and BarCenter count down from the top edge, because TopNode anchors
    /// there; BoardCenter counts from the middle of the screen.
    /// </summary>
    public static readonly Vector2 LevelTextCenter = new(0, -150);
    public static readonly Vector2 BarCenter = new(0, -262);
    /// <summary>
    /// Height of the row's centre above the bottom edge. With bubbles 200 high the row spans 75 to
    /// 275.
    /// </summary>
    public const float BubbleRowY = 175f;
    public const int BubbleCount = 3;
    public const float BubbleSpacing = 330f;
    public const float BubbleDelaySeconds = 0.5f;

    /// <summary>
    /// The order matters: Build adds the pictures to the combo display's list in this sequence.
    /// </summary>
    public static readonly string[] ComboPictures = ["combo_good", "combo_great", "combo_excellent", "combo_amazing", "combo_unbelievable"];

    /// <summary>Registers the template (once per process).</summary>
    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    /// <summary>
    /// Builds a fresh, independent screen on each call. The world supplies the sprites and fonts
    /// and owns the new objects.
    /// </summary>
    public static GameObject Build(World world)
    {
        var res = world.Resources;
        var bold = res.Load<Font>("Fonts/Bold");
        var go = new GameObject(world, "GameView");
        var screen = go.transform;
        screen.StretchToParent();
        // With stretched anchors the size is relative to the parent, so zero means exactly the
        // parent's size.
        screen.sizeDelta = Vector2.Zero;

        var bg = Node(world, "bg", screen).gameObject.AddComponent<Image>();
        bg.transform.StretchToParent();
        bg.sprite = res.Load<Sprite>("Sprites/Game/game_bg");
        bg.raycastTarget = false;

        // The pill's caps are its whole height: it is drawn at its own height and scaled up.
        var pill = TopNode(world, "levelCounter", screen, LevelTextCenter, new Vector2(280, 68)).gameObject.AddComponent<Image>();
        // 280 × 68 becomes 406 × 98.6 on screen. The level text is a sibling rather than a child,
        // so this scale does not reach it.
        pill.transform.localScale = new Vector3(1.45f, 1.45f, 1f);
        pill.sprite = res.Load<Sprite>("Sprites/Common/counter_bg");
        pill.type = ImageType.Sliced;
        pill.raycastTarget = false;
        var level = TopNode(world, "CurrentLevelText", screen, LevelTextCenter, new Vector2(700, 96));
        var text = level.gameObject.AddComponent<Text>();
        text.font = bold;
        text.fontSize = 64;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        var outline = level.gameObject.AddComponent<Outline>();
        outline.effectColor = TemplateKit.TextOutline;
        outline.effectDistance = new Vector2(4, 4);
        var levelText = level.gameObject.AddComponent<LocalizedText>();
        levelText.SetupTextID(GameView.LevelTextKey);

        // The tuple carries the bar and its icon separately, because GameView keeps a reference to
        // each.
        var (bar, barIcon) = BigCashBarPlace(world, screen);
        RedrawBar(world, screen);

        BubbleRow(world, screen);
        RoundButtons(world, screen);
        PeripheralButtons(world, screen);

        // Comes after the bars, bubbles and buttons, so that the board's guide layer covers them,
        // and before the two displays, which have to draw over the board.
        var board = GameBoard.Create(screen, BoardCenter);
        AddCupLayer(world, board);

        var combo = Display<ComboItem>(world, screen, "comboItem", new Vector2(0, 260), null);
        // A picture that does not load is skipped, so the list can be shorter than ComboPictures
        // and the later entries then move down.
        foreach (var name in ComboPictures)
            if (res.Load<Sprite>("Sprites/Game/" + name) is { } sprite) combo.spriteCombos.Add(sprite);
        // Shares the board's centre, so the level-finish picture appears in the middle of the
        // cells.
        var finish = Display<LevelFinishItem>(world, screen, "levelFinishItem", BoardCenter, res.Load<Sprite>("Sprites/Game/level_finish"));
        finish.removeEffTemplate = GameScreenTemplates.LevelFinishEffect;
        // The board drives the level flow and gets the displays and the cup template here.
        board.comboItem = combo;
        board.levelFinishItem = finish;
        board.cupTemplate = GameScreenTemplates.Cup;

        // GameView is added last, when everything it refers to exists.
        var view = go.AddComponent<GameView>();
        view.CurrentLevelText = levelText;
        view.barBigCash = bar;
        view.barBigCashIcon = barIcon;
        view.board = board;
        return go;
    }

    /// <summary>
    /// The big-cash bar: a pill with its fill, the cash (or, past the cash target, cup) icon at its left end, the
    /// count in the middle and the big cash amount at its right end; shown while rewards run, a tap opens the big-cash dialog.
    /// </summary>
    private static (RectTransform Bar, RectTransform Icon) BigCashBarPlace(World world, RectTransform screen)
    {
        var res = world.Resources;
        var bold = res.Load<Font>("Fonts/Bold");
        var bar = TopNode(world, "barBigCash", screen, BarCenter, BarSize);
        var slider = BarWithFill(world, bar, BarSize, "barProcess", "Sprites/Game/bar_bigcash_fill");
        var icon = Node(world, "icon", bar);
        // The icon is centred on the bar's left end, so half of its 112 width hangs outside. It
        // also rises 20 above and below the 72 high bar.
        icon.anchorMin = icon.anchorMax = new Vector2(0, 0.5f);
        icon.sizeDelta = new Vector2(112, 112);
        // Both pictures fill the same box, so only one of them is meant to show at a time.
        var cash = IconPicture(world, icon, "sprCash", "Sprites/Common/icon_cash");
        var cup = IconPicture(world, icon, "sprCup", "Sprites/Game/cup");
        var count = BarText(world, bar, "txtProcess", bold, TextAnchor.MiddleCenter);
        var reward = BarText(world, bar, "txtRewardCash", bold, TextAnchor.MiddleRight);
        reward.transform.offsetMax = new Vector2(-28, 0);
        var button = bar.gameObject.AddComponent<Button>();
        bar.gameObject.AddComponent<ButtonAudio>();
        var widget = bar.gameObject.AddComponent<BarBigCash>();
        // All references are set before Refresh is called at the end of this list; a new field of
        // the widget belongs above that call as well.
        widget.icon = icon;
        widget.txtProcess = count;
        widget.barProcess = slider;
        widget.sprCash = cash;
        widget.sprCup = cup;
        widget.txtRewardCash = reward;
        widget.btn = button;
        widget.Refresh();
        bar.gameObject.AddComponent<RedCheck>();
        return (bar, icon);
    }

    public static readonly Vector2 BarSize = new(600, 72);

    /// <summary>
    /// A bar's pill background (it takes the taps) and its fill, driven by a slider on the fill's area so that the
    /// bar's own button answers.
    /// </summary>
    private static Slider BarWithFill(World world, RectTransform bar, Vector2 size, string fillName, string fillSprite)
    {
        var res = world.Resources;
        var bg = bar.gameObject.AddComponent<Image>();
        bg.sprite = res.Load<Sprite>("Sprites/Game/bar_bigcash_bg");
        bg.type = ImageType.Sliced;
        var area = Node(world, "fillArea", bar);
        // Leaves a rim of 8 on each side: a 600 × 72 bar gets a fill area of 584 × 56.
        area.sizeDelta = size - new Vector2(16, 16);
        var fill = Node(world, fillName, area);
        fill.StretchToParent();
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = res.Load<Sprite>(fillSprite);
        fillImage.type = ImageType.Sliced;
        fillImage.raycastTarget = false;
        var slider = area.gameObject.AddComponent<Slider>();
        // The slider only displays a value. Being not interactable, it leaves taps to the button
        // on the bar.
        slider.interactable = false;
        slider.fillRect = fill;
        return slider;
    }

    private static GameObject IconPicture(World world, RectTransform icon, string name, string sprite)
    {
        var t = Node(world, name, icon);
        t.StretchToParent();
        var image = t.gameObject.AddComponent<Image>();
        image.sprite = world.Resources.Load<Sprite>(sprite);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return t.gameObject;
    }

    /// <summary>
    /// Makes a white, outlined text of size 40 that covers the whole bar. Callers narrow it
    /// afterwards through its offsets, and it ignores taps so that they reach the bar behind it.
    /// </summary>
    private static Text BarText(World world, RectTransform bar, string name, Font? font, TextAnchor alignment)
    {
        var text = Node(world, name, bar).gameObject.AddComponent<Text>();
        text.transform.StretchToParent();
        text.font = font;
        text.fontSize = 40;
        text.color = Color.white;
        text.alignment = alignment;
        text.raycastTarget = false;
        var outline = text.gameObject.AddComponent<Outline>();
        outline.effectColor = TemplateKit.TextOutline;
        outline.effectDistance = new Vector2(3, 3);
        return text;
    }

    private static void BubbleRow(World world, RectTransform screen)
    {
        var row = Node(world, "GameBubble", screen);
        // Anchored to the bottom edge, so the row keeps its distance from it on taller screens.
        row.anchorMin = row.anchorMax = new Vector2(0.5f, 0f);
        row.anchoredPosition = new Vector2(0, BubbleRowY);
        row.sizeDelta = new Vector2(ReferenceWidth, GameScreenTemplates.BubbleSize);
        var set = row.gameObject.AddComponent<GameBubble>();
        set.CreateDelayTime = BubbleDelaySeconds;
        for (int i = 0; i < BubbleCount; i++)
        {
            var bubble = GameScreenTemplates.Bubble.Instantiate(world, row, worldPositionStays: false);
            bubble.name = "bubble" + i;
            // Spreads the bubbles evenly about the middle: with three of them, (i - 1) × 330 gives
            // -330, 0 and 330. Dividing by 2f keeps an even count centred too; four would start at
            // -495.
            bubble.transform.anchoredPosition = new Vector2((i - (BubbleCount - 1) / 2f) * BubbleSpacing, 0);
            // The list runs from left to right. The bubble template must carry a GameBubbleItem.
            set.items.Add(bubble.GetComponent<GameBubbleItem>()!);
        }
    }

    /// <summary>The cup rests above the wells and under the cells, and slides in with the board.</summary>
    private static void AddCupLayer(World world, GameController board)
    {
        var layer = Node(world, "cupLayer", board.boardRoot);
        layer.sizeDelta = board.boardLayout.sizeDelta;
        // The new layer is last among its siblings. Taking the grid's index pushes the grid one
        // place later: with the grid at 1 and the layer at 2, the layer ends at 1 and the grid at
        // 2, so the cells draw over the cup.
        layer.SetSiblingIndex(board.boardLayout.GetSiblingIndex());
        board.cupLayer = layer;
    }

    /// <summary>
    /// Makes a node with a child picture and a ScaleItem of the requested type that holds it. The
    /// sprite may be null, as for the combo display, whose picture is then left without a sprite
    /// and a native size.
    /// </summary>
    private static T Display<T>(World world, RectTransform screen, string name, Vector2 at, Sprite? sprite) where T : ScaleItem, new()
    {
        var node = Node(world, name, screen);
        node.anchoredPosition = at;
        var pic = Node(world, "imgCombo", node).gameObject.AddComponent<Image>();
        pic.sprite = sprite;
        pic.raycastTarget = false;
        if (sprite is not null) pic.SetNativeSize();
        // Added while inactive, so that the item is enabled with its picture in place.
        node.gameObject.SetActive(false);
        var item = node.gameObject.AddComponent<T>();
        item.imgCombo = pic;
        node.gameObject.SetActive(true);
        return item;
    }

    /// <summary>
    /// Makes a node anchored to the middle of the top edge. A negative y in fromTop moves it down,
    /// and x counts from the centre line.
    /// </summary>
    private static RectTransform TopNode(World world, string name, RectTransform parent, Vector2 fromTop, Vector2 size)
    {
        var t = Node(world, name, parent);
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 1f);
        t.anchoredPosition = fromTop;
        t.sizeDelta = size;
        return t;
    }

    private static RectTransform Node(World world, string name, RectTransform parent)
    {
        var go = new GameObject(world, name);
        // The false keeps the local values instead of the world position, so the parent's scale
        // and place apply to the new node. It also becomes the last child, drawn over its earlier
        // siblings.
        go.transform.SetParent(parent, false);
        return go.transform;
    }
}
