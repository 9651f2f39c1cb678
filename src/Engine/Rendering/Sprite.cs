using System.Numerics;

namespace Blokari.Engine.Rendering;

/// <summary>A region of a texture with a nine-slice border (left, bottom, right, top, in pixels).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect rect, Vector4 border = default)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.border = border;
    }

    public Sprite(string name, Texture texture) : this(name, texture, new Rect(0, 0, texture.width, texture.height)) { }

    public string name { get; }
    public Texture texture { get; }

    /// <summary>The region in texture pixels, y measured down from the top row.</summary>
    public Rect rect { get; }

    /// <summary>Nine-slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 border { get; }

    public bool HasBorder => border != Vector4.Zero;
}
