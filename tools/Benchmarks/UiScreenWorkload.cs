/*
 * Builds a UI tree once and then advances it one host step at a time, so that a caller can time
 * single frames. The constructor makes the board and the list, then steps the host before
 * returning. SettledFrame steps without touching the tree, while AnimatedFrame first rescales the
 * cells kept in _cells. DrawCalls reads the host's last frame, so it follows whichever kind was
 * stepped last.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;

namespace Blokari.Benchmarks;

/// <summary>
/// A game-screen-like canvas on the headless host: a 10 × 10 grid of image buttons and a masked
/// scroll list of 20 rows with a layout. Frames run settled, or with every cell's scale animated.
/// </summary>
internal sealed class UiScreenWorkload
{
    private readonly HeadlessHost _host = new();
    private readonly List<RectTransform> _cells = new();

    public UiScreenWorkload()
    {
        var world = _host.World;
        world.Services.DefaultFont = new Font("bench", [new byte[] { 0 }]);
        var canvasObject = new GameObject(world, "Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        var root = canvasObject.transform;

        var board = Child(root, "board", new Vector2(1000, 1000));
        var grid = board.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 10;
        for (int i = 0; i < 100; i++)
        {
            var cell = Child(board, $"cell{i}", new Vector2(100, 100));
            cell.gameObject.AddComponent<Image>().color = i % 2 == 0 ? Color.red : Color.blue;
            cell.gameObject.AddComponent<Button>();
            _cells.Add(cell);
        }

        var view = Child(root, "list", new Vector2(800, 500));
        view.anchoredPosition = new Vector2(0, -700);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Child(view, "content", new Vector2(800, 100));
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1f);
        scroll.content = content;
        content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 8;
        // The rows and gaps add up to 20 × 90 + 19 × 8 = 1952 units against a view 500 high, so
        // the list holds far more than the mask can show.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 20; i++)
        {
            var row = Child(content, $"row{i}", new Vector2(800, 90));
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 90;
            row.gameObject.AddComponent<Image>();
            var label = Child(row, "label", new Vector2(700, 80)).gameObject.AddComponent<Text>();
            label.fontSize = 36;
            label.text = $"Withdrawal <color=#E45645>{i * 10}</color> coins, under review";
        }
        // Stepping here keeps the work of the first frames in the constructor and out of the
        // measured ones.
        _host.StepFrames(60);
    }

    public int DrawCalls => _host.LastFrame.Calls.Count;

    public void SettledFrame() => _host.Step();

    public void AnimatedFrame()
    {
        float t = _host.World.Time.time;
        // The cell's index shifts the phase, so cells differ within one frame, and x stays between
        // 0.9 and 1.1. At t = 0, cell 0 has scale 1 and cell 1 about 1.084.
        for (int i = 0; i < _cells.Count; i++) _cells[i].localScale = new Vector3(1f + 0.1f * MathF.Sin(t + i), 1f, 1f);
        _host.Step();
    }

    /// <summary>
    /// Takes the world from the parent, so both objects belong to the same one.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 size)
    {
        var go = new GameObject(parent.World, name);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.sizeDelta = size;
        return go.transform;
    }
}
