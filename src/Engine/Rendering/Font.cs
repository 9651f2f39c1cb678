namespace Blokari.Engine.Rendering;

/// <summary>
/// A font as a chain of TrueType files: a glyph missing from the first face is taken from the next
/// (Latin and Vietnamese from Noto Sans, Chinese from Droid Sans Fallback).
/// </summary>
public sealed class Font
{
    public Font(string name, IReadOnlyList<byte[]> faces)
    {
        if (faces.Count == 0) throw new ArgumentException($"Font '{name}' has no font files.");
        this.name = name;
        Faces = faces;
    }

    public string name { get; }
    public IReadOnlyList<byte[]> Faces { get; }

    /// <summary>The host's own font object (a rasterising font system), made by the host.</summary>
    public object? Native { get; set; }
}
