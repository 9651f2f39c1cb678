using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;
using static Vexel.UI.WithdrawLayout;

namespace Vexel.UI;

/// <summary>
/// The region bar: a soft well holding the flag, "country:currency", a scrolling row of channel tiles (the
/// first one ticked) and a round change mark; the whole bar is one button.
/// </summary>
public static class MyRegionTemplate
{
    public const string ChannelPath = "View/MyRegionChannel";
    public static readonly Vector2 Size = new(900, 100);
    public static readonly Vector2 ChannelSize = new(84, 84);
    public static readonly Vector2 FlagAt = new(-384, 0);
    public static readonly Vector2 ChannelsAt = new(216, 0);
    public static readonly Vector2 ChangeAt = new(400, 0);
    public const float ChannelsWidth = 268;

    public static Template Register() => Templates.Find(ChannelPath) ?? Templates.Register(ChannelPath, BuildChannel);

    /// <summary>The bar at <paramref name="at"/> on <paramref name="parent"/>.</summary>
    public static MyRegion Build(RectTransform parent, Vector2 at)
    {
        var t = Node("myRegion", parent, at, Size);
        var face = Picture(t, "panel_inner", sliced: true, raycast: true);
        var button = t.gameObject.AddComponent<Button>();
        button.targetGraphic = face;

        var flag = Node("flag", t, FlagAt, new Vector2(96, 67)).gameObject.AddComponent<Image>();
        flag.raycastTarget = false;
        var text = Label(Node("txtRegion", t, new Vector2(-136, 2), new Vector2(380, 70)), bold: true, 38, TextDark, TextAnchor.MiddleLeft);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 24;
        text.resizeTextMaxSize = 38;

        // The viewport takes the drags for the scroll; a tap on it still reaches the bar's button.
        var viewport = Node("channels", t, ChannelsAt, new Vector2(ChannelsWidth, ChannelSize.Y));
        Picture(viewport, "white", raycast: true).color = Color.clear;
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Node("content", viewport, Vector2.Zero, new Vector2(0, ChannelSize.Y));
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        HorizontalRow(content, spacing: 8, TextAnchor.MiddleLeft);
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.vertical = false;
        scroll.movementType = MovementType.Clamped;

        var change = Node("change", t, ChangeAt, new Vector2(72, 72));
        Picture(change, "btn_round");
        var mark = Label(Node("text", change, new Vector2(2, 4), new Vector2(60, 60)), bold: true, 44, Color.white);
        mark.text = ">";
        Stroke(mark, SecondaryDark, 3);

        var region = t.gameObject.AddComponent<MyRegion>();
        region.button = button;
        region.flag = flag;
        region.txtRegion = text;
        region.scroll = scroll;
        region.channelList = content;
        region.channelGroup = content.gameObject.AddComponent<ToggleGroup>();
        region.channelTemplate = Templates.Find(ChannelPath);
        return region;
    }

    /// <summary>A channel tile: its icon, with a tick while it is on; taps pass through to the bar.</summary>
    private static GameObject BuildChannel(World world)
    {
        var go = new GameObject(world, "RegionChannel");
        go.transform.sizeDelta = ChannelSize;
        Icon(go.transform, Vector2.Zero, 72, small: true);
        var tick = Node("tick", go.transform, new Vector2(28, -28), new Vector2(36, 36));
        go.AddComponent<Toggle>().graphic = Picture(tick, "check_mark");
        return go;
    }
}
