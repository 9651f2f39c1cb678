/*
 * Turns JSON text into a GameConfigAll whose values sit in unknown field sets, ready for the
 * generator to encode. Read walks the top-level keys, ReadFields checks each entry of a list, and
 * ReadValue picks the wire type from the entry's keys. Entries are added in source order. An
 * unknown key at the top level or in "constants" is an error, so a misspelt one cannot be passed
 * over.
 */
using System.Text;
using System.Text.Json;
using Vexel;

namespace Blokari.DataGen;

/// <summary>
/// Reads the readable source of "Data/GameConfig". Its shape:
/// <code>
/// { "constants": { "fields": [ ... ] }, "fields": [ ... ] }
/// </code>
/// where "constants" may be left out (no constants record) and each entry of a "fields" list is a field the
/// game's record does not know yet: { "number": n, and one of "varint", "fixed32", "fixed64" (numbers),
/// "string" (UTF-8 text) or "bytes" (Base64) }.
/// </summary>
internal static class GameConfigSource
{
    public static GameConfigAll Read(string json)
    {
        // Elements are valid only until the document is disposed on return; ReadValue turns them
        // into numbers or new byte arrays, so the record does not depend on it.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = Expect(doc.RootElement, JsonValueKind.Object, "the source");
        var record = new GameConfigAll();
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "constants":
                    // A null counts as left out, whereas an empty object still creates a constants
                    // record, one without fields.
                    if (property.Value.ValueKind == JsonValueKind.Null) break;
                    record.constants = new GameConfigConstant();
                    foreach (var inner in Expect(property.Value, JsonValueKind.Object, "\"constants\"").EnumerateObject())
                    {
                        if (inner.Name != "fields") throw new FormatException($"Unknown key \"constants.{inner.Name}\".");
                        ReadFields(inner.Value, record.constants.UnknownFields, "constants.fields");
                    }
                    break;
                case "fields":
                    ReadFields(property.Value, record.UnknownFields, "fields");
                    break;
                default:
                    throw new FormatException($"Unknown key \"{property.Name}\".");
            }
        }
        return record;
    }

    private static void ReadFields(JsonElement list, ProtoUnknownFieldSet into, string where)
    {
        int index = 0;
        foreach (var entry in Expect(list, JsonValueKind.Array, where).EnumerateArray())
        {
            // The place named in errors counts from 0: the third entry of the top-level list is
            // "fields[2]".
            string at = $"{where}[{index++}]";
            Expect(entry, JsonValueKind.Object, at);
            if (!entry.TryGetProperty("number", out var n) || !n.TryGetInt32(out int number) || number < 1)
                throw new FormatException($"{at}: \"number\" must be a field number of 1 or more.");
            // Read fills this field from the "constants" key, so a raw entry would give it a
            // second source. Inside "constants.fields" the same number is allowed.
            if (number == GameConfigAll.ConstantsField && where == "fields")
                throw new FormatException($"{at}: field 1 is \"constants\".");
            into.Add(ReadValue(entry, number, at));
        }
    }

    /// <summary>
    /// The first key found in this order wins: an entry with both "varint" and "string" is read as
    /// a varint. Negative or too large numbers make the getters throw a FormatException, and a null
    /// "string" or "bytes" gives an empty value.
    /// </summary>
    private static ProtoUnknownField ReadValue(JsonElement entry, int number, string at)
    {
        if (entry.TryGetProperty("varint", out var v)) return ProtoUnknownField.Varint(number, v.GetUInt64());
        if (entry.TryGetProperty("fixed32", out var f32)) return ProtoUnknownField.Fixed32(number, f32.GetUInt32());
        if (entry.TryGetProperty("fixed64", out var f64)) return ProtoUnknownField.Fixed64(number, f64.GetUInt64());
        if (entry.TryGetProperty("string", out var s)) return ProtoUnknownField.Bytes(number, Encoding.UTF8.GetBytes(s.GetString() ?? string.Empty));
        if (entry.TryGetProperty("bytes", out var b)) return ProtoUnknownField.Bytes(number, Convert.FromBase64String(b.GetString() ?? string.Empty));
        throw new FormatException($"{at}: give one of \"varint\", \"fixed32\", \"fixed64\", \"string\" or \"bytes\".");
    }

    private static JsonElement Expect(JsonElement e, JsonValueKind kind, string what) =>
        e.ValueKind == kind ? e : throw new FormatException($"{what} must be a JSON {kind.ToString().ToLowerInvariant()}.");
}
