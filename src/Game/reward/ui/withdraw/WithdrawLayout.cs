using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>The pieces the withdrawal screens' templates share: a titled panel, a scrolling list, inputs, filter tabs.</summary>
public static class WithdrawLayout
{
    public static readonly Color Muted = TextDark.WithAlpha(0.7f);

    /// <summary>A dimmed screen with a cream panel of <paramref name="size"/>, a title ribbon and a close button.</summary>
    public static (GameObject Root, RectTransform Panel, Image Dim, Button Close) TitledPanel(World world, string name, string titleKey, Vector2 size)
    {
        var go = Root(world, name);
        var (panel, dim, close) = TemplateKit.TitledPanel(go.transform, size, titleKey);
        return (go, panel, dim, close);
    }

    /// <summary>A clipped, vertically scrolling well; answers the content that rows are added to (top first).</summary>
    public static RectTransform ScrollList(RectTransform parent, Vector2 at, Vector2 size, float spacing)
    {
        var well = Node("list", parent, at, size);
        Picture(well, "panel_inner", sliced: true, raycast: true);
        var viewport = Node("viewport", well, Vector2.Zero, size - new Vector2(24, 24));
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Node("content", viewport, Vector2.Zero, new Vector2(size.X - 24, 0));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.padding = new RectOffset(0, 0, 8, 8);
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var scroll = well.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = MovementType.Clamped;
        return content;
    }

    /// <summary>Lays the children of <paramref name="t"/> out side by side at their own sizes.</summary>
    public static HorizontalLayoutGroup HorizontalRow(RectTransform t, float spacing, TextAnchor alignment)
    {
        var row = t.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        row.childAlignment = alignment;
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        return row;
    }

    /// <summary>A row of <paramref name="size"/> on a soft well, for list items.</summary>
    public static (GameObject Row, RectTransform T) Row(World world, string name, Vector2 size)
    {
        var go = new GameObject(world, name);
        go.transform.sizeDelta = size;
        Picture(go.transform, "panel_inner", sliced: true, raycast: true);
        return (go, go.transform);
    }

    /// <summary>An input on a well with a placeholder: a text key, or the text itself when not <paramref name="localized"/>.</summary>
    public static InputField Input(RectTransform parent, string name, Vector2 at, Vector2 size, string placeholderKey, ContentType type, bool localized = true)
    {
        var well = Node(name, parent, at, size);
        Picture(well, "panel_inner", sliced: true, raycast: true);
        var input = well.gameObject.AddComponent<InputField>();
        var typed = Label(Node("text", well, Vector2.Zero, size - new Vector2(48, 0)), bold: false, 40, TextDark, TextAnchor.MiddleLeft);
        typed.horizontalOverflow = HorizontalWrapMode.Overflow;
        typed.supportRichText = false;
        var hint = Label(Node("placeholder", well, Vector2.Zero, size - new Vector2(48, 0)), bold: false, 40, Muted, TextAnchor.MiddleLeft);
        if (localized) hint.gameObject.AddComponent<LocalizedText>().SetupTextID(placeholderKey);
        else hint.text = placeholderKey;
        input.textComponent = typed;
        input.placeholder = hint;
        input.contentType = type;
        input.characterLimit = 64;
        return input;
    }

    /// <summary>A plain text button: a face and a localized label.</summary>
    public static Button TextButton(RectTransform parent, string name, Vector2 at, Vector2 size, string sprite, string key, int fontSize, Color stroke)
    {
        var t = Node(name, parent, at, size);
        var face = Picture(t, sprite, sliced: true, raycast: true);
        var button = t.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var label = Label(Node("text", t, new Vector2(0, 4), size - new Vector2(24, 16)), bold: true, fontSize, Color.white);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 24;
        label.resizeTextMaxSize = fontSize;
        Stroke(label, stroke, 4);
        label.gameObject.AddComponent<LocalizedText>().SetupTextID(key);
        return button;
    }

    /// <summary>A toggle drawn as a tab: off face, the on face as its graphic, a label.</summary>
    public static Toggle Tab(RectTransform parent, string name, Vector2 at, Vector2 size, string key, ToggleGroup group)
    {
        var t = Node(name, parent, at, size);
        Picture(t, "btn_disabled", sliced: true, raycast: true);
        var on = Node("on", t, Vector2.Zero, size);
        var toggle = t.gameObject.AddComponent<Toggle>();
        toggle.graphic = Picture(on, "btn_secondary", sliced: true);
        toggle.group = group;
        var label = Label(Node("text", t, new Vector2(0, 4), size - new Vector2(20, 16)), bold: true, 34, Color.white);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 20;
        label.resizeTextMaxSize = 34;
        Stroke(label, TextOutline, 3);
        label.gameObject.AddComponent<LocalizedText>().SetupTextID(key);
        return toggle;
    }

    /// <summary>Destroys every child of <paramref name="parent"/> (at the end of the frame) before a list is rebuilt.</summary>
    public static void ClearChildren(RectTransform parent)
    {
        for (int i = parent.childCount - 1; i >= 0; i--) GameObject.Destroy(parent.GetChild(i).gameObject);
    }

    /// <summary>A channel icon at <paramref name="at"/>.</summary>
    public static CashIcon Icon(RectTransform parent, Vector2 at, float size, bool small = false)
    {
        var t = Node("icon", parent, at, new Vector2(size, size));
        var image = t.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        var icon = t.gameObject.AddComponent<CashIcon>();
        icon.image = image;
        icon.isSmall = small;
        return icon;
    }
}
