namespace Blokari.Engine.Rendering;

/// <summary>
/// A picture in memory: straight-alpha RGBA pixels, top row first. The host uploads it to the GPU
/// on first draw (the window host) or keeps only the pixels (the headless host).
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture '{name}' has no pixels ({width}×{height}).");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Texture '{name}' pixel buffer is {rgba.Length} bytes, expected {width * height * 4}.");
        this.name = name;
        width_ = width;
        height_ = height;
        Pixels = rgba;
    }

    private readonly int width_;
    private readonly int height_;

    public string name { get; }
    public int width => width_;
    public int height => height_;

    /// <summary>RGBA bytes, row 0 at the top. Kept so that derived pictures (grey copies) can be made on the CPU.</summary>
    public byte[] Pixels { get; }

    /// <summary>The host's own object for this texture, made and owned by the host's renderer.</summary>
    public object? Native { get; set; }

    /// <summary>Bumped when <see cref="Pixels"/> were changed so that the host uploads them again.</summary>
    public int Revision { get; private set; }

    public void MarkPixelsChanged() => Revision++;

    private int _opacityRevision = -1;
    private bool _opaque;

    /// <summary>True when every pixel is fully opaque (worked out once per <see cref="Revision"/>).</summary>
    public bool IsOpaque
    {
        get
        {
            if (_opacityRevision == Revision) return _opaque;
            _opaque = true;
            for (int i = 3; i < Pixels.Length && _opaque; i += 4) _opaque = Pixels[i] == 255;
            _opacityRevision = Revision;
            return _opaque;
        }
    }

    /// <summary>A 1×1 white texture for plain coloured shapes.</summary>
    public static Texture CreateWhite() => new("white", 1, 1, [255, 255, 255, 255]);
}
