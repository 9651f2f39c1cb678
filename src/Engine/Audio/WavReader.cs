/*
 * Turns the bytes of a WAV file into a clip of 16-bit samples. Read walks the chunks after the
 * 12-byte header, takes the sample layout from the format chunk, and returns at the first data
 * chunk, which Samples converts. Other chunks are skipped. Unsupported or malformed input ends in
 * an InvalidDataException built by Bad.
 */
using System.Buffers.Binary;
using Blokari.Engine.Platform;

namespace Blokari.Engine.Audio;

/// <summary>Reads RIFF WAVE files of PCM samples, 8 or 16 bits, mono or stereo, into clips.</summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a WAV file's bytes; <paramref name="source"/> names the file in errors.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a supported WAV file.</exception>
    public static AudioClip Read(string name, ReadOnlySpan<byte> data, string source)
    {
        // The length test comes first so that the slices stay in range. The size field in bytes 4
        // to 7 is not checked.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(source, "not a RIFF WAVE file");

        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes 8 bytes; fewer left over at the end are ignored.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // Limits the stated size to the bytes present: a chunk that claims 1000 bytes with 600
            // left is read as 600. The result therefore fits an int and stays inside the data.
            int available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw Bad(source, "format chunk too short");
                var fmt = data.Slice(body, available);
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible format keeps the actual sample code in the first two bytes of its
                // sub-format field, at offset 24, so 26 bytes are needed to read it.
                if (format == FormatExtensible && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                if (format != FormatPcm) throw Bad(source, $"sample format {format} is not PCM");
                if (channels is not (1 or 2)) throw Bad(source, $"{channels} channels (mono or stereo supported)");
                if (bits is not (8 or 16)) throw Bad(source, $"{bits}-bit samples (8 or 16 supported)");
                if (rate <= 0) throw Bad(source, $"sample rate {rate}");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Decoding needs the checked bits and channels. This order also ensures that
                // channels is 1 or 2 in the remainder below, never 0.
                if (!haveFormat) throw Bad(source, "data before the format chunk");
                var samples = Samples(data.Slice(body, available), bits);
                // A cut-off file may end inside a frame; the partial frame is dropped.
                if (samples.Length % channels != 0) Array.Resize(ref samples, samples.Length - samples.Length % channels);
                return new AudioClip(name, samples, rate, channels);
            }
            // Chunks are padded to even sizes; a size past the end (a cut-off file) ends the walk.
            pos = body + (int)Math.Min((long)size + (size & 1), data.Length - body);
        }
        throw Bad(source, haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>
    /// Brings both sample sizes to the signed 16-bit range; Read has already limited bits to 8 or
    /// 16.
    /// </summary>
    private static short[] Samples(ReadOnlySpan<byte> pcm, int bits)
    {
        if (bits == 8)
        {
            var s8 = new short[pcm.Length];
            // 8-bit WAV samples are unsigned with silence at 128, so 0 becomes -32768, 128 becomes
            // 0 and 255 becomes 32512.
            for (int i = 0; i < pcm.Length; i++) s8[i] = (short)((pcm[i] - 128) << 8);
            return s8;
        }
        // The integer division drops an odd last byte.
        var s16 = new short[pcm.Length / 2];
        for (int i = 0; i < s16.Length; i++) s16[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * 2, 2));
        return s16;
    }

    private static InvalidDataException Bad(string source, string why) =>
        new($"Cannot read audio file '{source}': {why}.");
}
