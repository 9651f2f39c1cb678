/*
 * Tests the enter and exit sequence of DialogBase with a minimal dialog that records its
 * callbacks. Two templates are registered, one with dialog motion and one without, so the same
 * class is driven through both the animated and the immediate path. In the animated case the
 * context leaves the stack at once and the view hides only after its exit animation; without
 * motion both happen within the same call.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Animation;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Vexel.UI;

namespace Blokari.Game.Tests.ui.dialogs;

public sealed class PlainDialog : DialogBase
{
    public readonly List<string> Calls = new();

    public override void OnDialogEnter() => Calls.Add("entered");

    /// <summary>
    /// The base runs first, so "hidden" is recorded after the base class has done its own work for
    /// the end of the exit.
    /// </summary>
    public override void OnExitAnimateEnd(BaseContext context)
    {
        base.OnExitAnimateEnd(context);
        Calls.Add("hidden");
    }
}

public sealed class PlainDialogContext(UIType type) : BaseContext(type);

[Collection(MainThreadCollection.Name)]
public sealed class DialogBaseTests : IDisposable
{
    private const string Path = "Tests/UI/PlainDialog";
    /// <summary>
    /// Reading this field in a test makes sure the registration has run before the path is pushed.
    /// </summary>
    private static readonly Template Template = Templates.Register(Path, Build);
    /// <summary>
    /// Has the dialog component but no animator, panel or buttons, which sends it down the path
    /// without animations.
    /// </summary>
    private static readonly Template Still = Templates.Register(Path + "Still", world => TemplateKit.Root(world, "Still").AddComponent<PlainDialog>().gameObject);

    private readonly DialogKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static GameObject Build(World world)
    {
        var go = TemplateKit.Root(world, "PlainDialog");
        var panel = TemplateKit.Node("panel", go.transform, Vector2.Zero, new Vector2(900, 700));
        TemplateKit.Picture(panel, "panel_dialog", sliced: true, raycast: true);
        var view = go.AddComponent<PlainDialog>();
        view.mCloseBtn = TemplateKit.CloseButton(panel, new Vector2(-40, -40));
        var bottom = TemplateKit.Node("bottom", panel, new Vector2(0, -250), new Vector2(300, 120));
        TemplateKit.Picture(bottom, "btn_secondary", sliced: true, raycast: true);
        view.mBottomCloseBtn = bottom.gameObject.AddComponent<Button>();
        // The motion is played on the panel, which is why the test reads scale and alpha there and
        // not on the root.
        view._animator = TemplateKit.Motion(go, ViewMotion.Dialog, panel);
        return go;
    }

    [Fact]
    public void A_dialog_animates_in_holds_its_close_button_back_closes_from_its_bottom_button_and_hides_after_its_exit()
    {
        var type = new UIType(Template.path, CanvansConfig.DIALOG_CANVANS_CONFIG);
        var context = new PlainDialogContext(type);
        ContextManager.PushContext(context);
        _kit.Host.Step();
        var view = _kit.View<PlainDialog>(type);
        var panel = view.transform.Find("panel")!;
        // One frame in, the panel is still near the small scale at which the enter animation
        // begins.
        Assert.True(panel.localScale.X < 0.7f, "the dialog does not start small");
        Assert.False(view.mCloseBtn!.gameObject.activeSelf);

        _kit.Wait(0.4f);
        // The callback comes at the end of the enter animation, once scale and alpha have reached
        // 1.
        Assert.Equal(["entered"], view.Calls);
        Assert.Equal(1f, panel.localScale.X, 3);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha, 3);

        // Entering again (a push of the same class) restarts the close button's delay.
        ContextManager.PushContext(new PlainDialogContext(type));
        // The wait is counted from the second push, so 3.1 s covers the full three-second delay
        // even though it began anew.
        _kit.Wait(3.1f);
        Assert.True(view.mCloseBtn.gameObject.activeSelf);

        int exits = 0;
        context.onExit = _ => exits++;
        _kit.Tap(view.mBottomCloseBtn!);
        // The handler was set on the first context, and it fires after a second push of the same
        // class; a single tap is enough to empty the stack.
        Assert.Equal(1, exits);
        Assert.Equal(0, _kit.Stack.GetCount());
        Assert.True(view.gameObject.activeSelf);
        _kit.Wait(0.3f);
        // "entered" appears twice because the second push ran the enter sequence again, and
        // "hidden" once for the single exit.
        Assert.Equal(["entered", "entered", "hidden"], view.Calls);
        Assert.False(view.gameObject.activeSelf);
    }

    [Fact]
    public void A_dialog_without_animations_ends_its_enter_and_hides_on_exit_at_once()
    {
        var type = new UIType(Still.path, CanvansConfig.DIALOG_CANVANS_CONFIG);
        ContextManager.PushContext(new PlainDialogContext(type));
        _kit.Host.Step();
        var view = _kit.View<PlainDialog>(type);
        Assert.Equal(["entered"], view.Calls);

        // No wait follows: with no exit animation to play, the view is hidden before this call
        // returns.
        view.UIPopSelf();
        Assert.Equal(["entered", "hidden"], view.Calls);
        Assert.False(view.gameObject.activeSelf);
    }
}
