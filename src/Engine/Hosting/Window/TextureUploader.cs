/*
 * Compares the revision stored beside a texture's GPU copy with the texture's own, and returns the
 * copy directly when they match. Otherwise the pixels are premultiplied into a shared scratch
 * buffer and sent to the GPU. The record lives in the texture's Native slot, so the uploader
 * itself holds no list of textures.
 */
using Blokari.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Texture = Blokari.Engine.Rendering.Texture;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Keeps a GPU copy of each engine texture: uploaded with premultiplied alpha on first draw and again
/// whenever the texture's pixels were marked changed.
/// </summary>
internal sealed class TextureUploader
{
    private readonly GraphicsDevice _device;
    /// <summary>
    /// Grows to the largest texture uploaded and is reused, so its tail may hold old pixels.
    /// </summary>
    private byte[] _scratch = [];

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
        if (_scratch.Length < pixels.Length) _scratch = new byte[pixels.Length];
        Premultiply(pixels, _scratch);
        // The explicit length keeps that tail out of the upload.
        target.SetData(_scratch, 0, pixels.Length);
        if (existing is null) texture.Native = new GpuTexture(target, texture.Revision);
        else
        {
            existing.Texture = target;
            // Set after SetData, so an upload that throws is tried again on the next Get.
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
