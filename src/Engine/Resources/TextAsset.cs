using System.Text;

namespace Blokari.Engine.Resources;

/// <summary>A text or binary resource: its bytes, and its text read as UTF-8 (a byte-order mark dropped).</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public string name { get; }
    public byte[] bytes { get; }

    public string text => _text ??= Decode(bytes);

    private static string Decode(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}
