using Blokari.Engine.Platform;

namespace Vexel;

/// <summary>A lazily made plain manager; T's non-public parameterless constructor makes it. Main thread only.</summary>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static T? _instance;

    // Read once: the runtime keeps a type's name only weakly, and a frame after a collection would make it again.
    private static readonly string Contract = typeof(T).Name;

    static Singleton() => ProcessStatics.Register(static () => _instance = null);

    public static T Instance
    {
        get
        {
            MainThreadCheck.Assert(Contract);
            if (_instance is null) Create();
            return _instance!;
        }
    }

    public static T GetSingleton() => Instance;

    /// <summary>Makes the instance unless there is one.</summary>
    public static void Create() => _instance ??= (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;

    /// <summary>Forgets the instance; the next access makes a new one.</summary>
    public static void Destroy() => _instance = null;
}
