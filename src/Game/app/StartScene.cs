/*
 * Builds a self-contained scene in code, without templates or the UI manager. Load registers Build
 * under the scene's name and loads it; Build then creates the canvas and adds its children through
 * AddImage and AddText, which both position them with Place. The moving parts, namely the bar's
 * fill, its label, the button and the tap counter, are handed to a StartSceneView at the end,
 * which runs them from then on.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;

namespace Blokari;

/// <summary>
/// The engine's start scene ("--scene Start"): a title, texts in
/// the game's scripts, a button that counts taps and a loading bar that fills. Laid out on the
/// 1080 × 1920 reference canvas; rects are in reference pixels, origin bottom-left.
/// </summary>
internal static class StartScene
{
    /// <summary>
    /// Doubles as the value accepted by the "scene" switch, through CommandLine.Scenes.
    /// </summary>
    public const string Name = "Start";
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    /// <summary>
    /// Read by StartSceneView for the length of its fill tween.
    /// </summary>
    public const float BarFillSeconds = 2f;

    public static readonly Color BackgroundColor = Color.FromBytes(0x1B, 0x24, 0x40);
    public static readonly Color BarTrackColor = Color.FromBytes(0x0E, 0x13, 0x26);
    public static readonly Color BarFillColor = Color.FromBytes(0xFF, 0xC8, 0x3C);
    public static readonly Color SoftTextColor = Color.FromBytes(0xC9, 0xD3, 0xF2);

    /// <summary>
    /// Shared by the track and the fill so that they coincide. It is centred: 120 + 840 = 960
    /// leaves 120 on the right as well.
    /// </summary>
    public static readonly Rect LoadingBarRect = new(120, 440, 840, 44);
    public static readonly Rect ButtonRect = new(260, 800, 560, 170);

    public static void Load(World world)
    {
        // Registration comes first because LoadScene finds the scene by this name.
        world.Scenes.Register(Name, _ => Build(world));
        world.Scenes.LoadScene(Name);
    }

    private static void Build(World world)
    {
        var regular = world.Resources.Load<Font>("Fonts/Default");
        var bold = world.Resources.Load<Font>("Fonts/Bold");
        // Keeps a default font that is already set; the texts below are given their fonts
        // explicitly.
        world.Services.DefaultFont ??= regular;

        var root = new GameObject(world, "StartCanvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        scaler.matchWidthOrHeight = 0.5f;
        var canvas = root.transform;

        // Added first, as the backdrop to everything after it. Decorative images switch
        // raycastTarget off so that the button's image is left as the one to receive taps.
        var background = AddImage(world, canvas, "Background", new Rect(0, 0, ReferenceWidth, ReferenceHeight), BackgroundColor);
        background.raycastTarget = false;

        AddText(world, canvas, "Title", new Rect(0, 1480, ReferenceWidth, 200), "Blokari", bold, 150, Color.white);
        AddText(world, canvas, "Tagline", new Rect(0, 1390, ReferenceWidth, 70), "Tap groups of blocks to clear the board", regular, 44, SoftTextColor);
        AddBlockRow(world, canvas);
        AddText(world, canvas, "Vietnamese", new Rect(0, 1120, ReferenceWidth, 80), "Tiếng Việt: Xin chào", regular, 56, Color.white);
        AddText(world, canvas, "Chinese", new Rect(0, 1030, ReferenceWidth, 80), "中文：你好，欢迎", regular, 56, Color.white);

        var button = AddImage(world, canvas, "TapButton", ButtonRect, Color.white);
        button.sprite = world.Resources.Load<Sprite>("Sprites/Common/btn_primary");
        button.type = ImageType.Sliced;
        // The rect is relative to the button, its parent, so it starts at 0,0 and spans the
        // button's full size.
        var label = AddText(world, button.transform, "Label", new Rect(0, 0, ButtonRect.width, ButtonRect.height), "Tap me", bold, 64, Color.white);
        label.raycastTarget = false;
        var counter = AddText(world, canvas, "TapCount", new Rect(0, 690, ReferenceWidth, 70), "Taps: 0", regular, 48, SoftTextColor);

        AddImage(world, canvas, "LoadingTrack", LoadingBarRect, BarTrackColor).raycastTarget = false;
        var fill = AddImage(world, canvas, "LoadingFill", LoadingBarRect, BarFillColor);
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = (int)OriginHorizontal.Left;
        // Must be zero before the view starts, since its tween runs from the current amount up to
        // 1.
        fill.fillAmount = 0f;
        // Left empty because the view's first Update writes the text.
        var progress = AddText(world, canvas, "LoadingLabel", new Rect(0, 370, ReferenceWidth, 60), "", regular, 40, SoftTextColor);

        var view = root.AddComponent<StartSceneView>();
        // Comes last, when the parts it receives exist, and must precede the view's Start and
        // Update, which use them without null checks. A missing click sound only makes the button
        // silent.
        view.Init(fill, progress, button, counter, world.Resources.Load<Engine.Platform.AudioClip>("audio/button_click"));
    }

    private static void AddBlockRow(World world, RectTransform canvas)
    {
        string[] colours = ["Sprites/Game/block_red", "Sprites/Game/block_blue"];
        const float size = 84f, gap = 8f;
        // Centres the row: ten blocks and nine gaps take 840 + 72 = 912, leaving a margin of 84 on
        // each side. Both counts must change together with the loop's limit.
        float x = (ReferenceWidth - (10 * size + 9 * gap)) / 2f;
        for (int i = 0; i < 10; i++)
        {
            var block = AddImage(world, canvas, "Block", new Rect(x + i * (size + gap), 1250, size, size), Color.white);
            // Gives red, blue, blue, red, red, blue, blue, red, red, blue: after the first block
            // the colours run in pairs. For i = 2 the index is (1 + 2) % 2 = 1, blue.
            block.sprite = world.Resources.Load<Sprite>(colours[(i / 2 + i) % 2]);
            block.raycastTarget = false;
        }
    }

    /// <summary>
    /// Leaves raycastTarget at the component's default, so a caller adding decoration has to clear
    /// it; AddText clears it itself.
    /// </summary>
    private static Image AddImage(World world, RectTransform parent, string name, Rect rect, Color color)
    {
        var go = new GameObject(world, name);
        go.transform.SetParent(parent, worldPositionStays: false);
        Place(go.transform, rect);
        var image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    private static Text AddText(World world, RectTransform parent, string name, Rect rect, string text, Font? font, int size, Color color)
    {
        var go = new GameObject(world, name);
        go.transform.SetParent(parent, worldPositionStays: false);
        Place(go.transform, rect);
        var t = go.AddComponent<Text>();
        t.font = font;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        // Lets a line wider than its rect run past the edge instead of wrapping.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.text = text;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Places a centred-pivot rect at a position of its parent's rect, measured from the bottom-left corner.</summary>
    private static void Place(RectTransform t, Rect rect)
    {
        t.anchorMin = Vector2.Zero;
        t.anchorMax = Vector2.Zero;
        t.pivot = new Vector2(0.5f, 0.5f);
        t.sizeDelta = rect.Size;
        // The pivot is the middle, so the position is the rect's centre: the loading bar at 120,
        // 440 sized 840 × 44 lands at 540, 462. It also makes the button's punch scale evenly
        // about its centre.
        t.anchoredPosition = rect.center;
    }
}
