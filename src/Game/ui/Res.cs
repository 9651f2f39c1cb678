using Blokari.Engine;

namespace Vexel;

/// <summary>Loads templates, sprites and text resources by path (relative to the resource folder, without extension).</summary>
public static class Res
{
    /// <summary>The resource as a T, or none when missing or of another kind.</summary>
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);

    /// <summary>Loads on a later frame and calls <paramref name="callback"/> once, on the main thread, with the resource or none.</summary>
    public static void LoadAsync<T>(string path, Action<T?>? callback) where T : class
    {
        var request = World.Current.Resources.LoadAsync<T>(path);
        if (callback is not null) request.completed += r => callback(r.asset as T);
    }
}
