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

    private static readonly (string Suffix, string File, bool Json)[] Files =
    [
        ("_ad", "ad.json", true),
        ("_white", "white.txt", false),
        ("_black", "black.json", true),
        ("_cross", "cross.json", true),
        ("_share", "share.json", true),
    ];

    public RemoteConfigDocuments(RemoteConfigOptions options)
    {
        string prefix = options.PackageId.Replace(".", "_", StringComparison.Ordinal) + "_cfg";
        int version = int.TryParse(options.AppVersion.Replace(".", "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new InvalidOperationException($"\"RemoteConfig:AppVersion\" \"{options.AppVersion}\" is no version like 1.0.0.");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string product = Load(options.Directory, "product.json");
        CheckProduct(product);
        values[prefix + "_" + version.ToString(CultureInfo.InvariantCulture)] = Compact(product);
        foreach ((string suffix, string file, bool json) in Files)
        {
            string text = Load(options.Directory, file);
            if (json)
                CheckJson(text, file);
            values[prefix + suffix] = json ? Compact(text) : text.Trim();
        }
        Values = values;
    }

    public IReadOnlyDictionary<string, string> Values { get; }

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

    private static void CheckProduct(string text)
    {
        using JsonDocument doc = Parse(text, "product.json");
        string[] missing = ProductKeys.Where(k => !doc.RootElement.TryGetProperty(k, out _)).ToArray();
        if (missing.Length > 0)
            throw new InvalidOperationException("The product configuration lacks the keys " + string.Join(", ", missing) + ".");
    }

    private static void CheckJson(string text, string file) => Parse(text, file).Dispose();

    private static JsonDocument Parse(string text, string file)
    {
        try
        {
            JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidOperationException($"The remote-config document {file} is no JSON object.");
            return doc;
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"The remote-config document {file} is not valid JSON: {e.Message}", e);
        }
    }

    private static string Compact(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        return JsonSerializer.Serialize(doc.RootElement);
    }
}
