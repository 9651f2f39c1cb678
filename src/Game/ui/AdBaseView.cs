using Blokari.Engine;

namespace Vexel.UI;

/// <summary>
/// The view base of screens that carry ad slots: it knows whether the view has entered (slots are shown
/// only between enter and exit) and where ad content is placed. The slots themselves come with the ad manager.
/// </summary>
public abstract class AdBaseView : BaseView
{
    /// <summary>True between the view's enter and its exit.</summary>
    public bool hasEntered;

    /// <summary>Where ad content is placed; the view's own transform unless the template sets one.</summary>
    public RectTransform? adParent;

    public override void OnInit()
    {
        base.OnInit();
        adParent ??= transform;
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        hasEntered = true;
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        hasEntered = false;
    }
}
