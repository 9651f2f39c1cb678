/*
 * Covers the small overlays: the timed tip, the loading tip, the input dialog and the input mask.
 * Each is pushed through its context, loaded by stepping a frame, and then checked through its
 * real view. The tests rely on the constructor removing the kit's substitute tip template before
 * anything is pushed.
 */
using Blokari.Engine;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.ui.dialogs;

[Collection(MainThreadCollection.Name)]
public sealed class TipAndLoadingTests : IDisposable
{
    private readonly DialogKit _kit = new();

    /// <summary>
    /// UiKit caches the journal view under the tip's path. Removing the entry makes the manager
    /// load the real template, without which View&lt;TipView&gt; would throw.
    /// </summary>
    public TipAndLoadingTests() => _kit.Kit.UI.assetsDict.Remove(UITypeDefine.TipView.Path);

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_new_tip_replaces_the_showing_one_at_once_and_stays_for_its_own_duration()
    {
        ContextManagerEx.PushTip("LB_YES", 1f);
        _kit.Host.Step();
        var view = _kit.View<TipView>(UITypeDefine.TipView);
        Assert.Equal(LangProxy.getText("LB_YES"), view.contextTxt!.text);
        Assert.Equal(TipView.SortingOrder, view.GetComponent<Blokari.Engine.UI.Canvas>()!.sortingOrder);
        // Leaves the first tip 0.2 s of its one second, so that its old timer would run out during
        // the next wait.
        _kit.Wait(0.8f);

        int completed = 0;
        ContextManagerEx.PushTip("LB_NO", 2f);
        ((TipContext)_kit.Stack.PeekOrNull()!).completed = () => completed++;
        // The new tip takes the old one's place in the stack and reuses its view, so the text
        // changes without a step.
        Assert.Equal(1, _kit.Stack.GetCount());
        Assert.Equal(LangProxy.getText("LB_NO"), view.contextTxt.text);

        // By now 2.3 s have passed since the first tip but only 1.5 s of the second one's two, so
        // it must still show. One more second takes it to 2.5 s and it is gone.
        _kit.Wait(1.5f);
        Assert.Equal(1, _kit.Stack.GetCount());
        _kit.Wait(1f);
        Assert.Equal(0, _kit.Stack.GetCount());
        // The stack empties before the view hides; the exit animation has to finish before
        // completed has run and the object is inactive.
        _kit.Wait(0.3f);
        Assert.Equal(1, completed);
        Assert.False(view.gameObject.activeSelf);
    }

    [Fact]
    public void The_loading_tip_shows_its_localized_text_and_says_whether_it_is_open()
    {
        LoadingTipContext.Push();
        _kit.Host.Step();
        var view = _kit.View<LoadingTipView>(UITypeDefine.LoadingTipView);
        Assert.True(LoadingTipContext.isOpen);
        Assert.Equal(LangProxy.getText(LoadingTipContext.DefaultText), view.txt!.text);

        LoadingTipContext.Pop();
        Assert.False(LoadingTipContext.isOpen);
        // The loading tip hides within Pop itself, with no frame in between.
        Assert.False(view.gameObject.activeSelf);
    }

    [Fact]
    public void The_input_dialog_hands_the_typed_text_to_its_callback_and_closes()
    {
        string? got = null;
        InputDialogContext.Push("LB_EXIT_TITLE", "LB_EXIT_INFO", s => got = s);
        _kit.Host.Step();
        var view = _kit.View<InputDialogView>(UITypeDefine.InputDialogView);
        Assert.Equal(LangProxy.getText("LB_EXIT_TITLE"), view.txtTitle!.text);
        Assert.True(view.iptValue!.isFocused);

        // The typed text goes to the focused field, so the focus check above is also what this
        // step depends on.
        _kit.Host.Type("ABC123");
        _kit.Tap(view.btnOk!);

        Assert.Equal("ABC123", got);
        Assert.Equal(0, _kit.Stack.GetCount());
    }

    [Fact]
    public void The_input_mask_takes_taps_meant_for_the_screen_below()
    {
        var below = UiKit.Type(CanvansConfig.NORMAL_CANVANS_CONFIG);
        _kit.Stack.Push(new ContextA(below));
        _kit.Host.Step();
        InputMaskContext.Push();
        _kit.Host.Step();

        // This point is the centre of the journal view's Extra button, so a tap that got through
        // the mask would be reported as a click.
        _kit.Host.Tap(new System.Numerics.Vector2(540, 300));
        Assert.DoesNotContain(_kit.Kit.Events, e => e.Name == "Button_Click");

        InputMaskContext.Pop();
        // The same tap now reaches the button, which proves that the mask stopped it before and
        // not a wrong position.
        _kit.Host.Tap(new System.Numerics.Vector2(540, 300));
        Assert.Contains(_kit.Kit.Events, e => e.Name == "Button_Click");
    }
}
