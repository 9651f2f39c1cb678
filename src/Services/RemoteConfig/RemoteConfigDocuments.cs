using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Blokari.Services.RemoteConfig;

/// <summary>The "RemoteConfig" section.</summary>
public sealed class RemoteConfigOptions
{
    /// <summary>The game's package id; its dots become underscores in the document keys.</summary>
    public string PackageId { get; set; } = "com.blokari.game";

    /// <summary>The app version whose product configuration is served ("1.0.0" gives the key suffix "_100").</summary>
    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>A directory whose files (product.json, ad.json, white.txt, black.json, cross.json, share.json) replace the shipped ones.</summary>
    public string Directory { get; set; } = "";
}

/// <summary>
/// The remote-configuration documents the game fetches at launch, keyed as it looks them up: the package id with
/// dots turned into underscores, "_cfg", then the document's suffix. Loaded and checked once at start.
/// </summary>
public sealed class RemoteConfigDocuments
{
    /// <summary>Every key a complete product configuration carries.</summary>
    internal static readonly string[] ProductKeys =
    [
        "attributionConfig", "AdConfigDic", "attrEventLv", "gameConfig", "crossAppConfig", "IsCashAd", "maxTurntableCount",
        "QueryCoinTimeout", "maxDoubleCount", "thirdConfig", "bigCashRewardCashMax", "bigCashRewardCupMax",
        "bigCashRewardCupLevelDt", "versionConfig", "EnableRed", "businessConfig",
    ];

    private static readonly (string Suffix, string File, DocumentForm Form)[] Files =
    [
        ("_ad", "ad.json", DocumentForm.Json),
        ("_white", "white.txt", DocumentForm.CodeList),
        ("_black", "black.json", DocumentForm.Json),
        ("_cross", "cross.json", DocumentForm.Json),
        ("_share", "share.json", DocumentForm.Json),
    ];

    private readonly Dictionary<string, RemoteDocument> _documents = new(StringComparer.Ordinal);

    public RemoteConfigDocuments(RemoteConfigOptions options)
    {
        string prefix = options.PackageId.Replace(".", "_", StringComparison.Ordinal) + "_cfg";
        int version = int.TryParse(options.AppVersion.Replace(".", "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new InvalidOperationException($"\"RemoteConfig:AppVersion\" \"{options.AppVersion}\" is no version like 1.0.0.");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        Add(prefix + "_" + version.ToString(CultureInfo.InvariantCulture), "product.json", DocumentForm.Product, options.Directory, values);
        foreach ((string suffix, string file, DocumentForm form) in Files)
            Add(prefix + suffix, file, form, options.Directory, values);
        Values = values;
    }

    /// <summary>The shipped (or configured) documents' texts by key, as served until an operator changes one.</summary>
    public IReadOnlyDictionary<string, string> Values { get; }

    /// <summary>The documents in the order the console lists them.</summary>
    public IEnumerable<RemoteDocument> Documents => _documents.Values;

    public RemoteDocument? Find(string key) => _documents.GetValueOrDefault(key);

    private void Add(string key, string file, DocumentForm form, string directory, Dictionary<string, string> values)
    {
        string text = Load(directory, file);
        string[] known = form == DocumentForm.Product ? ProductKeys : form == DocumentForm.Json ? TopLevelKeys(text, file) : [];
        var document = new RemoteDocument(key, file, form, known, form == DocumentForm.CodeList ? null : ShapeOf(text, file));
        (string? normal, string? problem) = document.Check(text, requireEveryKey: true);
        if (problem is not null)
            throw new InvalidOperationException($"The remote-config document {file}: {problem}");
        values[key] = normal!;
        _documents[key] = document;
    }

    private static DocumentShape ShapeOf(string text, string file)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            return new DocumentShape(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"The remote-config document {file}: {DocumentShape.WhereInvalid(text, e)}", e);
        }
    }

    private static string[] TopLevelKeys(string text, string file)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray() : [];
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"The remote-config document {file}: {DocumentShape.WhereInvalid(text, e)}", e);
        }
    }

    private static string Load(string directory, string file)
    {
        if (!string.IsNullOrWhiteSpace(directory))
        {
            string path = Path.Combine(directory, file);
            if (File.Exists(path))
                return File.ReadAllText(path);
        }
        using Stream? stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Blokari.Services.RemoteConfig." + file)
            ?? throw new InvalidOperationException($"The shipped remote-config document {file} is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

public enum DocumentForm
{
    /// <summary>The product configuration: a JSON object with every key the game reads, and no other.</summary>
    Product,

    /// <summary>A JSON object whose keys are those of the shipped document.</summary>
    Json,

    /// <summary>A comma-separated list of numbers (the white list).</summary>
    CodeList,
}

/// <summary>One remote-config document: its key, the file it ships as, the keys the game knows in it and the types of their values.</summary>
public sealed record RemoteDocument(string Key, string File, DocumentForm Form, IReadOnlyList<string> KnownKeys, DocumentShape? Shape = null)
{
    public const int MaxLength = 256 * 1024;

    /// <summary>
    /// The document's text as served (JSON compacted, a list trimmed), or why it is refused: JSON that does not
    /// parse, no object, a key the game does not know, a product configuration that lacks a key, a value of another
    /// type than the shipped document's.
    /// </summary>
    public (string? Text, string? Problem) Check(string text, bool requireEveryKey = false)
    {
        if (text.Length > MaxLength)
            return (null, $"the document is longer than {MaxLength} characters");
        if (Form == DocumentForm.CodeList)
        {
            string list = text.Trim();
            string[] items = list.Split(',');
            string? bad = items.FirstOrDefault(i => i.Trim().Length == 0 || !i.Trim().All(char.IsAsciiDigit));
            return bad is null ? (string.Join(",", items.Select(i => i.Trim())), null) : (null, $"\"{bad.Trim()}\" is no number: the list holds numbers separated by commas");
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return (null, DocumentShape.WhereInvalid(text, e));
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return (null, "the document must be a JSON object");
            string[] unknown = doc.RootElement.EnumerateObject().Select(p => p.Name).Where(k => !KnownKeys.Contains(k, StringComparer.Ordinal)).ToArray();
            if (unknown.Length > 0)
                return (null, "the game does not know the keys " + string.Join(", ", unknown.Select(k => "\"" + k + "\"")));
            if (Form == DocumentForm.Product || requireEveryKey)
            {
                string[] missing = KnownKeys.Where(k => !doc.RootElement.TryGetProperty(k, out _)).ToArray();
                if (missing.Length > 0)
                    return (null, "the document lacks the keys " + string.Join(", ", missing.Select(k => "\"" + k + "\"")));
            }
            if (Shape?.Mismatch(doc.RootElement) is string mismatch)
                return (null, mismatch);
            return (JsonSerializer.Serialize(doc.RootElement), null);

        }
    }
}
