using Blokari.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Texture = Blokari.Engine.Rendering.Texture;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Keeps a GPU copy of each engine texture: uploaded with premultiplied alpha on first draw and again
/// whenever the texture's pixels were marked changed. Uploads go in bands of rows through one small buffer, so
/// that no copy of the largest texture stays behind.
/// </summary>
internal sealed class TextureUploader
{
    // Even the widest texture a GL device takes (16384 px) fits four rows.
    private const int BandBytes = 256 * 1024;
    private readonly GraphicsDevice _device;
    private readonly byte[] _band = new byte[BandBytes];

    public TextureUploader(GraphicsDevice device) => _device = device;

    public Texture2D Get(Texture texture)
    {
        if (texture.Native is GpuTexture gpu && gpu.Revision == texture.Revision && !gpu.Texture.IsDisposed)
            return gpu.Texture;
        return Upload(texture, texture.Native as GpuTexture);
    }

    private Texture2D Upload(Texture texture, GpuTexture? existing)
    {
        var target = existing is not null && !existing.Texture.IsDisposed
            ? existing.Texture
            : new Texture2D(_device, texture.width, texture.height, false, SurfaceFormat.Color);
        var pixels = texture.Pixels;
        int rowBytes = texture.width * 4;
        int bandRows = BandBytes / rowBytes;
        for (int y = 0; y < texture.height; y += bandRows)
        {
            int rows = Math.Min(bandRows, texture.height - y);
            Premultiply(pixels.AsSpan(y * rowBytes, rows * rowBytes), _band);
            target.SetData(0, new Rectangle(0, y, texture.width, rows), _band, 0, rows * rowBytes);
        }
        if (existing is null) texture.Native = new GpuTexture(target, texture.Revision);
        else
        {
            existing.Texture = target;
            existing.Revision = texture.Revision;
        }
        return target;
    }

    internal static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> into)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            // Adding 127 rounds to nearest: 100 at alpha 130 gives 13127 / 255 = 51, where plain
            // division gives 50.
            into[i] = (byte)((rgba[i] * a + 127) / 255);
            into[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            into[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            into[i + 3] = (byte)a;
        }
    }

    private sealed class GpuTexture(Texture2D texture, int revision)
    {
        public Texture2D Texture { get; set; } = texture;
        public int Revision { get; set; } = revision;
    }
}
