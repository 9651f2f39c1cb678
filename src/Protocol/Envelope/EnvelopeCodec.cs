using System.Text;
using System.Text.Json;
using UtilTool.Runtime;

namespace Blokari.Protocol;

/// <summary>
/// Both directions of the enciphered exchange. The client encodes requests and decodes replies; the backend
/// decodes requests and encodes replies. Request body: Base64 of the AES cipher of the record's JSON. Reply
/// body: a JSON string holding the Base64 AES cipher of {"code","msg","data"}.
/// </summary>
public sealed class EnvelopeCodec
{
    private readonly AesTextCipher? _cipher;

    /// <param name="crypto">The key pair; null uses the process defaults of <see cref="AesUtil"/>.</param>
    public EnvelopeCodec(CryptoSettings? crypto = null)
    {
        _cipher = crypto is null ? null : new AesTextCipher(crypto);
    }

    /// <summary>The codec's cipher: its own pair's, else the configured defaults' (null while those are unset).</summary>
    public AesTextCipher? Cipher => _cipher ?? AesUtil.DefaultCipher;

    private AesTextCipher RequiredCipher => Cipher ?? throw AesUtil.NotConfigured();

    /// <summary>The codec over the configured <see cref="AesUtil"/> defaults.</summary>
    public static EnvelopeCodec Default { get; } = new();

    // ---- client side ----

    /// <summary>The request body for <paramref name="record"/>.</summary>
    /// <exception cref="InvalidOperationException">No key pair is given and the defaults are not configured.</exception>
    public string EncodeRequest(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return EncipherRequestJson(ProtocolJson.Serialize(record));
    }

    /// <summary>The request body for JSON already written.</summary>
    public string EncipherRequestJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return json.Length == 0 ? json : RequiredCipher.Encrypt(json);
    }

    /// <summary>
    /// Reads a reply body: a JSON string is read as one (escapes undone, so a peer that writes "\/" still
    /// gives the cipher), then deciphered (a text that does not decipher is read as it is), then parsed as the
    /// envelope. A plain JSON envelope therefore reads as it is instead of losing its quotes.
    /// </summary>
    /// <exception cref="ProtocolDecodeException">The result is no envelope with an integer "code".</exception>
    public ReplyEnvelope DecodeReply(string? body) => ParseEnvelope(DecipherReply(body));

    /// <summary>The reply body's plain text: read as a JSON string when it is one, then deciphered (unchanged when it does not decipher).</summary>
    public string DecipherReply(string? body)
    {
        string text = UnquoteBody(body);
        return Cipher is { } cipher && cipher.TryDecrypt(text, out string? plain) ? plain : text;
    }

    /// <summary>Parses a deciphered reply text as the envelope.</summary>
    /// <exception cref="ProtocolDecodeException">The text is no envelope with an integer "code".</exception>
    public static ReplyEnvelope ParseEnvelope(string? text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text ?? "");
        }
        catch (JsonException e)
        {
            throw new ProtocolDecodeException(DecodeFailure.BadJson, "The reply is not JSON after deciphering.", e);
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("code", out JsonElement code)
                || code.ValueKind != JsonValueKind.Number
                || !code.TryGetInt32(out int codeValue))
                throw new ProtocolDecodeException(DecodeFailure.NotEnvelope, "The reply is no envelope with an integer \"code\".");
            string? msg = root.TryGetProperty("msg", out JsonElement m)
                ? m.ValueKind switch { JsonValueKind.String => m.GetString(), JsonValueKind.Null => null, _ => m.GetRawText() }
                : null;
            root.TryGetProperty("data", out JsonElement data);
            return new ReplyEnvelope(codeValue, msg, data);
        }
    }

    /// <summary>The body's JSON string value when it is one, else the body trimmed.</summary>
    public static string UnquoteBody(string? body)
    {
        string trimmed = (body ?? "").Trim();
        if (trimmed.Length >= 2 && trimmed[0] == '"' && trimmed[^1] == '"')
        {
            try
            {
                return JsonSerializer.Deserialize<string>(trimmed) ?? "";
            }
            catch (JsonException)
            {
                // Quotes around something that is no JSON string: read as it stands.
            }
        }
        return trimmed;
    }

    // ---- backend side ----

    /// <summary>Deciphers a request body strictly: anything but a cipher under the key in use fails.</summary>
    /// <exception cref="ProtocolDecodeException"/>
    public string DecodeRequestJson(string? body)
    {
        string? json = null;
        if (Cipher is not { } cipher || !cipher.TryDecrypt(body?.Trim(), out json))
            throw new ProtocolDecodeException(DecodeFailure.NotEnciphered, "The request body does not decipher under the configured key.");
        return json;
    }

    /// <summary>Deciphers and reads a request body as <paramref name="recordType"/>.</summary>
    /// <exception cref="ProtocolDecodeException"/>
    public object DecodeRequest(string? body, Type recordType)
    {
        ArgumentNullException.ThrowIfNull(recordType);
        string json = DecodeRequestJson(body);
        try
        {
            return ProtocolJson.Deserialize(json, recordType)
                ?? throw new ProtocolDecodeException(DecodeFailure.BadJson, $"The request body is null, not a {recordType.Name}.");
        }
        catch (JsonException e)
        {
            throw new ProtocolDecodeException(DecodeFailure.BadJson, $"The request body is not a {recordType.Name} ({ProtocolJson.Where(e)}).", e);
        }
    }

    /// <inheritdoc cref="DecodeRequest(string?, Type)"/>
    public T DecodeRequest<T>(string? body) where T : class => (T)DecodeRequest(body, typeof(T));

    /// <summary>The envelope's plain JSON: {"code":…,"msg":…,"data":…}, <paramref name="data"/> written as its runtime type.</summary>
    public static string WriteEnvelopeJson(int code, string? msg, object? data)
    {
        MemoryStream buffer = WriteEnvelope(code, msg, data);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static MemoryStream WriteEnvelope(int code, string? msg, object? data)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = ProtocolJson.Options.Encoder }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", code);
            writer.WriteString("msg", msg);
            writer.WritePropertyName("data");
            if (data is null)
                writer.WriteNullValue();
            else
                JsonSerializer.Serialize(writer, data, data.GetType(), ProtocolJson.Options);
            writer.WriteEndObject();
        }
        return buffer;
    }

    /// <summary>The reply body: the JSON string of the Base64 cipher of the envelope.</summary>
    /// <exception cref="InvalidOperationException">No key pair is given and the defaults are not configured.</exception>
    public string EncodeReply(int code, string? msg, object? data)
    {
        MemoryStream json = WriteEnvelope(code, msg, data);
        return Quoted(RequiredCipher.EncryptUtf8(json.GetBuffer().AsSpan(0, (int)json.Length)));
    }

    /// <summary>The reply body of an envelope already written as JSON (a stored first reply).</summary>
    public string EncodeReplyJson(string envelopeJson) => Quoted(EncipherRequestJson(envelopeJson));

    private static string Quoted(string cipher) => "\"" + cipher + "\"";

    /// <summary>A success reply (code 200).</summary>
    public string EncodeSuccess(object? data, string? msg = "") => EncodeReply(ReplyEnvelope.SuccessCode, msg, data);

    /// <summary>An error reply with the code's number.</summary>
    public string EncodeError(ERROR_CODE code, string? msg) => EncodeReply((int)code, msg, null);
}
