using Blokari.Engine.Platform;

namespace Vexel;

/// <summary>A plain object made once, on first use, and never replaced. Main thread only.</summary>
public abstract class SimpleSingleton<T> where T : SimpleSingleton<T>
{
    private static T? _inst;

    // Read once: the runtime keeps a type's name only weakly, and a frame after a collection would make it again.
    private static readonly string Contract = typeof(T).Name;

    static SimpleSingleton() => ProcessStatics.Register(static () => _inst = null);

    public static T GetSingleton()
    {
        MainThreadCheck.Assert(Contract);
        return _inst ??= (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
    }
}
