using System.Diagnostics;

namespace Blokari.Engine.Platform;

/// <summary>
/// Debug builds hold the "main thread only" contracts: work that runs off the frame loop (file writes, decodes,
/// requests, the main-thread queue's background actions) runs inside <see cref="Background"/>, and a
/// main-thread-only type used there throws. The mark flows with the work into what it starts (tasks, awaits);
/// a result brought back through the main-thread queue runs unmarked. Release builds leave the checks out.
/// </summary>
public static class MainThreadCheck
{
    private static readonly AsyncLocal<bool> InBackground = new();

    /// <summary>Marks the work that follows on this flow as background work until the scope is disposed.</summary>
    public static BackgroundScope Background()
    {
#if DEBUG
        bool was = InBackground.Value;
        InBackground.Value = true;
        return new BackgroundScope(was, marked: true);
#else
        return default;
#endif
    }

    /// <summary>Throws in debug builds when <paramref name="contract"/> (a main-thread-only type) is used by background work.</summary>
    [Conditional("DEBUG")]
    public static void Assert(string contract)
    {
        if (InBackground.Value)
        {
            throw new InvalidOperationException(
                $"{contract} is main thread only, but background work used it on thread {Environment.CurrentManagedThreadId}.");
        }
    }

    public readonly struct BackgroundScope : IDisposable
    {
        private readonly bool _was;
        private readonly bool _marked;

        internal BackgroundScope(bool was, bool marked)
        {
            _was = was;
            _marked = marked;
        }

        public void Dispose()
        {
            if (_marked)
                InBackground.Value = _was;
        }
    }
}
