/*
 * Serialises the language tables to XML in memory, compresses the result and returns the bytes,
 * leaving the disk to the caller. Build relies on what TableCheck verifies beforehand: at least
 * one table, and the same keys in each.
 */
using System.IO.Compression;
using System.Text;
using System.Xml;

namespace Blokari.LangGen;

/// <summary>Writes the shipped resource: a zlib stream of a UTF-8 XML property list, code → (key → text).</summary>
public static class LangWriter
{
    public static byte[] Build(IReadOnlyList<SourceTable> tables)
    {
        var order = tables[0].Texts.Select(t => t.Key).ToList();
        using var xml = new MemoryStream();
        var settings = new XmlWriterSettings
        {
            Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
            NewLineHandling = NewLineHandling.Replace,
        };
        // Disposing the writer flushes it into the stream, so this block must end before the final
        // newline is added and the length is read.
        using (var w = XmlWriter.Create(xml, settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement("plist");
            w.WriteAttributeString("version", "1.0");
            w.WriteStartElement("dict");
            foreach (var table in tables)
            {
                var texts = table.Texts.ToDictionary(t => t.Key, t => t.Value, StringComparer.Ordinal);
                w.WriteElementString("key", table.Code);
                w.WriteStartElement("dict");
                // Every table in the first table's key order, so the resource reads and diffs alike.
                foreach (var key in order)
                {
                    w.WriteElementString("key", key);
                    // The lookup throws when this table lacks a key of the first one.
                    w.WriteElementString("string", texts[key]);
                }
                w.WriteEndElement();
            }
            w.WriteEndElement();
            w.WriteEndElement();
            w.WriteEndDocument();
        }
        xml.WriteByte((byte)'\n');
        using var packed = new MemoryStream();
        // GetBuffer also exposes unused capacity, hence the cut to Length. The compressor writes
        // its ending on dispose, so ToArray must come after this block.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(xml.GetBuffer(), 0, (int)xml.Length);
        return packed.ToArray();
    }
}
