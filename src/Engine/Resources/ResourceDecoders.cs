/*
 * Turns a resource key into an engine object in three steps. ResourceManager and ResourcePrefetch
 * call KindOf to map a requested type to a kind; ResourceManager.Decode then calls FindFile to
 * locate the file and Decode to read and build it. The class keeps only its read-only extension
 * lists and never consults the resource cache, so logging, caching and joining sprites to their
 * texture stay with the manager on the main thread. Chain faces also go through FontFaceFiles,
 * which shares bytes under its own lock.
 */
using System.Numerics;
using System.Text.Json;
using Blokari.Engine.Audio;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using StbImageSharp;

namespace Blokari.Engine.Resources;

// Instance stays last: the resource cache keeps a table per kind up to it.
internal enum ResourceKind { Texture, Sprite, Audio, Text, Font, Template, Instance }

/// <summary>Finds and decodes resource files; safe to run on a worker thread (it touches no world).</summary>
internal static class ResourceDecoders
{
    /// <summary>
    /// Order is priority: with both "Icon.png" and "Icon.jpg" present, the .png is taken.
    /// </summary>
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] AudioExtensions = [".wav"];
    private static readonly string[] TextExtensions = [".txt", ".json", ".xml", ".plist", ".bytes"];
    /// <summary>
    /// A .ttf or .otf hides a chain of the same name, since .font.json is tried last.
    /// </summary>
    private static readonly string[] FontExtensions = [".ttf", ".otf", ".font.json"];

    /// <summary>
    /// Compares exact types, so a base type such as object gives null; the manager then logs an
    /// error, and a prefetch starts nothing.
    /// </summary>
    public static ResourceKind? KindOf(Type t)
    {
        if (t == typeof(Texture)) return ResourceKind.Texture;
        if (t == typeof(Sprite)) return ResourceKind.Sprite;
        if (t == typeof(AudioClip)) return ResourceKind.Audio;
        if (t == typeof(TextAsset)) return ResourceKind.Text;
        if (t == typeof(Font)) return ResourceKind.Font;
        if (t == typeof(Template)) return ResourceKind.Template;
        if (t == typeof(GameObject)) return ResourceKind.Instance;
        return null;
    }

    /// <summary>
    /// Only text may fall back to an unlisted extension. Templates and instances come from code, so
    /// they give null here.
    /// </summary>
    public static string? FindFile(string root, ResourceKind kind, string path) => kind switch
    {
        ResourceKind.Texture or ResourceKind.Sprite => ResourcePath.FindFile(root, path, ImageExtensions, anyExtension: false),
        ResourceKind.Audio => ResourcePath.FindFile(root, path, AudioExtensions, anyExtension: false),
        ResourceKind.Text => ResourcePath.FindFile(root, path, TextExtensions, anyExtension: true),
        ResourceKind.Font => ResourcePath.FindFile(root, path, FontExtensions, anyExtension: false),
        _ => null,
    };

    /// <summary>Decodes a file into a Texture, a sprite's (texture, border), a clip, a text asset or a font.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read as the kind asked for; the message names it.</exception>
    public static object Decode(string root, ResourceKind kind, string path, string file)
    {
        var name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The manager logs an InvalidDataException's message as it stands, so the message has
            // to carry the file name itself.
            throw new InvalidDataException($"Cannot read resource file '{file}': {e.Message}", e);
        }
        return kind switch
        {
            ResourceKind.Texture => DecodeImage(name, file, bytes),
            ResourceKind.Sprite => new SpriteData(DecodeImage(name, file, bytes), ReadBorder(file)),
            ResourceKind.Audio => WavReader.Read(name, bytes, file),
            ResourceKind.Text => new TextAsset(name, bytes),
            ResourceKind.Font => DecodeFont(root, name, file, bytes),
            _ => throw new InvalidOperationException($"Resource kind {kind} has no file."),
        };
    }

    private static Texture DecodeImage(string name, string file, byte[] bytes)
    {
        ImageResult image;
        try
        {
            // Four channels are requested whatever the file stores, which the size check below
            // relies on.
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"Cannot decode image '{file}': {e.Message}", e);
        }
        // RGBA takes 4 bytes a pixel: a 16 by 16 image needs at least 1024.
        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length < image.Width * image.Height * 4)
            throw new InvalidDataException($"Cannot decode image '{file}': no pixels.");
        return new Texture(name, image.Width, image.Height, image.Data);
    }

    /// <summary>The nine-slice border of an image from its sidecar "NAME.png.json": {"border":[left,bottom,right,top]}.</summary>
    private static Vector4 ReadBorder(string imageFile)
    {
        // The image extension stays in the name: "Icon.jpg" looks for "Icon.jpg.json".
        var sidecar = imageFile + ".json";
        if (!File.Exists(sidecar)) return Vector4.Zero;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(sidecar));
            if (!doc.RootElement.TryGetProperty("border", out var b)) return Vector4.Zero;
            if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4) throw new FormatException("\"border\" must be an array of four numbers");
            // Left, bottom, right, top become X, Y, Z, W: [4,6,5,8] gives X=4 and W=8. A
            // non-number entry throws InvalidOperationException, caught below.
            return new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            throw new InvalidDataException($"Cannot read sprite settings '{sidecar}': {e.Message}", e);
        }
    }

    /// <summary>A single .ttf/.otf face, or a fallback chain "NAME.font.json": {"faces":["A.ttf","B.ttf"]} relative to it.</summary>
    private static Font DecodeFont(string root, string name, string file, byte[] bytes)
    {
        if (!file.EndsWith(".font.json", StringComparison.OrdinalIgnoreCase)) return new Font(name, [bytes]);
        string[] faces;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var list = doc.RootElement.GetProperty("faces");
            faces = new string[list.GetArrayLength()];
            // GetString gives null for a JSON null and throws for a number; both end as the error
            // below.
            for (int i = 0; i < faces.Length; i++) faces[i] = list[i].GetString() ?? throw new FormatException("a face is null");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or FormatException or InvalidOperationException)
        {
            throw new InvalidDataException($"Cannot read font chain '{file}': {e.Message}", e);
        }
        if (faces.Length == 0) throw new InvalidDataException($"Font chain '{file}' lists no faces.");
        var dir = Path.GetDirectoryName(file)!;
        // The trailing separator stops a sibling such as "Resources2" from matching the prefix
        // "Resources".
        var fullRoot = Path.GetFullPath(root) + Path.DirectorySeparatorChar;
        var data = new byte[faces.Length][];
        for (int i = 0; i < faces.Length; i++)
        {
            // GetFullPath resolves ".." before the check, so "../A.ttf" in "Resources/Fonts" is
            // accepted as "Resources/A.ttf". It also gives chains in different folders the same
            // FontFaceFiles key for one face.
            var face = Path.GetFullPath(Path.Combine(dir, faces[i]));
            if (!face.StartsWith(fullRoot, StringComparison.Ordinal))
                throw new InvalidDataException($"Font chain '{file}' names a face outside the resources: '{faces[i]}'.");
            if (!File.Exists(face)) throw new InvalidDataException($"Font chain '{file}' names a missing face '{faces[i]}'.");
            // A read failure here is not wrapped; ResourceManager.Decode reports it under the
            // chain's file name. Faces keep their listed order.
            data[i] = FontFaceFiles.Load(face);
        }
        return new Font(name, data);
    }
}

/// <summary>A decoded sprite before it is joined with the cached texture of its path.</summary>
internal sealed record SpriteData(Texture Texture, Vector4 Border);
