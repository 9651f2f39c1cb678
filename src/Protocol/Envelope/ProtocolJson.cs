using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Blokari.Protocol;

/// <summary>
/// The JSON form of every wire record: public fields under their own names (inherited ones first), no white
/// space, null texts as null, integers in decimal, floating-point numbers in their shortest round-trip form
/// (0.1 → 0.1, 1E-07), non-ASCII text as it is. Not-a-number and infinities cannot be written and fail.
/// </summary>
public static class ProtocolJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Serialises <paramref name="record"/> as its runtime type, so a record passed as its base keeps all its fields.</summary>
    public static string Serialize(object? record)
        => record is null ? "null" : JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <exception cref="JsonException">The text is not JSON of that shape.</exception>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <exception cref="JsonException">The text is not JSON of that shape.</exception>
    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    /// <summary>Where a read failed, without the reader's message, which may quote the text.</summary>
    public static string Where(JsonException e)
        => $"at {e.Path ?? "$"}, line {e.LineNumber ?? 0}, byte {e.BytePositionInLine ?? 0}";

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Bodies travel enciphered and are never embedded in HTML; keep texts readable and compact.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            // Peers written on other platforms sometimes quote numbers; reading tolerates it, writing never quotes.
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { BaseFieldsFirst } },
        };
        options.MakeReadOnly();
        return options;
    }

    // The default writes a derived class's fields before its base's; the common request fields read better first.
    private static void BaseFieldsFirst(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        foreach (JsonPropertyInfo property in info.Properties)
        {
            if (property.AttributeProvider is MemberInfo member && member.DeclaringType is { } declaring)
                property.Order = Depth(declaring);
        }
    }

    private static int Depth(Type type)
    {
        int depth = 0;
        for (Type? t = type.BaseType; t is not null; t = t.BaseType)
            depth++;
        return depth;
    }
}
