using System.Xml;
using System.Xml.Linq;

namespace Vexel;

/// <summary>
/// A property list read from XML: a map from text to a value that is text, a nested <see cref="PList"/>
/// (a <c>dict</c> element) or a list of values (an <c>array</c> element). Keys keep their document order.
/// </summary>
public sealed class PList : OrderedDictionary<string, object>
{
    public PList() : base(StringComparer.Ordinal) { }

    /// <summary>Reads the first <c>dict</c> element of the document.</summary>
    /// <exception cref="InvalidDataException">The text is not XML or holds no <c>dict</c>.</exception>
    public static PList Parse(string xml)
    {
        XDocument doc;
        try
        {
            // The plist DOCTYPE is skipped, never fetched or expanded.
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Ignore,
                XmlResolver = null,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
            };
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"not a property list: {e.Message}", e);
        }
        var dict = doc.Descendants("dict").FirstOrDefault() ?? throw new InvalidDataException("the property list holds no dict");
        return ReadDict(dict);
    }

    /// <summary>
    /// Undoes the escapes that table texts may still hold after XML decoding, each step replacing every
    /// occurrence once and in this order: "&amp;amp;lt;" becomes "&lt;", "&lt;r&gt;" a line break.
    /// </summary>
    public static string Unescape(string text) => text
        .Replace("&#39;", "'")
        .Replace("&amp;", "&")
        .Replace("&quot;", "\"")
        .Replace("&apos;", "'")
        .Replace("&lt;", "<")
        .Replace("&gt;", ">")
        .Replace("<R>", "<r>")
        .Replace("<r>", "\n")
        .Replace("  ", " ");

    private static PList ReadDict(XElement dict)
    {
        var map = new PList();
        XElement? key = null;
        foreach (var child in dict.Elements())
        {
            if (key is null)
            {
                key = child;
                continue;
            }
            // A repeated key keeps its first place and takes the later value.
            map[key.Value] = ReadValue(child);
            key = null;
        }
        return map;
    }

    private static object ReadValue(XElement e) => e.Name.LocalName switch
    {
        "dict" => ReadDict(e),
        "array" => e.Elements().Select(ReadValue).ToList(),
        _ => Unescape(e.Value),
    };
}
