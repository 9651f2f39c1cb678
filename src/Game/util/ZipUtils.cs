using System.IO.Compression;
using System.Text;

namespace Vexel;

/// <summary>A text codec (gzip of the UTF-8 bytes, carried as Base64) and the inflater of the shipped zlib resources.</summary>
public static class ZipUtils
{
    /// <summary>The inflated content of a raw zlib stream; throws <see cref="InvalidDataException"/> when it is none.</summary>
    public static MemoryStream InflateZlib(byte[] zlibBytes)
    {
        var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(zlibBytes, writable: false), CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        return inflated;
    }

    /// <summary>Base64 of the gzip of the text's UTF-8 bytes; null or empty text is returned unchanged.</summary>
    public static string? gzip(string? str)
    {
        if (string.IsNullOrEmpty(str)) return str;
        using var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gz.Write(Encoding.UTF8.GetBytes(str));
        return Convert.ToBase64String(output.GetBuffer(), 0, (int)output.Length);
    }

    /// <summary>
    /// The inverse of <see cref="gzip"/>; null or empty text is returned unchanged.
    /// Text that is not Base64 of a gzip stream is logged and gives the empty text.
    /// </summary>
    public static string? ungzip(string? compressedStr)
    {
        if (string.IsNullOrEmpty(compressedStr)) return compressedStr;
        try
        {
            using var input = new GZipStream(new MemoryStream(Convert.FromBase64String(compressedStr)), CompressionMode.Decompress);
            using var reader = new StreamReader(input, new UTF8Encoding(false, throwOnInvalidBytes: false));
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            GameLog.Error($"ZipUtils.ungzip: not a gzip text ({e.Message})");
            return string.Empty;
        }
    }
}
