using Blokari.Engine;

namespace Vexel;

/// <summary>
/// A component that lives in one scene and is only ever made by it. <see cref="Instance"/> never makes one;
/// the instance is forgotten when its object is destroyed.
/// </summary>
public abstract class SingleSceneMonoSingleton<T> : Behaviour where T : SingleSceneMonoSingleton<T>
{
    private static T? _instance;

    static SingleSceneMonoSingleton() => ProcessStatics.Register(static () => _instance = null);

    /// <exception cref="InvalidOperationException">The scene holds no T ("{0} instance no init ").</exception>
    public static T Instance
    {
        get
        {
            if (_instance) return _instance!;
            _instance = World.Current.Scenes.FindObjectOfType<T>()
                ?? throw new InvalidOperationException(string.Format("{0} instance no init ", typeof(T).Name));
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (!_instance) _instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
