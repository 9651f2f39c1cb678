using System.Numerics;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;
using Blokari.Tests.Shared;

namespace Blokari.Engine.Tests.UI;

/// <summary>A headless host with one screen-filling canvas at scale 1 and helpers to place things in it by screen pixels.</summary>
internal sealed class UIScene : IDisposable
{
    /// <summary>
    /// A single byte holds no glyphs; the widths and heights that tests expect come from the
    /// headless metrics. The instance is shared by all tests.
    /// </summary>
    public static readonly Font TestFont = new("test", [new byte[] { 0 }]);

    public UIScene(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new EngineServices { Log = { ToConsole = false } });
        Faults = Host.World.Services.Log.WatchFaults();
        Host.World.Screen.Set(width, height);
        Canvas = NewCanvas("Canvas");
    }

    public HeadlessHost Host { get; }

    /// <summary>The run's error lines: the test fails at <see cref="Dispose"/> on one it did not expect.</summary>
    public LoggedFaults Faults { get; }

    public void Dispose() => Faults.ThrowIfUnexpected();
    public World World => Host.World;
    public Canvas Canvas { get; }

    public Canvas NewCanvas(string name, int order = 0, string layer = SortingLayers.Default)
    {
        var go = new GameObject(World, name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        c.sortingLayerName = layer;
        // Constant pixel size replaces scaling by a reference resolution, so that one canvas unit
        // is one screen pixel.
        go.AddComponent<CanvasScaler>().uiScaleMode = ScaleMode.ConstantPixelSize;
        return c;
    }

    /// <summary>An object whose rect is at <paramref name="min"/> (bottom-left, in the parent's rect from its bottom-left) with a size.</summary>
    public RectTransform Rect(string name, Vector2 min, Vector2 size, RectTransform? parent = null)
    {
        var go = new GameObject(World, name);
        var t = go.transform;
        t.SetParent(parent ?? Canvas.transform, worldPositionStays: false);
        // With both anchors at one point, sizeDelta is the size itself; with anchors and pivot at
        // the bottom-left, anchoredPosition is the offset of that corner. Other anchors or pivots
        // would change what min and size mean.
        t.anchorMin = t.anchorMax = Vector2.Zero;
        t.pivot = Vector2.Zero;
        t.anchoredPosition = min;
        t.sizeDelta = size;
        return t;
    }

    public T Add<T>(string name, Vector2 min, Vector2 size, RectTransform? parent = null) where T : Component, new() =>
        Rect(name, min, size, parent).gameObject.AddComponent<T>();

    public Image Image(string name, Vector2 min, Vector2 size, Color color, RectTransform? parent = null)
    {
        var image = Add<Image>(name, min, size, parent);
        image.color = color;
        return image;
    }

    public Button Button(string name, Vector2 min, Vector2 size, List<string> clicks, RectTransform? parent = null)
    {
        // The image gives the button an area that can be hit, and the listener adds the button's
        // name once per click.
        var image = Image(name, min, size, Color.white, parent);
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Colours of the frame's texture draws, in draw order.</summary>
    public List<Color> DrawnColors()
    {
        var list = new List<Color>();
        // Text draws are skipped, so labels do not disturb the expected order. The list describes
        // the last frame run, not changes made since.
        foreach (var c in Host.LastFrame.Calls)
            if (c.Kind == DrawKind.Texture) list.Add(c.Color);
        return list;
    }
}
