using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Blokari.Services.AdNetwork;

/// <summary>
/// A receipt for one completed ad view: "v1." + the base64url JSON claims + "." + the base64url ECDSA P-256 signature
/// (SHA-256, r‖s) over "v1." + the claims. It names the impression, the account (SHA-256 hex of its token, as the
/// services hash tokens), the placement and format, whether the view earned the reward, and its issue and expiry times.
/// </summary>
public sealed record AdReceipt(
    [property: JsonPropertyName("imp")] string Impression,
    [property: JsonPropertyName("acct")] string Account,
    [property: JsonPropertyName("plc")] string Placement,
    [property: JsonPropertyName("fmt")] string Format,
    [property: JsonPropertyName("rwd")] bool Rewarded,
    [property: JsonPropertyName("iat")] long IssuedMs,
    [property: JsonPropertyName("exp")] long ExpiresMs)
{
    public const string Version = "v1.";

    /// <summary>The longest placement and format the network books an impression for.</summary>
    public const int MaxTextLength = 128;

    /// <summary>
    /// The longest receipt the network can sign: placement and format of <see cref="MaxTextLength"/> characters that
    /// each escape to six in the claims' JSON. The one limit of a credit's sign, so whatever the network signs pays.
    /// </summary>
    public static readonly int MaxLength = LongestReceipt();

    private static int LongestReceipt()
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string text = new string('"', MaxTextLength);
        return new AdReceipt(new string('f', 32), new string('f', 64), text, text, false, long.MinValue, long.MinValue).Sign(key).Length;
    }

    public string Sign(ECDsa key)
    {
        string claims = Version + Base64Url(JsonSerializer.SerializeToUtf8Bytes(this));
        byte[] signature = key.SignData(Encoding.ASCII.GetBytes(claims), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return claims + "." + Base64Url(signature);
    }

    /// <summary>The receipt's claims when its signature is the key's, else null (not a receipt, or forged).</summary>
    public static AdReceipt? Verify(string text, ECDsa key)
    {
        if (!text.StartsWith(Version, StringComparison.Ordinal)) return null;
        int dot = text.LastIndexOf('.');
        if (dot <= Version.Length) return null;
        try
        {
            byte[] signature = FromBase64Url(text[(dot + 1)..]);
            if (signature.Length != 64 || !key.VerifyData(Encoding.ASCII.GetBytes(text[..dot]), signature, HashAlgorithmName.SHA256,
                    DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
                return null;
            return JsonSerializer.Deserialize<AdReceipt>(FromBase64Url(text[Version.Length..dot]));
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// What a receipt is paid under: its impression. A signature can be re-encoded into another valid text, so a
    /// receipt is claimed by what it names, not by its text; any other sign is claimed as it stands.
    /// </summary>
    public static string ClaimKey(string sign)
    {
        if (!sign.StartsWith(Version, StringComparison.Ordinal)) return sign;
        int dot = sign.LastIndexOf('.');
        if (dot <= Version.Length) return sign;
        try
        {
            var claims = JsonSerializer.Deserialize<AdReceipt>(FromBase64Url(sign[Version.Length..dot]));
            return claims is { Impression.Length: > 0 } ? ReceiptClaims.From + claims.Impression : sign;
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return sign;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        string s = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}

/// <summary>The range of claim keys that are receipts' (their impression after "receipt:"), apart from other signs.</summary>
public static class ReceiptClaims
{
    public const string From = "receipt:";

    /// <summary>The first text past every receipt claim (";" follows ":").</summary>
    public const string Until = "receipt;";
}
