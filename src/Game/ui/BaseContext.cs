namespace Vexel.UI;

/// <summary>
/// What a view is shown for: its UI type, the page name for analytics, the screen's data (in derived
/// classes) and the enter and exit callbacks. Contexts compare by identity.
/// </summary>
public abstract class BaseContext
{
    protected BaseContext(UIType viewType, string? uiName = null)
    {
        ViewType = viewType ?? throw new ArgumentNullException(nameof(viewType));
        UIName = string.IsNullOrEmpty(uiName) ? viewType.Name : uiName;
    }

    /// <summary>The page name reported in page analytics.</summary>
    public string UIName;

    public UIType ViewType { get; }

    /// <summary>Invoked at the very start of the view's enter.</summary>
    public Action<BaseView>? onEnter;

    /// <summary>Invoked at the very start of the view's exit.</summary>
    public Action<BaseView>? onExit;

    public override string ToString() => GetType().Name + " (" + ViewType.Name + ")";
}
