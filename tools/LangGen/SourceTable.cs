/*
 * Loads one language's property list into key and text pairs. Read parses the XML, then walks the
 * children of the dict two at a time and stops at the first wrong element, missing value or
 * repeated key. Texts are kept as parsed, without trimming; judging their content is left to
 * TableCheck.
 */
using System.Xml;
using System.Xml.Linq;

namespace Blokari.LangGen;

/// <summary>One language's source: a property list whose dict maps each text key to its text, in file order.</summary>
public sealed record SourceTable(string Code, IReadOnlyList<KeyValuePair<string, string>> Texts)
{
    /// <exception cref="InvalidDataException">The file is not such a property list; the message names the place.</exception>
    public static SourceTable Read(string code, string file)
    {
        XDocument doc;
        try
        {
            // A DOCTYPE is skipped rather than refused, and without a resolver nothing external is
            // fetched for it.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
            using var reader = XmlReader.Create(file, settings);
            doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
        var dict = doc.Root?.Element("dict") ?? throw new InvalidDataException($"{file}: no <plist><dict>");
        var texts = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var children = dict.Elements().ToList();
        // Keys sit at even indexes and their texts right after them. With three children, a key at
        // index 2 has no partner and is reported.
        for (int i = 0; i < children.Count; i += 2)
        {
            var key = children[i];
            if (key.Name != "key") throw new InvalidDataException($"{At(file, key)}: expected <key>, found <{key.Name}>");
            if (i + 1 >= children.Count) throw new InvalidDataException($"{At(file, key)}: key \"{key.Value}\" has no value");
            var value = children[i + 1];
            if (value.Name != "string") throw new InvalidDataException($"{At(file, value)}: the value of \"{key.Value}\" must be a <string>");
            if (!seen.Add(key.Value)) throw new InvalidDataException($"{At(file, key)}: key \"{key.Value}\" appears twice");
            texts.Add(new(key.Value, value.Value));
        }
        return new SourceTable(code, texts);
    }

    /// <summary>
    /// The line number is known only because Read loads with SetLineInfo; otherwise it would be 0.
    /// </summary>
    private static string At(string file, XElement e) => $"{file}:{((IXmlLineInfo)e).LineNumber}";
}
