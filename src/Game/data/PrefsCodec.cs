using Blokari.Protocol;
using UtilTool.Runtime;

namespace Vexel.Prefs;

/// <summary>Turns objects into JSON text and back (public fields under their own names).</summary>
public interface IJsonHelper
{
    T? ToObject<T>(string json);
    string ToJson(object? obj);
}

/// <summary>Enciphers the store's text for its file and deciphers it on reading.</summary>
public interface IDataEncryption
{
    string Decode(string data);
    string Encode(string data);
}

/// <summary>
/// The store's JSON and file encoding: compact JSON of public fields; JSON text is written as Base64 of its
/// AES encipherment with the default key and IV, and read back deciphered. Plain JSON reads as it is.
/// </summary>
public sealed class PrefsCodec : IJsonHelper, IDataEncryption
{
    public static readonly PrefsCodec Instance = new();

    private PrefsCodec() { }

    /// <exception cref="System.Text.Json.JsonException">The text is not JSON of that shape.</exception>
    public T? ToObject<T>(string json) => ProtocolJson.Deserialize<T>(json);

    public string ToJson(object? obj) => ProtocolJson.Serialize(obj);

    public string Encode(string data)
    {
        if (string.IsNullOrEmpty(data) || !data.StartsWith('{')) return data;
        try
        {
            return AesUtil.encryptWithAES(data, null, null);
        }
        catch (Exception e)
        {
            GameLog.Error("PrefsManager: cannot encipher the store, it is written as plain text: " + e.Message);
            return data;
        }
    }

    public string Decode(string data)
    {
        if (string.IsNullOrEmpty(data) || data.StartsWith('{')) return data;
        return AesUtil.decryptWithAES(data, null, null);
    }
}
