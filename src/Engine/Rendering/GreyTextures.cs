using System.Runtime.CompilerServices;

namespace Blokari.Engine.Rendering;

/// <summary>
/// Grey copies of textures, made on the CPU once per texture (and again after its pixels change), for
/// greyed-out pictures without a shader. Kept while the original lives.
/// </summary>
public static class GreyTextures
{
    private sealed class Entry(Texture grey, int revision)
    {
        public Texture Grey = grey;
        public int Revision = revision;
    }

    private static readonly ConditionalWeakTable<Texture, Entry> Cache = new();

    public static Texture Of(Texture source)
    {
        if (Cache.TryGetValue(source, out var entry))
        {
            if (entry.Revision == source.Revision) return entry.Grey;
            lock (entry)
            {
                Fill(source, entry.Grey.Pixels);
                entry.Grey.MarkPixelsChanged();
                entry.Revision = source.Revision;
            }
            return entry.Grey;
        }
        var pixels = new byte[source.Pixels.Length];
        Fill(source, pixels);
        return Cache.GetValue(source, s => new Entry(new Texture(s.name + " (grey)", s.width, s.height, pixels), s.Revision)).Grey;
    }

    private static void Fill(Texture source, byte[] into)
    {
        var src = source.Pixels;
        for (int i = 0; i < src.Length; i += 4)
        {
            // Rec. 601 luma, alpha kept.
            byte y = (byte)((src[i] * 299 + src[i + 1] * 587 + src[i + 2] * 114 + 500) / 1000);
            into[i] = into[i + 1] = into[i + 2] = y;
            into[i + 3] = src[i + 3];
        }
    }
}
