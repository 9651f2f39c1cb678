using System.Security.Cryptography;
using System.Text;

namespace UtilTool.Runtime;

/// <summary>MD5 digests of texts, as raw bytes or hex digits.</summary>
public static class MD5Util
{
    /// <summary>The 16-byte digest of <paramref name="encode"/>'s bytes of <paramref name="input"/>; null for null or empty input.</summary>
    public static byte[]? MD5Byte(string? input, Encoding encode)
    {
        ArgumentNullException.ThrowIfNull(encode);
        return string.IsNullOrEmpty(input) ? null : MD5.HashData(encode.GetBytes(input));
    }

    /// <summary>32 upper-case hex digits of the UTF-8 digest; null for null or empty input.</summary>
    public static string? MD5Encrypt(string? input) => MD5Encrypt(input, Encoding.UTF8);

    /// <summary>32 upper-case hex digits; null for null or empty input.</summary>
    public static string? MD5Encrypt(string? input, Encoding encode)
    {
        byte[]? digest = MD5Byte(input, encode);
        return digest is null ? null : Convert.ToHexString(digest);
    }

    /// <summary>The first 16 upper-case hex digits when <paramref name="length"/> is 16, else all 32; null for null or empty input.</summary>
    public static string? MD5Encrypt(string? input, int length)
    {
        string? hex = MD5Encrypt(input);
        return length == 16 && hex is not null ? hex[..16] : hex;
    }

    /// <summary>32 lower-case hex digits of the UTF-8 digest.</summary>
    public static string GetMD5Hash(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));
    }
}
