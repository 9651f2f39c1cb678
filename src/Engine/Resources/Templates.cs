using System.Collections.Concurrent;

namespace Blokari.Engine.Resources;

/// <summary>
/// Object templates are code: a builder registered under the template's resource path ("View/GameView").
/// The registry is shared by every world of the process, like the program's code.
/// </summary>
public static class Templates
{
    private static readonly ConcurrentDictionary<string, Template> Registry = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a template path.</summary>
    public static Template Register(string path, Func<World, GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var template = new Template(ResourcePath.Normalize(path) ?? throw new ArgumentException($"Invalid template path '{path}'."), build);
        Registry[template.path] = template;
        return template;
    }

    public static bool IsRegistered(string path) => ResourcePath.Normalize(path) is { } p && Registry.ContainsKey(p);

    public static Template? Find(string path) => ResourcePath.Normalize(path) is { } p ? Registry.GetValueOrDefault(p) : null;

    public static bool Unregister(string path) => ResourcePath.Normalize(path) is { } p && Registry.TryRemove(p, out _);
}

/// <summary>A registered template: builds a new object tree each time it is instantiated.</summary>
public sealed class Template
{
    private readonly Func<World, GameObject> _build;

    internal Template(string path, Func<World, GameObject> build)
    {
        this.path = path;
        _build = build;
        var slash = path.LastIndexOf('/');
        name = slash < 0 ? path : path[(slash + 1)..];
    }

    public string path { get; }
    public string name { get; }

    /// <summary>Builds an instance in a world (the current one by default), under a parent when given.</summary>
    public GameObject Instantiate(World? world = null, RectTransform? parent = null, bool worldPositionStays = false)
    {
        world ??= parent?.World ?? World.Current;
        var prior = World.CurrentOrNull;
        world.MakeCurrent();
        try
        {
            var go = _build(world) ?? throw new InvalidOperationException($"Template '{path}' built nothing.");
            if (parent is not null) go.transform.SetParent(parent, worldPositionStays);
            return go;
        }
        finally
        {
            prior?.MakeCurrent();
        }
    }

    public override string ToString() => path;
}
