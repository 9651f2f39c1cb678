using System.Text.Json;
using System.Text.Json.Serialization;

namespace Blokari.Protocol;

/// <summary>A deciphered reply: "code" (200 is success), "msg" and "data" (object, array, text or null).</summary>
public sealed class ReplyEnvelope
{
    public const int SuccessCode = 200;

    public ReplyEnvelope(int code, string? msg, JsonElement data)
    {
        this.code = code;
        this.msg = msg;
        this.data = data.ValueKind == JsonValueKind.Undefined ? data : data.Clone();
    }

    public int code { get; }
    public string? msg { get; }

    /// <summary>The "data" value; <see cref="JsonValueKind.Undefined"/> when the key is absent.</summary>
    public JsonElement data { get; }

    [JsonIgnore]
    public bool IsSuccess => code == SuccessCode;

    /// <summary>
    /// What the operation's handler receives: a text value's content, an object's or array's compact JSON,
    /// otherwise the value as written; null, absent or empty gives "{}".
    /// </summary>
    [JsonIgnore]
    public string DataText
    {
        get
        {
            string text = data.ValueKind switch
            {
                JsonValueKind.String => data.GetString()!,
                JsonValueKind.Object or JsonValueKind.Array => JsonSerializer.Serialize(data, ProtocolJson.Options),
                JsonValueKind.Null or JsonValueKind.Undefined => "",
                _ => data.GetRawText(),
            };
            return text.Length == 0 ? "{}" : text;
        }
    }

    /// <summary>Reads <see cref="DataText"/> as <typeparamref name="T"/>.</summary>
    /// <exception cref="ProtocolDecodeException">The data is not of that shape.</exception>
    public T? ReadData<T>()
    {
        try
        {
            return ProtocolJson.Deserialize<T>(DataText);
        }
        catch (JsonException e)
        {
            throw new ProtocolDecodeException(DecodeFailure.BadJson, $"The reply data is not a {typeof(T).Name} ({ProtocolJson.Where(e)}).", e);
        }
    }
}
