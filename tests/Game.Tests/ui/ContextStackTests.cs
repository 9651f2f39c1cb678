/*
 * Checks how the context stack drives view life cycles: what a push enters, pauses or replaces,
 * what a pop resumes, and what happens while a view is still loading. Each test pushes contexts
 * through the kit's ContextManager, steps the headless host so that pending loads finish, then
 * reads the journal that JournalView writes. A view that does not exist yet needs a Step before it
 * is entered, while an existing one reacts within the push or pop itself. Later tests cover
 * analytics, render layers and nodes.
 */
using Blokari.Engine;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.ui;

[Collection(MainThreadCollection.Name)]
public sealed class ContextStackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with its own kit,
    /// an empty journal and no recorded events.
    /// </summary>
    private readonly UiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private ContextManager Stack => _kit.Stack;

    [Fact]
    public void A_first_push_enters_the_view_once_its_template_has_loaded_and_a_second_reuses_it()
    {
        var type = UiKit.Type();
        var a = new ContextA(type);
        Stack.Push(a);
        Assert.Empty(_kit.Journal);
        Assert.Same(a, Stack.PeekOrNull());

        _kit.Step();
        Assert.Equal(["enter:a"], _kit.Journal);
        var view = _kit.View(type);
        Assert.Same(a, view.mContext);
        Assert.Same(_kit.Root, view.transform.parent);
        Assert.Equal("JournalView", view.name);

        Stack.Pop(type);
        var again = new ContextB(type);
        Stack.Push(again);
        // No Step comes before this check: the view left hidden by the pop is entered again within
        // the push, even for a context of another class.
        Assert.Equal(["enter:a", "exit:a", "enter:b"], _kit.Journal);
        Assert.Same(view, _kit.View(type));
    }

    /// <summary>
    /// The match is on the context's class, not its UIType: the second ContextA names a fresh type,
    /// yet the stack keeps the first context, enters its view again and drops the new one.
    /// </summary>
    [Fact]
    public void Pushing_the_class_of_the_top_re_enters_the_old_context_without_a_pause()
    {
        var type = UiKit.Type();
        var first = new ContextA(type, "first");
        Stack.Push(first);
        _kit.Step();

        Stack.Push(new ContextA(UiKit.Type(), "second"));
        _kit.Step();

        Assert.Equal(["enter:first", "enter:first"], _kit.Journal);
        Assert.Equal(1, Stack.GetCount());
        Assert.Same(first, Stack.PeekOrNull());
    }

    [Fact]
    public void A_type_lower_in_the_stack_leaves_without_an_exit_and_its_view_comes_to_the_front_with_the_new_context()
    {
        var lower = UiKit.Type();
        var upper = UiKit.Type();
        Stack.Push(new ContextA(lower, "a"));
        _kit.Step();
        Stack.Push(new ContextB(upper, "b"));
        _kit.Step();
        var c = new ContextC(lower, "c");

        Stack.Push(c);

        // The push of c takes a out of the stack, so no exit:a appears; b, which was on top, is
        // paused first.
        Assert.Equal(["enter:a", "pause:a", "enter:b", "pause:b", "enter:c"], _kit.Journal);
        Assert.Equal(2, Stack.GetCount());
        Assert.Same(c, Stack.PeekOrNull());
        Assert.Same(c, _kit.View(lower).mContext);
        // Orders go up by 100 per place under the root. The view of lower was created first, at
        // 100, and moves to 200 when c brings it to the front.
        Assert.Equal(200, _kit.Order(lower));
        Assert.Equal(100, _kit.Order(upper));
    }

    [Fact]
    public void Two_types_of_one_path_have_two_view_objects_from_one_cached_template()
    {
        // The masks' real template is not ours to register here: both load the test view instead.
        _kit.UI.assetsDict[InputMaskContext.InputMaskView.Path] = _kit.UI.assetsDict[UITypeDefine.TipView.Path];
        Stack.Push(new ContextA(InputMaskContext.InputMaskView));
        Stack.Push(new ContextB(InputMaskContext.InputMask2View));
        _kit.Step();

        var overlay = _kit.UI.FindUI(InputMaskContext.InputMaskView)!;
        var normal = _kit.UI.FindUI(InputMaskContext.InputMask2View)!;
        Assert.NotSame(overlay, normal);
        Assert.Equal(Blokari.Engine.UI.RenderMode.ScreenSpaceOverlay, overlay.GetComponent<Blokari.Engine.UI.Canvas>()!.renderMode);
        Assert.Equal(Blokari.Engine.UI.RenderMode.ScreenSpaceCamera, normal.GetComponent<Blokari.Engine.UI.Canvas>()!.renderMode);
    }

    [Fact]
    public void Popping_a_type_that_is_not_on_the_stack_still_resumes_the_top()
    {
        var type = UiKit.Type();
        Stack.Push(new ContextA(type));
        _kit.Step();

        // The fresh type matches nothing, so nothing is removed, but the pop still resumes the
        // top; a therefore hears a resume with no pause before it.
        Stack.Pop(UiKit.Type());

        Assert.Equal(["enter:a", "resume:a"], _kit.Journal);
        Assert.Equal(1, Stack.GetCount());
    }

    [Fact]
    public void A_context_popped_while_its_view_loads_leaves_at_once_and_its_view_is_entered_then_exited_on_arrival()
    {
        var below = UiKit.Type();
        // The push of a has already loaded ViewPath, so b needs another path for its view to be
        // still pending when it is popped.
        var loading = new UIType(UiKit.UncachedPath, CanvansConfig.DIALOG_CANVANS_CONFIG);
        Stack.Push(new ContextA(below, "a"));
        _kit.Step();
        Stack.Push(new ContextB(loading, "b"));

        Stack.Pop(loading);
        Assert.Equal(1, Stack.GetCount());
        Assert.Equal(["enter:a", "pause:a", "resume:a"], _kit.Journal);

        // The pop does not cancel the load. When the view arrives it gets enter and then exit for
        // the context that has already left, which leaves it inactive, and a hears nothing more.
        _kit.Step();
        Assert.Equal(["enter:a", "pause:a", "resume:a", "enter:b", "exit:b"], _kit.Journal);
        Assert.False(_kit.View(loading).gameObject.activeSelf);
    }

    [Fact]
    public void Resuming_a_top_that_was_never_created_warns_with_the_popped_type()
    {
        var top = UiKit.Type();
        var popped = UiKit.Type();
        Stack.Push(new ContextA(top));
        Stack.Push(new ContextB(popped), needPause: false);
        _kit.Step();
        // DestroyUI removes the view but leaves its context on the stack, so the pop below finds a
        // top with no view to resume. The warning names the popped type, not the top.
        _kit.UI.DestroyUI(top);

        Stack.Pop(popped);

        Assert.True(_kit.Main.Logged(LogLevel.Warning, $"ContextManager.Pop({popped}) , 恢复Lash失败"));
        Assert.Equal(1, Stack.GetCount());
    }

    [Fact]
    public void An_empty_stack_answers_nothing_and_pops_do_nothing()
    {
        var type = UiKit.Type();
        Assert.Null(Stack.PeekOrNull());
        Assert.False(Stack.IsTargetContext(new ContextA(type)));
        Assert.False(Stack.IsTargetContext<ContextA>([]));
        Assert.False(Stack.IsContentUI<ContextA>());

        Stack.Pop(type);
        Stack.PopAll(null);

        Assert.Equal(0, Stack.GetCount());
        Assert.Empty(_kit.Journal);
        Assert.DoesNotContain(_kit.Main.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_second_tip_replaces_the_first_and_the_screen_below_hears_neither_pause_nor_resume()
    {
        var screen = UiKit.Type(CanvansConfig.NORMAL_CANVANS_CONFIG);
        Stack.Push(new ContextA(screen, "screen"));
        _kit.Step();

        ContextManagerEx.PushTip("first");
        _kit.Step();
        ContextManagerEx.PushTip("second", 3f);

        // TipContext is not a TaggedContext, so the journal falls back to its class name.
        Assert.Equal(["enter:screen", "enter:TipContext", "exit:TipContext", "enter:TipContext"], _kit.Journal);
        Assert.Equal(2, Stack.GetCount());
        var tip = Assert.IsType<TipContext>(Stack.PeekOrNull());
        Assert.Equal("second", tip.content);
        Assert.Equal(3f, tip.duraction);
        Assert.Same(tip, _kit.UI.FindUI(UITypeDefine.TipView)!.GetComponent<BaseView>()!.mContext);
    }

    /// <summary>
    /// Null and empty both give the bare key, while a real message is joined to it with a colon.
    /// </summary>
    [Theory]
    [InlineData(null, "LANG_NETWORK_ERROR")]
    [InlineData("", "LANG_NETWORK_ERROR")]
    [InlineData("timeout", "LANG_NETWORK_ERROR:timeout")]
    public void The_network_error_hint_appends_the_message_when_there_is_one(string? msg, string shown)
    {
        ContextManagerEx.HintNetError(msg);
        var tip = Assert.IsType<TipContext>(Stack.PeekOrNull());
        Assert.Equal((shown, 2f), (tip.content, tip.duraction));

        ContextManagerEx.PushTipNetError();
        Assert.Equal(ContextManagerEx.DefaultNetErrorText, Assert.IsType<TipContext>(Stack.PeekOrNull()).content);
        Assert.Equal(1, Stack.GetCount());
    }

    [Fact]
    public void Stack_queries_walk_past_skipped_types_and_pop_all_keeps_the_ignored_ones()
    {
        var game = UiKit.Type(CanvansConfig.NORMAL_CANVANS_CONFIG);
        var reward = UiKit.Type();
        var mask = UiKit.Type(CanvansConfig.OVERLAY_CANVANS_CONFIG);
        Stack.Push(new ContextA(game, "game"));
        Stack.Push(new ContextB(reward, "reward"));
        Stack.Push(new ContextC(mask, "mask"), needPause: false);
        _kit.Step();

        // From the top the stack is mask, reward, game. Skipping mask's type makes reward's
        // ContextB the target; with nothing skipped the target is the ContextC on top, and the
        // same question gets false.
        Assert.True(Stack.IsTargetContext<ContextB>([mask]));
        Assert.False(Stack.IsTargetContext<ContextB>([]));
        // The comparison is by class: this context carries game's type but still matches the
        // ContextC pushed for mask.
        Assert.True(Stack.IsTargetContext(new ContextC(game)));
        Assert.True(Stack.IsContentUI<ContextA>());

        Stack.PopAll([game]);

        Assert.Same(game, Stack.PeekOrNull()!.ViewType);
        Assert.Equal(1, Stack.GetCount());
        Assert.Contains("exit:mask", _kit.Journal);
        Assert.Contains("exit:reward", _kit.Journal);
        Assert.Equal("resume:game", _kit.Journal[^1]);
    }

    [Fact]
    public void Destroying_a_view_pops_it_and_the_next_push_builds_a_new_object()
    {
        var type = UiKit.Type();
        Stack.Push(new ContextA(type));
        _kit.Step();
        var old = _kit.View(type);

        Stack.Destroy(old);
        // The repeated call finds the context already popped, so the journal holds a single exit.
        Stack.Destroy(old);
        _kit.Step();

        Assert.Equal(["enter:a", "exit:a"], _kit.Journal);
        Assert.True(old.gameObject.IsDestroyed);
        Stack.Push(new ContextA(type));
        _kit.Step();
        Assert.NotSame(old, _kit.View(type));
    }

    [Fact]
    public void A_template_without_a_view_component_logs_and_keeps_its_context()
    {
        _kit.Main.Faults.Expect("prefab 未挂载BaseView脚本");
        var type = new UIType(UiKit.PlainPath, CanvansConfig.DIALOG_CANVANS_CONFIG);
        Stack.Push(new ContextA(type));
        _kit.Step();

        Assert.True(_kit.Main.Logged(LogLevel.Error, $"prefab 未挂载BaseView脚本 {type}"));
        Assert.Equal(1, Stack.GetCount());
        // The context stayed on the stack although it has no view component to exit, and a pop
        // must still remove it.
        Stack.Pop(type);
        Assert.Equal(0, Stack.GetCount());
    }

    [Fact]
    public void The_close_button_pops_the_view_and_every_button_reports_its_click()
    {
        var type = UiKit.Type();
        Stack.Push(new ContextA(type, "a"));
        _kit.Step();
        var view = _kit.View(type);

        _kit.Main.Host.Tap(view.extraButton!.transform);
        Assert.Equal(1, Stack.GetCount());
        _kit.Main.Host.Tap(view.mCloseBtn!.transform);

        Assert.Equal(0, Stack.GetCount());
        Assert.Equal("exit:a", _kit.Journal[^1]);
        // The close button's own pop was wired first, so the page closes before the click is reported.
        Assert.Equal([("Page_Show", "JournalView"), ("Button_Click", "Extra"), ("Page_Close", "JournalView"), ("Button_Click", "Close")], Flatten());
    }

    [Fact]
    public void Analytics_pairs_of_odd_length_or_of_a_silent_view_are_not_sent()
    {
        var type = UiKit.Type();
        Stack.Push(new ContextA(type));
        _kit.Step();
        var view = _kit.View(type);
        // Entering the view has already sent Page_Show, which would break the Assert.Single below.
        _kit.Events.Clear();

        // Arguments are read as key and value pairs. Here k2 has no value, so the whole event is
        // dropped, not just the last key. In the next call k comes twice and the later value, 2,
        // wins.
        view.SendAnalytics("Odd", "k1", "v1", "k2");
        view.SendAnalytics("Even", "k", "1", "k", "2");
        view.enableAnalytics = false;
        view.SendAnalytics("Silent", "k", "v");

        var sent = Assert.Single(_kit.Events);
        Assert.Equal("Even", sent.Name);
        Assert.Equal("2", sent.Args["k"]);
    }

    [Fact]
    public void Views_on_the_stack_go_on_the_outer_layer_while_a_full_screen_screen_is_on_top()
    {
        UIManager.UILayerOutName = "OutUI";
        UIManager.UILayerOut = RenderLayers.OutUI;
        var screen = UiKit.Type(CanvansConfig.NORMAL_CANVANS_CONFIG);
        var dialog = UiKit.Type();
        Stack.Push(new ContextA(screen));
        _kit.Step();
        Assert.Equal(RenderLayers.OutUI, _kit.View(screen).gameObject.layer);

        Stack.Push(new ContextB(dialog));
        _kit.Step();
        // With a dialog on top, the screen below moves to the UI layer as well; popping the dialog
        // puts it back on OutUI without a Step.
        Assert.Equal(RenderLayers.UI, _kit.View(screen).gameObject.layer);
        Assert.Equal(RenderLayers.UI, _kit.View(dialog).gameObject.layer);

        Stack.Pop(dialog);
        Assert.Equal(RenderLayers.OutUI, _kit.View(screen).gameObject.layer);
    }

    private sealed class Node : Behaviour, IViewNode
    {
        public readonly List<string> Heard = new();
        public void OnEnter(BaseView view) => Heard.Add("enter");
        public void OnExit(BaseView view) => Heard.Add("exit");
        public void OnPause(BaseView view) => Heard.Add("pause");
        public void OnResume(BaseView view) => Heard.Add("resume");
    }

    [Fact]
    public void Nodes_follow_their_view_and_the_view_publishes_each_step_with_itself()
    {
        var type = UiKit.Type();
        var published = new List<(UIMsgType, object?)>();
        foreach (var step in new[] { UIMsgType.OnEnter, UIMsgType.OnExit, UIMsgType.OnPause, UIMsgType.OnResume })
            Message.AddListener(step, view => published.Add((step, view)));
        var context = new ContextA(type);
        var entered = new List<BaseView>();
        context.onEnter = entered.Add;
        // Callbacks for a loading type run in call order, so this one, requested before the push,
        // has added the node and set isNode by the time the view is entered. The child is inactive
        // to prove that such nodes are found too.
        _kit.UI.CreateUI(type, go =>
        {
            var inactive = new GameObject(_kit.World, "Inactive");
            inactive.transform.SetParent(go!.transform, false);
            inactive.SetActive(false);
            inactive.AddComponent<Node>();
            go.GetComponent<BaseView>()!.isNode = true;
        });
        Stack.Push(context);
        _kit.Step();
        var view = _kit.View(type);

        Stack.Push(new ContextB(UiKit.Type()));
        _kit.Step();
        Stack.Pop(Stack.PeekOrNull()!.ViewType);
        Stack.Pop(type);

        Assert.Equal(["enter", "pause", "resume", "exit"], view.nodes.Cast<Node>().Single().Heard);
        Assert.Equal([view], entered);
        // The listeners hear both views, so the order is: a enters, a pauses, b enters, b exits, a
        // resumes, a exits.
        Assert.Equal([UIMsgType.OnEnter, UIMsgType.OnPause, UIMsgType.OnEnter, UIMsgType.OnExit, UIMsgType.OnResume, UIMsgType.OnExit],
            published.Select(p => p.Item1));
        Assert.Same(view, published[0].Item2);
    }

    /// <summary>
    /// Reduces each event to its name and one identifying argument: the Page value if there is one,
    /// otherwise btnName. An event with neither key fails the test, because the indexer throws.
    /// </summary>
    private List<(string, string)> Flatten()
    {
        var list = new List<(string, string)>();
        foreach (var (name, args) in _kit.Events)
            list.Add((name, (string)(args.TryGetValue("Page", out var page) ? page : args["btnName"])));
        return list;
    }
}
