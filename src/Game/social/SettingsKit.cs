using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>Pieces of the settings and its smaller screens: list rows, switches and links.</summary>
internal static class SettingsKit
{
    public const float RowWidth = 800, RowHeight = 112;

    /// <summary>A row on a content well: an optional icon, its label on the left; the caller adds the right side.</summary>
    public static RectTransform Row(RectTransform parent, string name, float y, string labelKey, string? icon = null)
    {
        var row = Node(name, parent, new Vector2(0, y), new Vector2(RowWidth, RowHeight));
        Picture(row, "panel_inner", sliced: true);
        float x = -RowWidth / 2 + 32;
        if (icon is not null)
        {
            Picture(Node("icon", row, new Vector2(x + 36, 0), new Vector2(72, 72)), icon);
            x += 96;
        }
        var label = Label(Node("label", row, new Vector2(x + 210, 0), new Vector2(420, RowHeight)), bold: false, 40, TextDark, TextAnchor.MiddleLeft);
        label.gameObject.AddComponent<LocalizedText>().SetupTextID(labelKey);
        return row;
    }

    /// <summary>A value text at the right end of a row (a tap target when the row is a button).</summary>
    public static Text Value(RectTransform row, float width = 340)
    {
        var text = Label(Node("value", row, new Vector2(RowWidth / 2 - 32 - width / 2, 0), new Vector2(width, RowHeight)), bold: true, 36, TextDark, TextAnchor.MiddleRight);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>The on/off switch at the right end of a row: the off look with the on look over it as the toggle's graphic.</summary>
    public static Toggle Switch(RectTransform row)
    {
        var t = Node("switch", row, new Vector2(RowWidth / 2 - 32 - 60, 0), new Vector2(120, 72));
        Picture(t, "toggle_off", raycast: true);
        var on = Node("on", t, Vector2.Zero, new Vector2(120, 72));
        var toggle = t.gameObject.AddComponent<Toggle>();
        toggle.graphic = Picture(on, "toggle_on");
        return toggle;
    }

    /// <summary>The player's id row: the id and a small copy button at its right end.</summary>
    public static (RectTransform Row, Text Id, Button Copy) IdRow(RectTransform parent, float y)
    {
        var row = Row(parent, "rowUserId", y, "txt_player_id");
        var id = Value(row, 260);
        // The id's twelve characters end left of the copy button, which sits near the row's end.
        id.rectTransform.anchoredPosition += new Vector2(-160, 0);
        var copy = Button("btnCopyId", row, new Vector2(RowWidth / 2 - 96, -4), 200, ButtonKind.Secondary, out var copyText);
        copy.transform.localScale = new Vector3(0.72f, 0.72f, 1f);
        copyText.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_copy");
        return (row, id, copy.gameObject.AddComponent<Button>());
    }

    /// <summary>Makes the whole row a button.</summary>
    public static Button Tappable(RectTransform row)
    {
        row.GetComponent<Image>()!.raycastTarget = true;
        return row.gameObject.AddComponent<Button>();
    }

    /// <summary>A small secondary-blue text link.</summary>
    public static Button Link(RectTransform parent, string name, Vector2 at, float width, string key)
    {
        var t = Node(name, parent, at, new Vector2(width, 72));
        var hit = Picture(t, "white", raycast: true);
        hit.color = Color.white.WithAlpha(0f);
        var text = Label(Node("text", t, Vector2.Zero, new Vector2(width, 72)), bold: false, 32, SecondaryDark);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 22;
        text.resizeTextMaxSize = 32;
        text.gameObject.AddComponent<LocalizedText>().SetupTextID(key);
        return t.gameObject.AddComponent<Button>();
    }
}
