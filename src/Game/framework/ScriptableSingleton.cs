namespace Vexel;

/// <summary>
/// A data object made at run time on first <see cref="GetSingleton"/>. It belongs to no scene, so it
/// survives scene changes for as long as the game runs.
/// </summary>
public abstract class ScriptableSingleton<T> where T : ScriptableSingleton<T>
{
    private static T? _instance;

    static ScriptableSingleton() => ProcessStatics.Register(static () => _instance = null);

    public static T GetSingleton() => _instance ??= (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
}
