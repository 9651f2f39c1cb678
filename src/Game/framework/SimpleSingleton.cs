using Blokari.Engine.Platform;

namespace Vexel;

/// <summary>A plain object made once, on first use, and never replaced. Main thread only.</summary>
public abstract class SimpleSingleton<T> where T : SimpleSingleton<T>
{
    private static T? _inst;

    static SimpleSingleton() => ProcessStatics.Register(static () => _inst = null);

    public static T GetSingleton()
    {
        MainThreadCheck.Assert(typeof(T).Name);
        return _inst ??= (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
    }
}
