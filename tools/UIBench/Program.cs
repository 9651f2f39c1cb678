/*
 * Builds a canvas with a cell grid and a masked list on a headless host, lets it settle, then
 * times frames with idle and with moving cells. Child creates the objects, and Measure steps the
 * host and prints average time and allocation per frame. Both runs share one world, so the idle
 * run must come first, before the cells have been scaled.
 */
using System.Diagnostics;
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;

// Frame cost of the engine's UI on the headless host: a game-screen-like canvas (a 10 × 10 grid of
// images, labels, buttons, a masked scroll list with a layout) settled, and with every cell animated.
// Prints "bench: NAME VALUE UNIT" lines. Run: dotnet run -c Release --project tools/UIBench
const int Frames = 2000;

var host = new HeadlessHost();
var world = host.World;
world.Services.DefaultFont = new Font("bench", [new byte[] { 0 }]);
var canvasObject = new GameObject(world, "Canvas");
canvasObject.AddComponent<Canvas>();
canvasObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
var root = canvasObject.transform;

var board = Child(root, "board", new Vector2(1000, 1000));
var grid = board.gameObject.AddComponent<GridLayoutGroup>();
grid.cellSize = new Vector2(100, 100);
grid.constraint = GridConstraint.FixedColumnCount;
// Ten columns of 100 fill the board's width of 1000, so the 100 cells make ten rows.
grid.constraintCount = 10;
var cells = new List<RectTransform>();
for (int i = 0; i < 100; i++)
{
    var cell = Child(board, $"cell{i}", new Vector2(100, 100));
    cell.gameObject.AddComponent<Image>().color = i % 2 == 0 ? Color.red : Color.blue;
    cell.gameObject.AddComponent<Button>();
    cells.Add(cell);
}

var view = Child(root, "list", new Vector2(800, 500));
view.anchoredPosition = new Vector2(0, -700);
view.gameObject.AddComponent<Image>();
view.gameObject.AddComponent<RectMask2D>();
var scroll = view.gameObject.AddComponent<ScrollRect>();
var content = Child(view, "content", new Vector2(800, 100));
// Anchors and pivot sit at the top centre, so the content grows downwards when its height changes.
content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1f);
scroll.content = content;
content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 8;
// The fitter replaces the initial height of 100. Twenty rows of 90 with 19 gaps of 8 need 1952,
// far more than the 500 high view, so the mask has rows to clip.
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

// Building and first layout happen in these frames, outside the measurements.
host.StepFrames(60);
Measure("ui_frame_settled", () => { });
Measure("ui_frame_animated", () =>
{
    float t = world.Time.time;
    // Width swings between 0.9 and 1.1, and adding i puts the cells out of step with one another.
    for (int i = 0; i < cells.Count; i++) cells[i].localScale = new Vector3(1f + 0.1f * MathF.Sin(t + i), 1f, 1f);
});
// This counts the last frame stepped, which belongs to the animated run.
Console.WriteLine($"bench: ui_frame_draw_calls {host.LastFrame.Calls.Count} calls");

void Measure(string name, Action perFrame)
{
    // A hundred unmeasured frames let JIT compilation and first-use allocations happen before the
    // counters start.
    for (int i = 0; i < 100; i++) { perFrame(); host.Step(); }
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < Frames; i++) { perFrame(); host.Step(); }
    watch.Stop();
    // Both readings are taken before any printing, so formatting the results is not counted. Only
    // allocations on this thread are included, and the cost of perFrame itself is part of the
    // result.
    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    Console.WriteLine($"bench: {name}_us {watch.Elapsed.TotalMicroseconds / Frames:F1} us");
    Console.WriteLine($"bench: {name}_alloc {bytes / (double)Frames:F1} bytes");
}

static RectTransform Child(RectTransform parent, string name, Vector2 size)
{
    var go = new GameObject(parent.World, name);
    go.transform.SetParent(parent, worldPositionStays: false);
    go.transform.sizeDelta = size;
    return go.transform;
}
