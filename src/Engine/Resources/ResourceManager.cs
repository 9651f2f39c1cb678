using Blokari.Engine.Audio;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.Resources;

/// <summary>
/// Loads a world's resources by path from the resource folder (<c>Services.ResourceRoot</c>), without extension:
/// textures and sprites (.png, nine-slice border from "NAME.png.json"), audio clips (.wav), text assets
/// (.txt, .json, .xml, .plist, .bytes or any other extension), fonts (.ttf/.otf, or a chain "NAME.font.json"),
/// and objects from the code templates of <see cref="Templates"/>. Results are cached by path.
/// A missing path warns once ("Resource not found: PATH") and gives null; a file that cannot be decoded
/// is logged with its name and gives null.
/// </summary>
public sealed class ResourceManager : IFrameSystem
{
    private readonly World _world;
    private readonly Cache _cache = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> _pending = new();
    private readonly List<ResourceRequest> _ready = new();

    internal ResourceManager(World world)
    {
        _world = world;
        RootDirectory = world.Services.ResourceRoot;
    }

    public FramePhase Phase => FramePhase.Input;

    /// <summary>The resource folder; by default "Resources" beside the program.</summary>
    public string RootDirectory { get; set; }

    /// <summary>Asynchronous loads read and decode files on a worker thread (off: at once, on the main thread; still completed on a later frame).</summary>
    public bool DecodeOnWorker { get; set; } = true;

    private EngineLog Log => _world.Services.Log;

    public int PendingCount => _pending.Count;

    /// <summary>Loads a resource now; null when missing, undecodable or of an unsupported type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!Prepare<T>(path, out var kind, out var key)) return null;
        if (kind is ResourceKind.Template or ResourceKind.Instance) return FromTemplate(kind, key) as T;
        if (_cache.TryGetValue(kind, key, out var cached)) return cached as T;
        return Finish(kind, key, DecodeNow(kind, key)) as T;
    }

    /// <summary>Builds a new object from the template registered under <paramref name="path"/>.</summary>
    public GameObject? Instantiate(string path, RectTransform? parent = null)
    {
        var template = Load<Template>(path);
        return template?.Instantiate(_world, parent);
    }

    /// <summary>Loads a resource on a later frame; the request completes on the main thread.</summary>
    public ResourceRequest<T> LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest<T>(path, _world.Time.frameCount);
        if (Prepare<T>(path, out var kind, out var key))
        {
            request.Ready = new Pending(kind, key);
            bool fromFile = kind is not (ResourceKind.Template or ResourceKind.Instance) && !_cache.Contains(kind, key);
            if (fromFile)
            {
                if (DecodeOnWorker)
                {
                    var root = RootDirectory;
                    request.Work = Task.Run(() =>
                    {
                        using var background = MainThreadCheck.Background();
                        return Decode(root, kind, key);
                    });
                }
                else request.Work = Task.FromResult(Decode(RootDirectory, kind, key));
            }
        }
        _pending.Add(request);
        return request;
    }

    /// <summary>Loads a resource on a later frame and calls <paramref name="callback"/> once with it (or null).</summary>
    public ResourceRequest<T> LoadAsync<T>(string path, Action<T?> callback) where T : class
    {
        var request = LoadAsync<T>(path);
        request.completed += r => callback(r.asset as T);
        return request;
    }

    /// <summary>Forgets the cached resources of a path (and its "not found" warning).</summary>
    public void Unload(string path)
    {
        var key = ResourcePath.Normalize(path);
        if (key is null) return;
        _cache.Remove(key);
        _warned.Remove(key);
    }

    /// <summary>Forgets every cached resource; objects still in use stay alive with their users.</summary>
    public void UnloadUnused()
    {
        _cache.Clear();
        _warned.Clear();
    }

    public void Run(World world)
    {
        if (_pending.Count == 0) return;
        int frame = world.Time.frameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            if (r.RequestedFrame < frame && (r.Work is null || r.Work.IsCompleted)) _ready.Add(r);
        }
        if (_ready.Count == 0) return;
        for (int i = 0; i < _ready.Count; i++) _pending.Remove(_ready[i]);
        for (int i = 0; i < _ready.Count; i++) CompleteRequest(_ready[i]);
        _ready.Clear();
    }

    private void CompleteRequest(ResourceRequest r)
    {
        object? asset = null;
        try
        {
            if (r.Ready is Pending p)
            {
                if (p.Kind is ResourceKind.Template or ResourceKind.Instance) asset = FromTemplate(p.Kind, p.Key);
                else if (_cache.TryGetValue(p.Kind, p.Key, out var cached)) asset = cached;
                // A request is ready only once its decode has finished, so reading the result does not wait.
#pragma warning disable RS0030
                else asset = Finish(p.Kind, p.Key, r.Work!.Result);
#pragma warning restore RS0030
            }
            r.Complete(asset);
        }
        catch (Exception e)
        {
            // A listener's failure is logged; other loads go on.
            Log.Exception(e);
        }
    }

    private bool Prepare<T>(string path, out ResourceKind kind, out string key)
    {
        kind = default;
        key = ResourcePath.Normalize(path) ?? "";
        if (key.Length == 0)
        {
            Log.Error($"Resource path is invalid: '{path}'");
            return false;
        }
        var k = ResourceDecoders.KindOf(typeof(T));
        if (k is null)
        {
            Log.Error($"Resources of type {typeof(T).Name} cannot be loaded ({key}).");
            return false;
        }
        kind = k.Value;
        return true;
    }

    private object? FromTemplate(ResourceKind kind, string key)
    {
        var template = Templates.Find(key);
        if (template is null)
        {
            NotFound(key);
            return null;
        }
        return kind == ResourceKind.Template ? template : template.Instantiate(_world);
    }

    private object? DecodeNow(ResourceKind kind, string key) =>
        ResourcePrefetch.TryTake(RootDirectory, kind, key, out var prefetched) ? prefetched : Decode(RootDirectory, kind, key);

    /// <summary>Reads and decodes on any thread; reports the outcome as a value, never as an exception.</summary>
    internal static object? Decode(string root, ResourceKind kind, string key)
    {
        var file = ResourceDecoders.FindFile(root, kind, key);
        if (file is null) return Missing.Instance;
        try
        {
            return ResourceDecoders.Decode(root, kind, key, file);
        }
        catch (Exception e)
        {
            return new Failure(e is InvalidDataException ? e.Message : $"Cannot load resource file '{file}': {e.Message}");
        }
    }

    /// <summary>On the main thread: logs failures once, joins sprites to their path's texture, caches.</summary>
    private object? Finish(ResourceKind kind, string key, object? decoded)
    {
        object? asset;
        switch (decoded)
        {
            case Missing:
                NotFound(key);
                return null;
            case Failure f:
                Log.Error(f.Message);
                asset = null;
                break;
            case SpriteData s:
                var texture = (_cache.TryGetValue(ResourceKind.Texture, key, out var known) ? known as Texture : null) ?? s.Texture;
                _cache[ResourceKind.Texture, key] = texture;
                asset = new Sprite(texture.name, texture, new Rect(0, 0, texture.width, texture.height), s.Border);
                break;
            default:
                asset = decoded;
                break;
        }
        _cache[kind, key] = asset;
        return asset;
    }

    private void NotFound(string key)
    {
        if (_warned.Add(key)) Log.Warning($"Resource not found: {key}");
    }

    private sealed record Pending(ResourceKind Kind, string Key);

    /// <summary>
    /// The cached resources: one table per kind, keyed by path. Tables of reference types run on the framework's
    /// precompiled code; a (kind, path) key would be compiled at the first load, before the first frame.
    /// </summary>
    private sealed class Cache
    {
        private readonly Dictionary<string, object?>[] _byKind = new Dictionary<string, object?>[(int)ResourceKind.Instance + 1];

        public Cache()
        {
            for (int i = 0; i < _byKind.Length; i++) _byKind[i] = new Dictionary<string, object?>(StringComparer.Ordinal);
        }

        public object? this[ResourceKind kind, string key] { set => _byKind[(int)kind][key] = value; }

        public bool TryGetValue(ResourceKind kind, string key, out object? value) => _byKind[(int)kind].TryGetValue(key, out value);

        public bool Contains(ResourceKind kind, string key) => _byKind[(int)kind].ContainsKey(key);

        public void Remove(string key)
        {
            foreach (var table in _byKind) table.Remove(key);
        }

        public void Clear()
        {
            foreach (var table in _byKind) table.Clear();
        }
    }

    private sealed class Missing
    {
        public static readonly Missing Instance = new();
    }

    private sealed record Failure(string Message);
}
