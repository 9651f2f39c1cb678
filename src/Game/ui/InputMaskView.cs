namespace Vexel.UI;

/// <summary>A transparent view that takes every tap while it is shown, so that nothing below reacts.</summary>
public sealed class InputMaskView : BaseView
{
    public override void OnEnter(BaseContext context)
    {
        SetActive(true);
        base.OnEnter(context);
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        SetActive(false);
    }
}
