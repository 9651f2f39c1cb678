/*
 * Turns text into Base64 DES-CBC cipher text and back, creating and disposing a DES object per
 * call, so no state is shared between calls. Both directions need the same key and IV.
 */
using System.Security.Cryptography;
using System.Text;

namespace UtilTool.Runtime;

/// <summary>DES-CBC text cipher with PKCS#7 padding and Base64 text; the caller gives 8-byte key and IV. Errors reach the caller.</summary>
public static class DESUtil
{
    public static string DESEncrypt(string inputString, byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(inputString);
        using DES des = CreateDes(key);
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(inputString), iv, PaddingMode.PKCS7));
    }

    public static string DESDecrypt(string inputString, byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(inputString);
        using DES des = CreateDes(key);
        byte[] plain = des.DecryptCbc(Convert.FromBase64String(inputString), iv, PaddingMode.PKCS7);
        // GetString would keep a leading byte order mark as a character, so it is cut first: EF BB
        // BF 41 yields "A".
        ReadOnlySpan<byte> text = plain;
        if (text.StartsWith(Encoding.UTF8.Preamble))
            text = text[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(text);
    }

    private static DES CreateDes(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        DES des = DES.Create();
        // The setter throws CryptographicException for a known weak key as well as for a wrong
        // length.
        des.Key = key;
        return des;
    }
}
