using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vexel;

/// <summary>Puts deployment settings into a shipped key text.</summary>
internal static class KeyConfigSettings
{
    /// <summary>
    /// Replaces top-level keys of the JSON object by the settings of the same name; a setting keeps the type
    /// of the value it replaces (a bool stays a bool, a number a number). Text that is no JSON object is kept as it is.
    /// </summary>
    public static string Apply(string text, IReadOnlyList<KeyValuePair<string, string>> settings, string what)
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
