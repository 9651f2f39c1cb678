using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vexel.Config;

/// <summary>How configuration documents are read and written: public fields are the JSON keys.</summary>
public static class ConfigJson
{
    /// <summary>Lenient reading (key case, numbers in quotes, comments, trailing commas); compact writing.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>As <see cref="Options"/>, written indented for logs and shipped files.</summary>
    public static readonly JsonSerializerOptions Indented = new(Options) { WriteIndented = true };

    /// <summary>
    /// True when the text, trimmed of spaces, line feeds and carriage returns, is non-empty and is
    /// wrapped in "{" … "}" or "[" … "]".
    /// </summary>
    public static bool LooksLikeJson(string? text)
    {
        if (text is null) return false;
        var t = text.AsSpan().Trim(" \n\r");
        if (t.Length < 2) return false;
        return (t[0] == '{' && t[^1] == '}') || (t[0] == '[' && t[^1] == ']');
    }
}
