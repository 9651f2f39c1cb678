/*
 * Checks how UIManager loads templates, builds view objects and orders them on screen. The tests
 * ask for views either directly through CreateUI, GetUI and Preloads or by way of the context
 * stack, then step the host so that loads complete and callbacks run. Results are read from the
 * canvas, scaler and effect components, from the template cache and from the log.
 */
using Blokari.Engine;
using Blokari.Engine.Platform;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Vexel.UI;

namespace Blokari.Game.Tests.ui;

[Collection(MainThreadCollection.Name)]
public sealed class UIManagerTests : IDisposable
{
    private readonly UiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private UIManager UI => _kit.UI;

    [Fact]
    public void Sorting_orders_follow_the_place_among_the_root_children_after_pushes_and_pops()
    {
        UIType a = UiKit.Type(), b = UiKit.Type(), c = UiKit.Type();
        _kit.Stack.Push(new ContextA(a));
        _kit.Stack.Push(new ContextB(b));
        _kit.Stack.Push(new ContextC(c));
        _kit.Step();
        Assert.Equal((100, 200, 300), (_kit.Order(a), _kit.Order(b), _kit.Order(c)));

        _kit.Stack.Push(new ContextA(a, "again"));
        // The push moves a from the first place to the last, and the others close up: b drops to
        // 100, c to 200, and a, now child 2, gets (2 + 1) * 100 = 300.
        Assert.Equal((300, 100, 200), (_kit.Order(a), _kit.Order(b), _kit.Order(c)));
        Assert.Same(UI.FindUI(a)!.transform, _kit.Root.GetChild(2));

        // A pop hides a view in its place; the next push of its type brings it to the front.
        _kit.Stack.Pop(a);
        Assert.Equal((300, 100, 200), (_kit.Order(a), _kit.Order(b), _kit.Order(c)));
        _kit.Stack.Push(new ContextB(b, "back"));
        // Before this push the children stood as b, c, a. Moving b to the end gives c, a, b, hence
        // 100 for c, 200 for a and 300 for b.
        Assert.Equal((200, 300, 100), (_kit.Order(a), _kit.Order(b), _kit.Order(c)));
    }

    [Fact]
    public void A_view_canvas_gets_the_preset_of_its_type()
    {
        var overlay = UiKit.Type(CanvansConfig.OVERLAY_CANVANS_CONFIG);
        var screen = UiKit.Type(CanvansConfig.DEFAULT_CANVANS_CONFIG);
        UI.CreateUI(overlay, null, refreshLayer: true);
        UI.CreateUI(screen, null, refreshLayer: true);
        _kit.Step();

        var canvas = UI.FindUI(overlay)!.GetComponent<Canvas>()!;
        var scaler = UI.FindUI(overlay)!.GetComponent<CanvasScaler>()!;
        Assert.Equal((RenderMode.ScreenSpaceOverlay, "UI", true), (canvas.renderMode, canvas.sortingLayerName, canvas.overrideSorting));
        Assert.Equal((ScreenMatchMode.Expand, 1f), (scaler.screenMatchMode, scaler.matchWidthOrHeight));
        Assert.Equal(UIManager.CanvasScalerSize, scaler.referenceResolution);
        Assert.Equal(RenderMode.ScreenSpaceCamera, UI.FindUI(screen)!.GetComponent<Canvas>()!.renderMode);
        Assert.Equal(ScreenMatchMode.MatchWidthOrHeight, UI.FindUI(screen)!.GetComponent<CanvasScaler>()!.screenMatchMode);
        // Child 0 is the template's Close button, so this looks at the layer of a child, not of
        // the view object itself.
        Assert.Equal(RenderLayers.UI, UI.FindUI(overlay)!.transform.GetChild(0).gameObject.layer);
    }

    [Fact]
    public void Creating_a_type_while_it_loads_warns_per_call_and_calls_back_in_call_order_after_the_load()
    {
        var type = new UIType(UiKit.UncachedPath);
        var calls = new List<string>();
        UI.CreateUI(type, go => calls.Add("first:" + go!.name));
        UI.CreateUI(type, _ => calls.Add("second"));
        UI.GetUI(type, _ => calls.Add("get"));
        UI.CreateUI(type, _ => calls.Add("third"), refreshLayer: true);
        Assert.Empty(calls);

        _kit.Step();

        // The last caller wanted the view with its canvas; the first did not, and the view gets one all the same.
        Assert.Equal(100, UI.FindUI(type)!.GetComponent<Canvas>()!.sortingOrder);
        // The template's own object is called JournalView; the view is named after the last part
        // of its path instead.
        Assert.Equal(["first:UncachedView", "second", "get", "third"], calls);
        // Three calls follow the one that starts the load, and two of them are CreateUI, which
        // accounts for the two warnings.
        Assert.Equal(2, _kit.Main.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("还未未加载完成")));
        // The view exists by now, so the callback runs inside the call and no Step is needed.
        UI.GetUI(type, _ => calls.Add("now"));
        Assert.Equal("now", calls[^1]);
    }

    [Fact]
    public void A_path_that_loads_no_template_logs_and_leaves_the_type_loading()
    {
        _kit.Main.Faults.Expect("UIManager.LoadAsync Tests/UI/Missing ,null to Template");
        var type = new UIType(UiKit.MissingPath);
        bool called = false;
        UI.CreateUI(type, _ => called = true);
        _kit.Step(2);

        Assert.False(called);
        Assert.True(_kit.Main.Logged(LogLevel.Error, $"UIManager.LoadAsync {UiKit.MissingPath} ,null to Template"));
        // The failed load does not reset the type: this call only warns that it is still loading,
        // and its callback never runs either.
        UI.CreateUI(type, _ => called = true);
        _kit.Step(2);
        Assert.False(called);
        Assert.True(_kit.Main.Logged(LogLevel.Warning, "还未未加载完成"));
    }

    [Fact]
    public void Preloads_call_back_once_when_every_template_has_loaded()
    {
        _kit.Main.Faults.Expect("UIManager.LoadAsync Tests/UI/Missing ,null to Template");
        int one = 0, both = 0;
        UI.Preloads([new UIType(UiKit.UncachedPath)], () => one++);
        // A missing template counts as finished, so one bad path cannot hold back the callback for
        // the whole list.
        UI.Preloads([new UIType(UiKit.ViewPath), new UIType(UiKit.MissingPath)], () => both++);
        Assert.Equal((0, 0), (one, both));

        _kit.Step(3);

        Assert.Equal((1, 1), (one, both));
        // Preloading fills the cache, which is keyed by path, but builds no view object.
        Assert.True(UI.assetsDict.ContainsKey(UiKit.UncachedPath));
        Assert.Null(UI.FindUI(new UIType(UiKit.UncachedPath)));
    }

    [Fact]
    public void Nested_canvases_and_effects_sort_just_above_their_view_by_their_sibling_place()
    {
        UIType first = UiKit.Type(), second = UiKit.Type();
        UI.CreateUI(first, null, refreshLayer: true);
        UI.CreateUI(second, null, refreshLayer: true);
        _kit.Step();
        var view = UI.FindUI(second)!;
        var nested = new GameObject(_kit.World, "Nested");
        nested.transform.SetParent(view.transform, false);
        // Close and Extra take places 0 and 1, so Nested is at 2 and Effects, added next, at 3.
        Assert.Equal(2, nested.transform.GetSiblingIndex());
        nested.AddComponent<Canvas>();
        nested.AddComponent<CanvasLayer>();
        var effects = new GameObject(_kit.World, "Effects");
        effects.transform.SetParent(view.transform, false);
        var effect = new GameObject(_kit.World, "Spark");
        effect.transform.SetParent(effects.transform, false);
        var particles = effect.AddComponent<ParticleEffect>();
        var layer = effects.AddComponent<ParticleLayer>();

        // The nested components were added after the views had been laid out, so both views are
        // refreshed before any order is read.
        UI.CreateUI(first, null, refreshLayer: true);
        UI.CreateUI(second, null, refreshLayer: true);

        Assert.Equal(200, _kit.Order(second));
        // A nested order is the view's order plus the sibling place plus one: 200 + 2 + 1 = 203
        // for Nested and 200 + 3 + 1 = 204 for the effect.
        Assert.Equal((203, "UI"), (nested.GetComponent<Canvas>()!.sortingOrder, nested.GetComponent<Canvas>()!.sortingLayerName));
        Assert.Equal(204, particles.sortingOrder);

        // An effect spawned elsewhere sorts like this one, by its own place.
        var elsewhere = new GameObject(_kit.World, "Elsewhere");
        var spawned = new GameObject(_kit.World, "Spawned");
        spawned.transform.SetParent(elsewhere.transform, false);
        var spark = new GameObject(_kit.World, "Spark");
        spark.transform.SetParent(spawned.transform, false);
        var spawnedParticles = spark.AddComponent<ParticleEffect>();
        layer.Copy(spawned);
        // Spawned is the first child of its parent, so it gets 200 + 0 + 1 = 201, with the base
        // order still taken from the layer's view.
        Assert.Equal((201, "UI"), (spawnedParticles.sortingOrder, spawnedParticles.sortingLayerName));
    }

    [Fact]
    public void Without_a_canvas_root_in_the_scene_one_is_made()
    {
        GameObject.DestroyImmediate(_kit.Root.gameObject);
        // The kit's manager was created while the root existed, so it is dropped too. From here on
        // the test must go through UIManager.Instance, as the kit still holds the old manager.
        Vexel.Singleton<UIManager>.Destroy();

        var type = UiKit.Type();
        UIManager.Instance.CreateUI(type, null, refreshLayer: true);
        _kit.Step();

        Assert.True(_kit.Main.Logged(LogLevel.Warning, "has no \"CanvasRoot\""));
        Assert.Equal(UIManager.RootName, UIManager.Instance.FindUI(type)!.transform.parent!.name);
    }
}
