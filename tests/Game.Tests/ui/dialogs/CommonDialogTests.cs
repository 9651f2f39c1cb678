/*
 * Runs the shared two-button dialog through its callers: the native dialog, the network error
 * dialog and the exit dialog. A test opens a dialog, steps one frame so that its view loads, waits
 * for the enter animation, taps a button and compares the recorded calls with the expected ones. A
 * tap takes the context off the stack straight away, while the button's action waits until the
 * view has hidden. Because of that gap, each check of the calls after a tap comes after a further
 * wait.
 */
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.UI;
using AD_TYPE = Vexel.UI.AnimatedButton.AD_TYPE;

namespace Blokari.Game.Tests.ui.dialogs;

[Collection(MainThreadCollection.Name)]
public sealed class CommonDialogTests : IDisposable
{
    private readonly DialogKit _kit = new();
    /// <summary>
    /// Actions append their name here in the order they run, so a comparison with the whole list
    /// also catches extra or repeated calls.
    /// </summary>
    private readonly List<string> _calls = new();

    public void Dispose()
    {
        // The handler is static and would otherwise stay installed for the next test.
        ExitDialogContext.QuitApp = null;
        _kit.Dispose();
    }

    /// <summary>
    /// Opens a native dialog and returns its loaded view. Without a right action the dialog
    /// switches to its single centre button, so withRight also chooses the layout.
    /// </summary>
    private CommonDialogView Open(bool withRight, bool enableCloseBtn = true, AD_TYPE leftAd = AD_TYPE.无, AD_TYPE rightAd = AD_TYPE.无)
    {
        NativeDialogContext.PushWithText("LB_EXIT_TITLE", "LB_EXIT_INFO", "TestSource", leftAd, rightAd,
            leftAction: () => _calls.Add("left"),
            rightAction: withRight ? () => _calls.Add("right") : null,
            closeAction: () => _calls.Add("close"),
            enableCloseBtn: enableCloseBtn);
        // The view does not exist until its template has loaded, which takes a frame; View would
        // throw before that.
        _kit.Host.Step();
        return _kit.View<CommonDialogView>(UITypeDefine.NativeDialogView);
    }

    [Theory]
    [InlineData("left", "left")]
    [InlineData("right", "right")]
    [InlineData("center", "left")]
    public void A_button_closes_the_dialog_and_its_action_runs_once_the_dialog_has_hidden(string button, string expected)
    {
        var view = Open(withRight: button != "center");
        _kit.Wait(0.5f);
        // The centre button is expected to run the left action, as the third data row states.
        var target = button switch { "left" => view.btnLeft!, "right" => view.btnRight!, _ => view.btnCenter! };

        _kit.Tap(target);
        // At 0.15 s the exit animation is still playing: the context is gone, but the view is
        // active and no action has run.
        _kit.Wait(0.15f);
        Assert.Null(_kit.Stack.PeekOrNull());
        Assert.Empty(_calls);
        Assert.True(view.gameObject.activeSelf, "the dialog hid before its exit animation");

        _kit.Wait(0.5f);
        Assert.Equal([expected], _calls);
        Assert.False(view.gameObject.activeSelf);
        // Animated buttons report their clicks like the engine's buttons do.
        Assert.Contains(_kit.Kit.Events, e => e.Name == "Button_Click" && Equals(e.Args["btnName"], target.name));
    }

    [Fact]
    public void Of_two_buttons_tapped_in_quick_succession_only_the_first_acts()
    {
        // The second tap lands while the dialog is already closing. The 0.6 s wait leaves time for
        // a wrongly accepted right action to show up in the list.
        var view = Open(withRight: true);
        _kit.Wait(0.5f);
        _kit.Tap(view.btnLeft!);
        _kit.Tap(view.btnRight!);
        _kit.Wait(0.6f);
        Assert.Equal(["left"], _calls);
    }

    [Fact]
    public void Without_a_right_action_only_the_centre_button_shows_with_the_left_text_and_ad_kind()
    {
        // The two ad kinds differ on purpose: the centre button must take the left one and ignore
        // the right one.
        var view = Open(withRight: false, leftAd: AD_TYPE.激励视频, rightAd: AD_TYPE.插屏);

        Assert.True(view.btnCenter!.gameObject.activeSelf);
        Assert.False(view.btnLeft!.gameObject.activeSelf);
        Assert.False(view.btnRight!.gameObject.activeSelf);
        Assert.Equal(LangProxy.getText("LB_YES"), view.txtCenterBtn!.text);
        // Guards the check above, which would also pass if the text lookup merely returned its
        // key.
        Assert.NotEqual("LB_YES", view.txtCenterBtn.text);
        Assert.Equal(AD_TYPE.激励视频, view.btnCenter.AdType);
        Assert.True(view.btnCenter.icon!.activeSelf, "the rewarded-video button shows no video badge");
        // The button's source is the dialog's source, an underscore and the name of the ad kind.
        Assert.Equal("TestSource_激励视频", view.btnCenter.source);
        Assert.Equal(LangProxy.getText("LB_EXIT_INFO"), view.txtContext!.text);
        Assert.True(view.YesObj!.activeSelf);
        Assert.False(view.NoObj!.activeSelf);
    }

    [Fact]
    public void The_close_button_appears_after_three_seconds_and_closing_with_it_runs_only_the_close_action()
    {
        var view = Open(withRight: true);
        var close = view.mCloseBtn!.gameObject;
        Assert.False(close.activeSelf);
        // The two waits bracket the three-second delay: still hidden after 2.9 s, visible after
        // 3.1 s.
        _kit.Wait(2.9f);
        Assert.False(close.activeSelf);
        _kit.Wait(0.2f);
        Assert.True(close.activeSelf);

        _kit.Tap(view.mCloseBtn);
        _kit.Wait(0.5f);

        Assert.Equal(["close"], _calls);
        Assert.Null(_kit.Stack.PeekOrNull());
    }

    [Fact]
    public void A_dialog_with_its_close_button_disabled_never_shows_it()
    {
        var view = Open(withRight: true, enableCloseBtn: false);
        // Four seconds is well past the three-second delay, so a button that was merely late would
        // be seen.
        _kit.Wait(4f);
        Assert.False(view.mCloseBtn!.gameObject.activeSelf);
    }

    [Fact]
    public void The_network_error_dialog_retries_with_one_button_and_closing_it_offers_to_quit()
    {
        // No step before this call matters, but one after it does: the flag and the view are read
        // once the dialog has loaded.
        NativeDialogContext.OpenNetError("Login", () => _calls.Add("retry"), closeAction: () => _calls.Add("closed"));
        _kit.Host.Step();
        var view = _kit.View<CommonDialogView>(UITypeDefine.NativeDialogView);
        Assert.True(NativeDialogContext.isOpenNetError);
        Assert.True(view.btnCenter!.gameObject.activeSelf);
        Assert.False(view.btnRight!.gameObject.activeSelf);
        Assert.Equal(LangProxy.getText(NativeDialogContext.NetErrorRetry), view.txtCenterBtn!.text);
        Assert.True(view.NoObj!.activeSelf);

        _kit.Wait(3.1f);
        _kit.Tap(view.mCloseBtn!);
        _kit.Wait(0.5f);

        // The close action has run and the retry has not; the retry is handed on to the exit
        // dialog that now tops the stack.
        Assert.Equal(["closed"], _calls);
        Assert.False(NativeDialogContext.isOpenNetError);
        var exit = Assert.IsType<ExitDialogContext>(_kit.Stack.PeekOrNull());
        Assert.True(ExitDialogContext.isOpenExit);
        Assert.Equal(LangProxy.getText("LB_EXIT_INFO") + "\n\n" + LangProxy.getText(NativeDialogContext.NetErrorHint), exit.content);

        // Continuing from the exit dialog retries.
        var exitView = _kit.View<CommonDialogView>(UITypeDefine.ExitDialogView);
        // Both dialogs use the same view class but different UI types, so each type has its own
        // object.
        Assert.NotSame(view, exitView);
        _kit.Wait(0.5f);
        // The exit dialog's left button means continue, which here runs the retry given to
        // OpenNetError.
        _kit.Tap(exitView.btnLeft!);
        _kit.Wait(0.5f);
        Assert.Equal(["closed", "retry"], _calls);
        Assert.False(ExitDialogContext.isOpenExit);
    }

    [Fact]
    public void The_exit_dialogs_exit_button_quits_through_the_installed_handler()
    {
        ExitDialogContext.QuitApp = () => _calls.Add("quit");
        ExitDialogContext.OpenExitGame(() => _calls.Add("continue"), () => _calls.Add("close"));
        _kit.Host.Step();
        var view = _kit.View<CommonDialogView>(UITypeDefine.ExitDialogView);
        Assert.Equal("ExitGame", view.source);
        _kit.Wait(4f);
        // A close action was passed, yet the exit dialog keeps its close button hidden past the
        // usual three seconds.
        Assert.False(view.mCloseBtn!.gameObject.activeSelf);

        _kit.Tap(view.btnRight!);
        _kit.Wait(0.5f);

        // Only the quit handler runs; neither the continue action nor the close action is called
        // along with it.
        Assert.Equal(["quit"], _calls);
    }
}
