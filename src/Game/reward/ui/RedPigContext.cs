/*
 * Opens the piggy-bank dialog; the static constructor registers its template before the first
 * context is created.
 */
namespace Vexel.UI;

/// <summary>The piggy-bank dialog.</summary>
public sealed class RedPigContext : BaseContext
{
    static RedPigContext() => RedPigViewTemplate.Register();

    public RedPigContext() : base(UITypeDefine.RedPigView) { }

    public static void Push() => ContextManager.PushContext(new RedPigContext());
}
