namespace Vexel.UI;

public partial class FlyContext
{
    private static FlyContext? _context;

    static FlyContext() => ProcessStatics.Register(static () => _context = null);

    /// <summary>
    /// Shows the fly view. The first call only makes it: its context closes itself on entering, so the
    /// view exists, hidden, before the first flight.
    /// </summary>
    public static void Open()
    {
        if (_context is null)
        {
            _context = new FlyContext();
            _context.onEnter = static _ => Close();
        }
        else
        {
            _context.onEnter = null;
        }
        if (ContextManager.Instance.IsTargetContext<FlyContext>([])) return;
        ContextManager.PushContext(_context, false);
    }

    public static void Close()
    {
        if (_context is null) return;
        ContextManager.Instance.Pop(FlyView, false);
    }
}
