namespace Vexel.UI;

/// <summary>A part of a view that follows the view's life cycle (collected when the view's <c>isNode</c> is set).</summary>
public interface IViewNode
{
    void OnEnter(BaseView view);
    void OnExit(BaseView view);
    void OnPause(BaseView view);
    void OnResume(BaseView view);
}
