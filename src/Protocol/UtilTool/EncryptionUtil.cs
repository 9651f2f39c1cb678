namespace UtilTool.Runtime;

/// <summary>Repeating-key XOR over byte buffers; the transform is its own inverse.</summary>
public static class EncryptionUtil
{
    /// <summary>Number of leading bytes the quick forms transform.</summary>
    public const int QuickEncryptLength = 220;

    /// <summary>
    /// XORs the first <paramref name="length"/> bytes in place (the whole buffer when <paramref name="length"/> is
    /// negative or longer than it). A null buffer is left alone.
    /// </summary>
    public static void GetSelfXorBytes(byte[]? bytes, byte[]? code, int length)
    {
        if (bytes is null)
            return;
        CheckCode(code);
        int n = length >= 0 && length <= bytes.Length ? length : bytes.Length;
        for (int i = 0; i < n; i++)
            bytes[i] ^= code![i % code.Length];
    }

    public static void GetSelfXorBytes(byte[]? bytes, byte[]? code) => GetSelfXorBytes(bytes, code, -1);

    public static void GetQuickSelfXorBytes(byte[]? bytes, byte[]? code) => GetSelfXorBytes(bytes, code, QuickEncryptLength);

    /// <summary>A transformed copy, leaving the input untouched; null for a null buffer.</summary>
    public static byte[]? GetXorBytes(byte[]? bytes, byte[]? code, int length)
    {
        if (bytes is null)
            return null;
        CheckCode(code);
        byte[] copy = (byte[])bytes.Clone();
        GetSelfXorBytes(copy, code, length);
        return copy;
    }

    public static byte[]? GetXorBytes(byte[]? bytes, byte[]? code) => GetXorBytes(bytes, code, -1);

    public static byte[]? GetQuickXorBytes(byte[]? bytes, byte[]? code) => GetXorBytes(bytes, code, QuickEncryptLength);

    private static void CheckCode(byte[]? code)
    {
        if (code is null)
            throw new ArgumentException("Code is invalid.");
        if (code.Length == 0)
            throw new ArgumentException("Code length is invalid.");
    }
}
