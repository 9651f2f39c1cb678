using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Animation;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>The pieces the common views are built from, in the game's colours, fonts and sizes (reference 1080 × 1920).</summary>
internal static class TemplateKit
{
    public const string Common = "Sprites/Common/";

    /// <summary>Sprites carry a transparent margin for their drop shadow; panels are laid out this much wider on each side.</summary>
    public const float PanelShadowMargin = 16f;

    public static readonly Color TextDark = Color.FromBytes(0x5A, 0x34, 0x19);
    public static readonly Color TextOutline = Color.FromBytes(0x3A, 0x1E, 0x0C);
    public static readonly Color PrimaryDark = Color.FromBytes(0x1C, 0x9A, 0x3E);
    public static readonly Color SecondaryDark = Color.FromBytes(0x2A, 0x6F, 0xE0);
    public static readonly Color AdDark = Color.FromBytes(0xEE, 0x74, 0x10);
    public static readonly Color Secondary = Color.FromBytes(0x4D, 0xA6, 0xFF);
    public static readonly Color Tip = Color.FromBytes(0x1A, 0x12, 0x30, 0xD1);

    public enum ButtonKind { Primary, Secondary }

    /// <summary>A view's root: fills the canvas.</summary>
    public static GameObject Root(World world, string name)
    {
        var go = new GameObject(world, name);
        go.transform.StretchToParent();
        return go;
    }

    public static RectTransform Node(string name, RectTransform parent, Vector2 at = default, Vector2 size = default)
    {
        var go = new GameObject(parent.World, name);
        go.transform.SetParent(parent, false);
        go.transform.anchoredPosition = at;
        go.transform.sizeDelta = size;
        return go.transform;
    }

    public static RectTransform Stretched(string name, RectTransform parent)
    {
        var t = Node(name, parent);
        t.StretchToParent();
        return t;
    }

    public static Image Picture(RectTransform on, string sprite, bool sliced = false, bool raycast = false)
    {
        var image = on.gameObject.AddComponent<Image>();
        image.sprite = on.World.Resources.Load<Sprite>(Common + sprite);
        image.type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>An image of the sprite at <paramref name="path"/> (a full resource path).</summary>
    public static Image Art(RectTransform on, string path, bool raycast = false)
    {
        var image = on.gameObject.AddComponent<Image>();
        image.sprite = on.World.Resources.Load<Sprite>(path);
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A full-screen black dim that takes the taps meant for what is below.</summary>
    public static Image Dim(RectTransform parent, float alpha)
    {
        var image = Picture(Stretched("dim", parent), "white", raycast: true);
        image.color = Color.black.WithAlpha(alpha);
        return image;
    }

    public static Text Label(RectTransform on, bool bold, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = on.gameObject.AddComponent<Text>();
        text.font = on.World.Resources.Load<Font>(bold ? "Fonts/Bold" : "Fonts/Default");
        text.fontSize = size;
        text.color = color;
        text.alignment = alignment;
        text.lineSpacing = 1.25f;
        text.raycastTarget = false;
        return text;
    }

    public static Outline Stroke(Text text, Color color, float width)
    {
        var outline = text.gameObject.AddComponent<Outline>();
        outline.effectColor = color;
        outline.effectDistance = new Vector2(width * 0.7f, width * 0.7f);
        return outline;
    }

    /// <summary>
    /// An animated pill button: the face (primary or secondary, orange with the video badge for rewarded
    /// videos) with a row of the badge and the text; white Bold 52 with a stroke in the face's dark colour.
    /// </summary>
    public static AnimatedButton Button(string name, RectTransform parent, Vector2 at, float width, ButtonKind kind, out Text label)
    {
        var res = parent.World.Resources;
        var t = Node(name, parent, at, new Vector2(width, 150));
        string face = kind == ButtonKind.Primary ? "btn_primary" : "btn_secondary";
        var image = Picture(t, face, sliced: true, raycast: true);
        var button = t.gameObject.AddComponent<AnimatedButton>();
        button.face = image;
        button.faceSprite = image.sprite;
        button.pressedSprite = res.Load<Sprite>(Common + face + "_pressed");
        button.adFaceSprite = res.Load<Sprite>(Common + "btn_ad");
        button.adPressedSprite = res.Load<Sprite>(Common + "btn_ad_pressed");

        // The face is 122 px high above a 10 px base; the content sits on the face.
        var row = Node("content", t, new Vector2(0, 8), new Vector2(width - 48, 110));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 12;
        layout.childControlWidth = true;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;

        var icon = Node("icon", row, size: new Vector2(72, 72));
        Picture(icon, "icon_video");
        icon.gameObject.SetActive(false);
        button.icon = icon.gameObject;

        var text = Node("text", row, size: new Vector2(width - 48, 110));
        label = Label(text, bold: true, 52, Color.white);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 32;
        label.resizeTextMaxSize = 52;
        button.faceStrokeColor = kind == ButtonKind.Primary ? PrimaryDark : SecondaryDark;
        button.adStrokeColor = AdDark;
        button.textStroke = Stroke(label, button.faceStrokeColor, 5);
        button.btnText = label;
        return button;
    }

    public static Button CloseButton(RectTransform parent, Vector2 at)
    {
        var t = Node("btnClose", parent, at, new Vector2(104, 104));
        t.anchorMin = t.anchorMax = Vector2.One;
        Picture(t, "btn_close", raycast: true);
        return t.gameObject.AddComponent<Button>();
    }

    /// <summary>A dialog of the usual width and <paramref name="height"/> over a dim, with its title ribbon and close button.</summary>
    public static (RectTransform Panel, Image Dim, Button Close) TitledPanel(RectTransform root, float height, string titleKey) =>
        TitledPanel(root, new Vector2(900 + 2 * PanelShadowMargin, height + 2 * PanelShadowMargin), titleKey);

    /// <summary>A dialog panel of <paramref name="size"/> (shadow margin included) over a dim, with its title ribbon and close button.</summary>
    public static (RectTransform Panel, Image Dim, Button Close) TitledPanel(RectTransform root, Vector2 size, string titleKey)
    {
        var dim = Dim(root, ViewMotion.DimAlpha);
        var panel = Node("panel", root, Vector2.Zero, size);
        Picture(panel, "panel_dialog", sliced: true, raycast: true);
        var ribbon = TitleRibbon(panel, new Vector2(0, size.Y / 2 - 40));
        RibbonTitle(ribbon, new Vector2(0, 12), 620).gameObject.AddComponent<LocalizedText>().SetupTextID(titleKey);
        var close = CloseButton(panel, new Vector2(-PanelShadowMargin - 22, -PanelShadowMargin - 22));
        return (panel, dim, close);
    }

    /// <summary>The title ribbon of a dialog panel, centred at <paramref name="at"/> in <paramref name="panel"/>.</summary>
    public static RectTransform TitleRibbon(RectTransform panel, Vector2 at, string name = "ribbon")
    {
        var ribbon = Node(name, panel, at, new Vector2(740, 150));
        Picture(ribbon, "ribbon_title", sliced: true);
        return ribbon;
    }

    /// <summary>A ribbon's title: bold white with an outline; a long translation shrinks to fit instead of running over the ribbon's ends.</summary>
    public static Text RibbonTitle(RectTransform parent, Vector2 at, float width, string name = "title")
    {
        var title = Label(Node(name, parent, at, new Vector2(width, 90)), bold: true, 56, Color.white);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 36;
        title.resizeTextMaxSize = 56;
        Stroke(title, TextOutline, 6);
        return title;
    }

    /// <summary>The view's state machine with the given motion of its panel and dim, on the view's root.</summary>
    public static Animator Motion(GameObject root, AnimatorController states, RectTransform panel, Image? dim = null)
    {
        var motion = root.AddComponent<ViewMotion>();
        motion.panel = panel;
        motion.panelRest = panel.anchoredPosition;
        motion.group = panel.gameObject.AddComponent<CanvasGroup>();
        motion.dim = dim;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = states;
        return animator;
    }
}
