using Blokari.Engine;
using Blokari.Engine.Platform;

namespace Vexel;

/// <summary>
/// A manager that is a component on its own scene object, made on first use and kept across scenes.
/// One instance per T for the whole process; a second T component destroys its object. Once the
/// application quits no instance is made any more.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    private static volatile T? _instance;
    private static volatile bool _applicationIsQuitting;
    private static readonly object _lock = new();

    // Read once: the runtime keeps a type's name only weakly, and a frame after a collection would make it again.
    private static readonly string Contract = typeof(T).Name;

    static MonoSingleton() => ProcessStatics.Register(static () =>
    {
        _instance = null;
        _applicationIsQuitting = false;
    });

    /// <summary>
    /// The instance: the known one, else one found in the loaded scenes, else a new object named after T.
    /// None while the application quits. Main thread only (it may make a scene object).
    /// </summary>
    public static T? Instance
    {
        get
        {
            MainThreadCheck.Assert(Contract);
            var known = _instance;
            if (known) return known;
            if (IsQuitting) return null;
            lock (_lock)
            {
                if (_instance) return _instance;
                var world = World.Current;
                var found = world.Scenes.FindObjectOfType<T>();
                if (found is not null)
                {
                    _instance = found;
                    return found;
                }
                var go = new GameObject(world, Contract);
                go.AddComponent<T>();
                GameObject.DontDestroyOnLoad(go);
                return _instance;
            }
        }
    }

    public static T? GetInstance() => Instance;

    public static T? GetSingleton() => Instance;

    /// <summary>The instance if one is alive, without making one (safe from any thread).</summary>
    protected static T? Existing
    {
        get
        {
            var known = _instance;
            return known ? known : null;
        }
    }

    private static bool IsQuitting => _applicationIsQuitting || World.CurrentOrNull?.IsQuitting == true;

    /// <summary>The creation step: the first T becomes the instance, any later one removes its object.</summary>
    protected override void Awake()
    {
        if (IsQuitting) return;
        if (!_instance)
        {
            _instance = (T)this;
            if (GetComponent<KeepAcrossScenes>() is null) gameObject.AddComponent<KeepAcrossScenes>();
            onAwake();
        }
        else if (!ReferenceEquals(_instance, this))
        {
            GameObject.Destroy(gameObject);
        }
    }

    protected override void OnApplicationQuit() => _applicationIsQuitting = true;

    /// <summary>Set-up of the manager; its owner calls it.</summary>
    public virtual void Initialize() { }

    /// <summary>Runs once when this component becomes the instance.</summary>
    protected virtual void onAwake() { }

    /// <summary>Writes "[name]text"; the name is that of <paramref name="context"/> when given, else this object's.</summary>
    public void Log(string text, object? context = null) => GameLog.Log(Format(text, context));

    public void LogError(string text, object? context = null) => GameLog.Error(Format(text, context));

    private string Format(string text, object? context)
    {
        string tag = context switch
        {
            Component c when c => c.name,
            GameObject go => go.name,
            _ => name,
        };
        return string.Format("[{0}]{1}", tag, text);
    }
}
