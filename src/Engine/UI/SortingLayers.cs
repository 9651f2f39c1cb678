namespace Blokari.Engine.UI;

/// <summary>
/// The world's sorting layers in draw order: "Default" first, then the layers the game adds.
/// A canvas naming an unknown layer sorts with "Default".
/// </summary>
public sealed class SortingLayers
{
    public const string Default = "Default";

    private readonly List<string> _names = [Default];

    internal int Version { get; private set; }

    public IReadOnlyList<string> Names => _names;

    /// <summary>Adds a layer above all existing ones; adding a known layer does nothing.</summary>
    public void Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_names.Contains(name)) return;
        _names.Add(name);
        Version++;
    }

    /// <summary>The layer's place in draw order; unknown names count as "Default" (0).</summary>
    public int IndexOf(string? name)
    {
        if (name is null) return 0;
        for (int i = 0; i < _names.Count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return 0;
    }
}
