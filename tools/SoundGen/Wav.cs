/*
 * Writes a 44-byte header followed by the samples as 16-bit integers, creating the folder if
 * needed, and returns the file size in bytes.
 */
namespace Blokari.SoundGen;

/// <summary>Writes 16-bit PCM mono WAV files.</summary>
public static class Wav
{
    public static long Write(string file, float[] samples, int sampleRate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var stream = File.Create(file);
        using var w = new BinaryWriter(stream);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The size field leaves out the first 8 bytes: 36 remaining header bytes plus the data, so
        // 88236 for one second at 44100 Hz.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);            // PCM
        w.Write((short)1);            // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);      // byte rate
        w.Write((short)2);            // block align
        w.Write((short)16);           // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            if (float.IsNaN(s)) throw new InvalidDataException($"{file}: the synthesised signal contains NaN.");
            // Clamping makes values beyond full scale saturate instead of wrapping to the opposite
            // sign.
            w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768, 32767));
        }
        return stream.Length;
    }
}
