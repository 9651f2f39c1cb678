/*
 * Checks the order in which graphics and canvases are drawn, and that hits go to whatever is drawn
 * last at a point. Each graphic gets its own colour, so the list of drawn colours reads as the
 * draw order. Raycasts and taps at overlapping points then confirm the same order from the input
 * side. The last test covers how group alpha and masks carry down to a child's draw call.
 */
using System.Numerics;
using Blokari.Engine.Input;
using Blokari.Engine.UI;

namespace Blokari.Engine.Tests.UI;

public class UIOrderTests
{
    /// <summary>
    /// The values matter only in being different from one another, so that a colour identifies its
    /// graphic.
    /// </summary>
    private static readonly Color A = new(1, 0, 0), B = new(0, 1, 0), C = new(0, 0, 1), D = new(1, 1, 0);

    [Fact]
    public void Later_siblings_and_children_draw_on_top_and_take_the_hit()
    {
        using var s = new UIScene();
        var clicks = new List<string>();
        var a = s.Button("a", new(100, 100), new(200, 200), clicks);
        a.GetComponent<Image>()!.color = A;
        var b = s.Button("b", new(150, 150), new(200, 200), clicks);
        b.GetComponent<Image>()!.color = B;
        // A child draws straight after its parent and before the parent's next sibling, which
        // gives A, C, B.
        var child = s.Image("child", new(0, 0), new(50, 50), C, a.transform);
        child.raycastTarget = false;
        s.Host.Step();
        Assert.Equal([A, C, B], s.DrawnColors());

        // This point lies in the overlap of the two buttons, 150 to 300 on both axes, and outside
        // the child. Moving b to the front of the sibling list puts it underneath, so the second
        // tap goes to a.
        s.Host.Tap(new Vector2(175, 175));
        b.transform.SetAsFirstSibling();
        s.Host.Tap(new Vector2(175, 175));
        Assert.Equal(["b", "a"], clicks);
        Assert.Equal([B, A, C], s.DrawnColors());
    }

    [Fact]
    public void Canvases_sort_by_mode_then_layer_then_order_then_hierarchy()
    {
        using var s = new UIScene();
        // Layers sort in the order they are added, after the default one, so "Top" draws above
        // "UI".
        s.World.SortingLayers.Add("UI");
        s.World.SortingLayers.Add("Top");
        s.Image("base", new(0, 0), new(10, 10), Color.gray);
        var top = s.NewCanvas("top", order: -5, layer: "Top");
        var uiHigh = s.NewCanvas("uiHigh", order: 5, layer: "UI");
        var uiLow = s.NewCanvas("uiLow", order: 1, layer: "UI");
        var camera = s.NewCanvas("camera", order: 1000, layer: "Top");
        camera.renderMode = RenderMode.ScreenSpaceCamera;
        var tie = s.NewCanvas("tie", order: 1, layer: "UI");
        s.Image("t", new(0, 0), new(10, 10), A, top.transform);
        s.Image("h", new(0, 0), new(10, 10), B, uiHigh.transform);
        s.Image("l", new(0, 0), new(10, 10), C, uiLow.transform);
        s.Image("c", new(0, 0), new(10, 10), D, camera.transform);
        s.Image("tie", new(0, 0), new(10, 10), Color.black, tie.transform);
        s.Host.Step();
        // The camera canvas comes first despite its order of 1000, because mode outranks layer and
        // order. Likewise "top" comes last despite order -5. The two canvases with order 1 on the
        // same layer keep their hierarchy order, C then black.
        Assert.Equal([D, Color.gray, C, Color.black, B, A], s.DrawnColors());
        Assert.Equal("t", s.World.EventSystem.Raycast(new Vector2(5, 5))!.name);

        // An unknown layer sorts with "Default".
        top.sortingLayerName = "Nope";
        s.Host.Step();
        // On the default layer, order -5 now counts and puts A just below the gray base image.
        Assert.Equal([D, A, Color.gray, C, Color.black, B], s.DrawnColors());
    }

    [Fact]
    public void A_nested_canvas_draws_with_its_parent_unless_it_overrides_sorting()
    {
        using var s = new UIScene();
        s.Image("p", new(0, 0), new(100, 100), A);
        var nested = s.Rect("nested", new(0, 0), new(100, 100)).gameObject.AddComponent<Canvas>();
        s.Image("n", new(0, 0), new(100, 100), B, nested.transform);
        s.Image("q", new(0, 0), new(50, 50), C);
        var other = s.NewCanvas("other", order: 5);
        s.Image("o", new(0, 0), new(100, 100), D, other.transform);
        s.Host.Step();
        // Without the override the nested canvas keeps its place in the hierarchy, between p and
        // q.
        Assert.Equal([A, B, C, D], s.DrawnColors());

        nested.overrideSorting = true;
        nested.sortingOrder = 10;
        s.Host.Step();
        Assert.Equal([A, C, D, B], s.DrawnColors());
        Assert.Equal("n", s.World.EventSystem.Raycast(new Vector2(20, 20))!.name);

        // Order 1 lies between the scene's own canvas and the one with order 5, so B draws over C
        // but under D, and the raycast follows.
        nested.sortingOrder = 1;
        s.Host.Step();
        Assert.Equal([A, C, B, D], s.DrawnColors());
        Assert.Equal("o", s.World.EventSystem.Raycast(new Vector2(20, 20))!.name);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_masks_clip_draws()
    {
        using var s = new UIScene();
        var panel = s.Rect("panel", new(100, 100), new(200, 200));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        panel.gameObject.AddComponent<RectMask2D>();
        // Placed at -50 in the panel and 400 wide, the image sticks out past the mask on each
        // side, so the clip rect is the panel's own.
        var inner = s.Image("inner", new(-50, -50), new(400, 400), A.WithAlpha(0.5f), panel);
        var own = inner.gameObject.AddComponent<CanvasGroup>();
        own.alpha = 0.5f;
        s.Host.Step();
        var call = Assert.Single(s.Host.LastFrame.Calls);
        // Image colour, own group and panel group each contribute 0.5, so 0.5 × 0.5 × 0.5 = 0.125.
        // Ignoring parent groups below drops the panel's factor and leaves 0.25.
        Assert.Equal(0.125f, call.Color.a, 4);
        Assert.Equal(new Rect(100, 100, 200, 200), call.Clip);

        own.ignoreParentGroups = true;
        s.Host.Step();
        Assert.Equal(0.25f, s.Host.LastFrame.Calls[0].Color.a, 4);
    }
}
