using System.Collections.Concurrent;
using Blokari.Engine.Platform;

namespace Blokari.Engine.Resources;

/// <summary>
/// Reads and decodes, on the thread pool, files the first frame needs while the main thread is busy opening the
/// window and its GL device (some 80 ms): a world's first load of such a path takes the result, or waits for the
/// decode under way. Each prefetch is taken once; a later load reads the file as usual.
/// </summary>
public static class ResourcePrefetch
{
    // Keyed by text: a dictionary of reference types runs on the framework's precompiled code, with nothing to compile
    // before the first frame.
    private static readonly ConcurrentDictionary<string, Lazy<object?>> Started = new(StringComparer.Ordinal);

    /// <summary>Starts decoding <paramref name="path"/> under the resource folder <paramref name="root"/> as a <typeparamref name="T"/>.</summary>
    public static void Start<T>(string root, string path) where T : class
    {
        if (ResourcePath.Normalize(path) is not { } key || ResourceDecoders.KindOf(typeof(T)) is not { } kind
            || kind is ResourceKind.Template or ResourceKind.Instance)
            return;
        root = Path.GetFullPath(root);
        // Whoever asks first decodes; the other waits for that one decode.
        var decode = new Lazy<object?>(() => ResourceManager.Decode(root, kind, key), LazyThreadSafetyMode.ExecutionAndPublication);
        if (!Started.TryAdd(Entry(root, kind, key), decode)) return;
        ThreadPool.QueueUserWorkItem(static d =>
        {
            using var background = MainThreadCheck.Background();
            _ = d.Value;
        }, decode, preferLocal: false);
    }

    private static string Entry(string root, ResourceKind kind, string key) => $"{kind}:{root}:{key}";

    /// <summary>The outcome of a prefetch of this path (a decoded value, or the manager's missing or failed marker), once.</summary>
    internal static bool TryTake(string root, ResourceKind kind, string key, out object? decoded)
    {
        decoded = null;
        if (Started.IsEmpty || !Started.TryRemove(Entry(Path.GetFullPath(root), kind, key), out var decode)) return false;
        decoded = decode.Value;
        return true;
    }
}
