using System.Text;

namespace Vexel;

/// <summary>The language tables resource: a zlib stream holding a UTF-8 XML property list.</summary>
public static class LangResource
{
    /// <summary>The tables: language code → (text key → text).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a zlib stream or do not hold a property list.</exception>
    public static PList Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string xml;
        try
        {
            using var inflated = ZipUtils.InflateZlib(bytes);
            xml = Encoding.UTF8.GetString(inflated.GetBuffer(), 0, (int)inflated.Length);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"not a zlib stream: {e.Message}", e);
        }
        return PList.Parse(CutAfterClosingTag(xml));
    }

    /// <summary>Drops whatever follows the last "plist>" (padding, a stray terminator), keeping the tag.</summary>
    internal static string CutAfterClosingTag(string xml)
    {
        const string tag = "plist>";
        int at = xml.LastIndexOf(tag, StringComparison.Ordinal);
        return at < 0 ? xml : xml[..(at + tag.Length)];
    }
}
