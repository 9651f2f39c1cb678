using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Blokari.Core;

/// <summary>
/// Builds the board part of the game screen: the framed panel with its cell wells, the grid of cells with
/// its <see cref="GameController"/>, the removal-effect layer, the keyboard focus frame, and the guide layer
/// (dimming and pointing hand) that covers the screen during the tutorial.
/// </summary>
public static class GameBoard
{
    public const float PanelSize = 1040f;
    public const float LayoutSize = BoardRules.Size * BoardTemplates.CellSize;

    public static readonly string[] BlockPictures =
    [
        "block_red", "block_orange", "block_yellow", "block_green", "block_cyan", "block_blue", "block_purple", "block_pink",
    ];

    /// <summary>
    /// Builds the board under <paramref name="parent"/>, centred at <paramref name="center"/>; the guide layer covers
    /// the parent. <paramref name="random"/> is the board's source of random draws (a fresh one by default).
    /// </summary>
    public static GameController Create(RectTransform parent, Vector2 center, Random? random = null)
    {
        var res = parent.World.Resources;

        var root = Node("GameBoard", parent);
        root.sizeDelta = new Vector2(PanelSize, PanelSize);
        root.anchoredPosition = center;

        var panel = Node("panel", root).gameObject.AddComponent<Image>();
        panel.transform.StretchToParent();
        panel.sprite = res.Load<Sprite>("Sprites/Game/board_panel");
        panel.type = ImageType.Sliced;
        panel.raycastTarget = false;

        var wells = Node("wells", root);
        wells.sizeDelta = new Vector2(LayoutSize, LayoutSize);
        var wellSprite = res.Load<Sprite>("Sprites/Game/board_cell");
        for (int i = 0; i < BoardRules.CellCount; i++)
        {
            var well = Node("well", wells);
            well.sizeDelta = new Vector2(BoardTemplates.PictureSize, BoardTemplates.PictureSize);
            well.anchoredPosition = CellCenter(BoardRules.Column(i), BoardRules.Row(i));
            var image = well.gameObject.AddComponent<Image>();
            image.sprite = wellSprite;
            image.raycastTarget = false;
        }

        var layout = Node("layout", root);
        layout.sizeDelta = new Vector2(LayoutSize, LayoutSize);
        var grid = layout.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(BoardTemplates.CellSize, BoardTemplates.CellSize);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = BoardRules.Size;
        grid.startCorner = GridCorner.UpperLeft;
        grid.startAxis = GridAxis.Horizontal;

        var effects = Node("effects", root);
        effects.sizeDelta = new Vector2(LayoutSize, LayoutSize);

        var focus = Node("focus", root);
        focus.sizeDelta = new Vector2(BoardTemplates.CellSize * 1.12f, BoardTemplates.CellSize * 1.12f);
        var focusImage = focus.gameObject.AddComponent<Image>();
        focusImage.sprite = res.Load<Sprite>("Sprites/Game/block_focus");
        focusImage.raycastTarget = false;
        focus.gameObject.SetActive(false);

        var guide = Node("GuideLayer", parent);
        guide.StretchToParent();
        var dim = Node("dim", guide).gameObject.AddComponent<Image>();
        dim.transform.StretchToParent();
        dim.color = new Color(0.08f, 0.04f, 0.2f, 0.7f);
        var hand = Node("hand", guide);
        hand.sizeDelta = new Vector2(200, 220);
        hand.pivot = new Vector2(0.29f, 0.93f);
        var handImage = hand.gameObject.AddComponent<Image>();
        handImage.sprite = res.Load<Sprite>("Sprites/Game/guide_hand");
        handImage.raycastTarget = false;
        guide.gameObject.SetActive(false);

        // The controller wakes with its references in place: it generates the board as it is added.
        root.gameObject.SetActive(false);
        var controller = root.gameObject.AddComponent<GameController>();
        if (random is not null) controller.random = random;
        controller.boardRoot = root;
        controller.boardLayout = layout;
        controller.effectRoot = effects;
        controller.guideLayer = guide.gameObject;
        controller.guideHand = hand;
        controller.cellTemplate = BoardTemplates.Cell;
        controller.removeEffTemplate = BoardTemplates.RemoveEffect;
        controller.shinningTemplate = BoardTemplates.Shimmer;
        foreach (var name in BlockPictures)
        {
            var sprite = res.Load<Sprite>("Sprites/Game/" + name);
            if (sprite is not null) controller.totalSpriteBlocks.Add(sprite);
        }
        var keys = root.gameObject.AddComponent<BoardFocus>();
        keys.frame = focus;
        root.gameObject.SetActive(true);
        return controller;
    }

    /// <summary>The centre of cell (x, y) in the layout's space (y up, row 0 on top).</summary>
    public static Vector2 CellCenter(int x, int y)
    {
        float half = LayoutSize / 2f, cell = BoardTemplates.CellSize;
        return new Vector2(-half + cell * (x + 0.5f), half - cell * (y + 0.5f));
    }
}
