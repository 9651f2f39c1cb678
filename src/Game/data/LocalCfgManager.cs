using Blokari.Engine;
using Blokari.Engine.Resources;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vexel;

/// <summary>
/// The key texts shipped with the game: "keyConfig" (analytics and attribution keys, for the analytics
/// facade) and "adKeyConfig" (ad keys, when the remote "_ad" document is empty). Their values are
/// deployment settings: every setting under "KeyConfig:" / "AdKeyConfig:" replaces the key of that name
/// in the shipped JSON, so the shipped files carry only the shape and development values.
/// </summary>
public sealed class LocalCfgManager : SimpleSingleton<LocalCfgManager>
{
    public const string KeyConfigPath = "keyConfig";
    public const string AdKeyConfigPath = "adKeyConfig";
    public const string KeyConfigSection = "KeyConfig";
    public const string AdKeyConfigSection = "AdKeyConfig";

    /// <summary>The analytics key configuration; none when the resource is missing.</summary>
    public string? keyConfig;

    /// <summary>The ad key configuration; none when the resource is missing.</summary>
    public string? adKeyConfig;

    public LocalCfgManager()
    {
        keyConfig = Load(KeyConfigPath, KeyConfigSection);
        adKeyConfig = Load(AdKeyConfigPath, AdKeyConfigSection);
    }

    public string? GetConfigCfg() => keyConfig;

    public string? GetAdKeyConfigCfg() => adKeyConfig;

    private static string? Load(string path, string section)
    {
        var asset = World.Current.Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            GameLog.Error($"LocalCfgManager: the resource \"{path}\" is missing");
            return null;
        }
        return ApplySettings(asset.text, GameSettings.GetSection(section), path);
    }

    /// <summary>
    /// Replaces top-level keys of the JSON object by the settings of the same name; a setting keeps the type
    /// of the value it replaces (a bool stays a bool, a number a number). Text that is no JSON object is kept as it is.
    /// </summary>
    internal static string ApplySettings(string text, IReadOnlyList<KeyValuePair<string, string>> settings, string what)
    {
        if (settings.Count == 0) return text;
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
        }
        catch (JsonException)
        {
            root = null;
        }
        if (root is null)
        {
            GameLog.Warning($"LocalCfgManager: \"{what}\" is not a JSON object; its settings are not applied");
            return text;
        }
        foreach (var (key, value) in settings)
            root[key] = Typed(root[key], value);
        return root.ToJsonString();
    }

    private static JsonNode Typed(JsonNode? current, string value)
    {
        var kind = current?.GetValueKind();
        if (kind is JsonValueKind.True or JsonValueKind.False && bool.TryParse(value, out bool b)) return JsonValue.Create(b);
        if (kind is JsonValueKind.Number && decimal.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out decimal d))
            return JsonValue.Create(d);
        return JsonValue.Create(value);
    }
}
