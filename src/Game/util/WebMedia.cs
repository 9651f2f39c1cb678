using Blokari.Engine.Audio;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using StbImageSharp;

namespace Vexel;

/// <summary>Audio formats a download can be decoded from, named as the cache files carry them.</summary>
public enum AudioType { WAV }

/// <summary>Decodes downloaded bytes into engine objects; throws <see cref="InvalidDataException"/> when they are not of the kind.</summary>
internal static class WebMedia
{
    public static Texture DecodeImage(string name, byte[] bytes)
    {
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length < image.Width * image.Height * 4)
                throw new InvalidDataException("no pixels");
            return new Texture(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"not a decodable image ({e.Message})", e);
        }
    }

    public static AudioClip DecodeAudio(string name, byte[] bytes, AudioType type) => type switch
    {
        AudioType.WAV => WavReader.Read(name, bytes, name),
        _ => throw new InvalidDataException($"audio type {type} cannot be decoded"),
    };
}
