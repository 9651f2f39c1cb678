/*
 * Builds the two small corner buttons near the bottom of the game screen and attaches the
 * component that drives each. CornerButton makes the shared look and returns the node;
 * PeripheralButtons then adds CrossAppBtn with a name label on the left and ShareBtn on the right.
 * Both buttons leave here at zero scale, so they take no visible space until their scale is
 * raised.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;
using Vexel;
using Vexel.UI;

namespace Blokari.Core;

/// <summary>The small buttons in the bottom corners, between the board and the bubbles: more games on the left, sharing on the right.</summary>
public static partial class GameViewTemplate
{
    public static readonly Vector2 PeripheralSize = new(100, 100);
    /// <summary>
    /// Distances of a button's centre from its side edge and from the bottom. At 337 a 100 high
    /// button starts at 287, 12 above the bubble row, which ends at 275.
    /// </summary>
    public const float PeripheralX = 60f, PeripheralY = 337f;

    private static void PeripheralButtons(World world, RectTransform screen)
    {
        var cross = CornerButton(world, screen, "btnCrossApp", -1, "icon_apps");
        var crossBtn = cross.gameObject.AddComponent<CrossAppBtn>();
        // CornerButton has already added the Button, so the lookup finds it; the same holds for
        // the share button below.
        crossBtn.btn = cross.GetComponent<Button>();
        var name = Node(world, "txtName", cross).gameObject.AddComponent<Text>();
        name.transform.anchorMin = name.transform.anchorMax = new Vector2(0f, 0.5f);
        name.transform.pivot = new Vector2(0f, 0.5f);
        // The label's left end sits 106 from the button's left edge, 6 past its right edge. As a
        // child of the button it also scales with it.
        name.transform.anchoredPosition = new Vector2(PeripheralSize.X + 6, 0);
        name.transform.sizeDelta = new Vector2(200, 40);
        name.font = world.Resources.Load<Font>("Fonts/Bold");
        name.fontSize = 26;
        name.color = Color.white;
        name.alignment = TextAnchor.MiddleLeft;
        name.raycastTarget = false;
        crossBtn.txtName = name;
        var share = CornerButton(world, screen, "btnShare", 1, "icon_share");
        share.gameObject.AddComponent<ShareBtn>().btn = share.GetComponent<Button>();
    }

    private static RectTransform CornerButton(World world, RectTransform screen, string name, int side, string icon)
    {
        var t = Node(world, name, screen);
        t.anchorMin = t.anchorMax = new Vector2(side < 0 ? 0f : 1f, 0f);
        // The sign turns the offset inwards: side -1 anchors left and gives x = 60, side 1 anchors
        // right and gives x = -60.
        t.anchoredPosition = new Vector2(side * -PeripheralX, PeripheralY);
        t.sizeDelta = PeripheralSize;
        var face = t.gameObject.AddComponent<Image>();
        face.sprite = world.Resources.Load<Sprite>("Sprites/Common/btn_round");
        var picture = Node(world, "icon", t);
        picture.sizeDelta = new Vector2(80, 80);
        var image = picture.gameObject.AddComponent<Image>();
        image.sprite = world.Resources.Load<Sprite>("Sprites/Common/" + icon);
        image.raycastTarget = false;
        t.gameObject.AddComponent<Button>();
        t.gameObject.AddComponent<ButtonAudio>();
        t.localScale = Vector3.Zero;
        return t;
    }
}
