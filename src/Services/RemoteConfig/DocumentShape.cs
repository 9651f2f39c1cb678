using System.Text;
using System.Text.Json;

namespace Blokari.Services.RemoteConfig;

/// <summary>
/// The types a document's values must keep, learnt from the shipped document: the game reads each value into a
/// typed field and, when one does not fit ("withdrawCnt": "many"), silently falls back to its shipped copy of the
/// whole document. A whole number is written without a decimal point in the shipped text, a decimal with one.
/// </summary>
public sealed class DocumentShape(JsonElement shipped)
{
    private readonly JsonElement _shipped = shipped.Clone();

    /// <summary>The first value of <paramref name="edited"/> whose type differs from the shipped one, in words; null when all fit.</summary>
    public string? Mismatch(JsonElement edited) => Compare(_shipped, edited, "");

    private static string? Compare(JsonElement shipped, JsonElement edited, string path)
    {
        string expected = Kind(shipped);
        string actual = Kind(edited);
        if (expected != actual && !(expected == Decimal && actual == Whole) && shipped.ValueKind != JsonValueKind.Null)
            return $"\"{path}\" must be {expected}, but it is {actual} ({Sample(edited)})";
        if (shipped.ValueKind == JsonValueKind.Object && edited.ValueKind == JsonValueKind.Object)
        {
            JsonElement? uniform = UniformValue(shipped);
            foreach (JsonProperty p in edited.EnumerateObject())
            {
                JsonElement? model = shipped.TryGetProperty(p.Name, out JsonElement known) ? known : uniform;
                if (model is JsonElement m && Compare(m, p.Value, Join(path, p.Name)) is string problem)
                    return problem;
            }
        }
        if (shipped.ValueKind == JsonValueKind.Array && edited.ValueKind == JsonValueKind.Array && shipped.GetArrayLength() > 0)
        {
            int i = 0;
            foreach (JsonElement item in edited.EnumerateArray())
            {
                if (Compare(shipped[0], item, $"{path}[{i++}]") is string problem)
                    return problem;
            }
        }
        return null;
    }

    /// <summary>The model of a key the shipped object lacks: its values when they all have one type (a dictionary such as "AdConfigDic"), else none.</summary>
    private static JsonElement? UniformValue(JsonElement shipped)
    {
        JsonElement[] values = shipped.EnumerateObject().Select(p => p.Value).ToArray();
        return values.Length > 0 && values.All(v => Kind(v) == Kind(values[0])) ? values[0] : null;
    }

    private const string Whole = "a whole number";
    private const string Decimal = "a number";

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetRawText().AsSpan().IndexOfAny(".eE") >= 0 ? Decimal : Whole,
        JsonValueKind.String => "text",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => "null",
    };

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static string Sample(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "…";
    }

    /// <summary>
    /// Where and why a text is not JSON, in words: the line and column (counted from 1, in characters) and the
    /// text around them, instead of the parser's message.
    /// </summary>
    public static string WhereInvalid(string text, JsonException e)
    {
        string[] lines = text.Split('\n');
        int lineIndex = (int)Math.Clamp(e.LineNumber ?? 0, 0, lines.Length - 1);
        string line = lines[lineIndex].TrimEnd('\r');
        byte[] bytes = Encoding.UTF8.GetBytes(line);
        int byteColumn = (int)Math.Clamp(e.BytePositionInLine ?? 0, 0, bytes.Length);
        int column = Encoding.UTF8.GetCharCount(bytes, 0, byteColumn);
        if (Incomplete(text))
            return $"the text ends before the JSON is complete (line {lineIndex + 1}, column {column + 1}): a bracket, brace or quote is not closed";
        string near = line[Math.Max(0, column - 15)..Math.Min(line.Length, column + 15)].Trim();
        return $"the text is not valid JSON at line {lineIndex + 1}, column {column + 1}, near “{near}”";
    }

    /// <summary>True when the text is valid as far as it goes and only its end is missing.</summary>
    private static bool Incomplete(string text)
    {
        // A reader told that more text may follow stops, instead of failing, where the text runs out.
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), isFinalBlock: false, state: default);
        try
        {
            while (reader.Read())
            {
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
