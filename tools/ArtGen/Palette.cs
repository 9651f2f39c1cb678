/*
 * Turns a JSON file into checked style data for the sprite code. Load fills a name-to-colour
 * lookup first, then builds the block and combo lists in file order, passing their strings through
 * Required and their colours through ParseColor. A bad entry stops the load with an exception, so
 * a Palette exists only once the whole file has passed. Drawing code later asks for colours by
 * name through the indexer, which throws for an unknown name instead of returning a default
 * colour.
 */
using System.Text.Json;
using SkiaSharp;

namespace Blokari.ArtGen;

public sealed record BlockStyle(string Name, SKColor Color, string Mark);

public sealed record ComboStyle(string Name, string Word, SKColor Fill, SKColor Deep, SKColor Outline);

/// <summary>The named colours of the visual language, read from palette.json so the doc and the art agree.</summary>
public sealed class Palette
{
    private readonly Dictionary<string, SKColor> _colors;

    private Palette(Dictionary<string, SKColor> colors, IReadOnlyList<BlockStyle> blocks, IReadOnlyList<ComboStyle> combos)
    {
        _colors = colors;
        Blocks = blocks;
        Combos = combos;
    }

    public IReadOnlyList<BlockStyle> Blocks { get; }
    public IReadOnlyList<ComboStyle> Combos { get; }

    public SKColor this[string name] =>
        _colors.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"palette.json has no colour '{name}'.");

    public static Palette Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // Ordinal comparison makes colour names case-sensitive. If the JSON repeats a name, the
        // later value replaces the earlier one.
        var colors = new Dictionary<string, SKColor>(StringComparer.Ordinal);
        foreach (var p in root.GetProperty("colors").EnumerateObject())
            colors[p.Name] = ParseColor(p.Value.GetString(), p.Name);

        var blocks = new List<BlockStyle>();
        foreach (var b in root.GetProperty("blocks").EnumerateArray())
        {
            var name = Required(b, "name");
            blocks.Add(new BlockStyle(name, ParseColor(Required(b, "color"), name), Required(b, "mark")));
        }
        if (blocks.Count < 6) throw new InvalidDataException($"palette.json lists {blocks.Count} block colours; at least 6 are needed.");
        // Marks are compared as exact strings, so seven blocks using six different marks are
        // rejected.
        if (blocks.Select(b => b.Mark).Distinct().Count() != blocks.Count)
            throw new InvalidDataException("palette.json: every block colour needs its own mark shape.");

        var combos = new List<ComboStyle>();
        foreach (var c in root.GetProperty("combos").EnumerateArray())
        {
            var name = Required(c, "name");
            combos.Add(new ComboStyle(name, Required(c, "word"), ParseColor(Required(c, "fill"), name),
                ParseColor(Required(c, "deep"), name), ParseColor(Required(c, "outline"), name)));
        }
        return new Palette(colors, blocks, combos);
    }

    /// <summary>
    /// A missing key, a JSON null and an empty string end in the same exception, because GetString
    /// must yield a string longer than zero.
    /// </summary>
    private static string Required(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.GetString() is { Length: > 0 } s
            ? s
            : throw new InvalidDataException($"palette.json: an entry lacks '{key}'.");

    /// <summary>
    /// The name serves the error message alone; a null text fails to parse and is reported the same
    /// way.
    /// </summary>
    private static SKColor ParseColor(string? text, string name) =>
        SKColor.TryParse(text, out var c) ? c : throw new InvalidDataException($"palette.json: '{name}' has no valid colour ('{text}').");
}
