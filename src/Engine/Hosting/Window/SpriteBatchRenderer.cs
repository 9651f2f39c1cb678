using System.Numerics;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Texture = Blokari.Engine.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Draws the scene's submissions with a SpriteBatch. The view (y up) is placed at an offset inside the
/// current render target (y down); clips become scissor rectangles. Allocates nothing per frame once
/// every texture and glyph has been uploaded.
/// </summary>
public sealed class SpriteBatchRenderer : IRenderer, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly FontStashFonts _fonts;
    private readonly TextureUploader _textures;
    private readonly Texture2D _white;
    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Rect[] _clips = new Rect[16];
    private int _clipCount;
    private int _offsetX, _offsetY;
    private int _viewWidth, _viewHeight;
    private Rect _frameClip;
    private bool _inBatch;

    public SpriteBatchRenderer(GraphicsDevice device, FontStashFonts fonts)
    {
        _device = device;
        _fonts = fonts;
        _batch = new SpriteBatch(device);
        _textures = new TextureUploader(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { XnaColor.White });
    }

    /// <summary>Where the view's top-left corner sits in the render target, in target pixels.</summary>
    public void SetViewOrigin(int x, int y)
    {
        _offsetX = x;
        _offsetY = y;
    }

    /// <summary>When set, the next frames draw only inside this view rect (the part of a retained picture that changed).</summary>
    public Rect? FrameClip { get; set; }

    public void Begin(int viewWidth, int viewHeight, Color clear)
    {
        _viewWidth = viewWidth;
        _viewHeight = viewHeight;
        _clipCount = 0;
        var view = new Rect(0, 0, viewWidth, viewHeight);
        _frameClip = FrameClip is { } part ? part.Intersect(view) : view;
        ApplyScissor(_frameClip);
        BeginBatch();
        if (clear.a > 0)
            _batch.Draw(_white, new XnaRectangle(_offsetX, _offsetY, viewWidth, viewHeight), Premultiplied(clear));
    }

    public void DrawTexture(Texture texture, Rect source, Rect local, in Matrix3x2 world, Color color)
    {
        if (source.width <= 0 || source.height <= 0 || local.width == 0 || local.height == 0) return;
        var gpu = _textures.Get(texture);
        var src = TexelRect(source, texture.width, texture.height);
        Decompose(world, out float sx, out float sy, out float rotation);
        var topLeft = ToTarget(Vector2.Transform(new Vector2(local.xMin, local.yMax), world));
        var scale = new XnaVector2(sx * local.width / src.Width, sy * local.height / src.Height);
        _batch.Draw(gpu, topLeft, src, Premultiplied(color), rotation, XnaVector2.Zero, scale, SpriteEffects.None, 0f);
    }

    public void DrawText(Font font, float size, string text, Vector2 localTopLeft, in Matrix3x2 world, Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        Decompose(world, out float sx, out float sy, out float rotation);
        // Rasterise at the size the text has on screen so that scaled canvases stay crisp.
        int pixels = Math.Clamp((int)MathF.Round(size * MathF.Abs(sy)), 1, 1024);
        var face = _fonts.SystemOf(font)?.GetFont(pixels);
        if (face is null) return;
        var position = ToTarget(Vector2.Transform(localTopLeft, world));
        var scale = new XnaVector2(sx * size / pixels, sy * size / pixels);
        face.DrawText(_batch, text, position, Premultiplied(color), rotation, XnaVector2.Zero, scale);
    }

    public void PushClip(Rect screen)
    {
        var clip = screen.Intersect(_clipCount == 0 ? _frameClip : _clips[_clipCount - 1]);
        if (_clipCount == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipCount++] = clip;
        SwitchScissor(clip);
    }

    public void PopClip()
    {
        if (_clipCount == 0) return;
        _clipCount--;
        SwitchScissor(_clipCount == 0 ? _frameClip : _clips[_clipCount - 1]);
    }

    public void End()
    {
        if (_inBatch) _batch.End();
        _inBatch = false;
        _clipCount = 0;
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
        _scissored.Dispose();
    }

    private void SwitchScissor(Rect viewRect)
    {
        // The scissor applies when the batch flushes, so the batch drawn so far goes out first.
        if (_inBatch) _batch.End();
        ApplyScissor(viewRect);
        BeginBatch();
    }

    private void BeginBatch()
    {
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissored);
        _inBatch = true;
    }

    private void ApplyScissor(Rect view)
    {
        int x0 = (int)MathF.Floor(view.xMin), x1 = (int)MathF.Ceiling(view.xMax);
        int top = (int)MathF.Floor(_viewHeight - view.yMax), bottom = (int)MathF.Ceiling(_viewHeight - view.yMin);
        _device.ScissorRectangle = new XnaRectangle(_offsetX + x0, _offsetY + top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    /// <summary>
    /// The batch takes whole texels: a fractional region (a partly filled bar on a 1×1 texture) is rounded
    /// to at least one texel, and the scale is taken from the rounded region so the quad keeps its size.
    /// </summary>
    internal static XnaRectangle TexelRect(Rect source, int textureWidth, int textureHeight)
    {
        int x0 = Math.Clamp((int)MathF.Round(source.xMin), 0, textureWidth - 1);
        int y0 = Math.Clamp((int)MathF.Round(source.yMin), 0, textureHeight - 1);
        int x1 = Math.Clamp((int)MathF.Round(source.xMax), x0 + 1, textureWidth);
        int y1 = Math.Clamp((int)MathF.Round(source.yMax), y0 + 1, textureHeight);
        return new XnaRectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private XnaVector2 ToTarget(Vector2 view) => new(_offsetX + view.X, _offsetY + _viewHeight - view.Y);

    /// <summary>Scale and rotation of a world matrix (no skew), as a y-down sprite batch wants them.</summary>
    internal static void Decompose(in Matrix3x2 m, out float scaleX, out float scaleY, out float rotation)
    {
        scaleX = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float angle = MathF.Atan2(m.M12, m.M11);
        scaleY = scaleX == 0 ? 0 : (m.M11 * m.M22 - m.M12 * m.M21) / scaleX;
        // Counter-clockwise in a y-up world is a negative angle for a y-down batch.
        rotation = -angle;
    }

    private static XnaColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }
}
