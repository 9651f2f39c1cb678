using Blokari.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// The view's picture, kept between frames in a render target: a frame repaints only what changed in it,
/// and the window is given a copy of it. Under a software rasteriser that is most of a frame's cost saved.
/// </summary>
internal sealed class RetainedView : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private RenderTarget2D? _target;

    public RetainedView(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
    }

    /// <summary>The picture; null before the first <see cref="Ensure"/>.</summary>
    public RenderTarget2D? Target => _target;

    /// <summary>Gives the picture the view's size; false when it was made anew and holds nothing yet.</summary>
    public bool Ensure(int width, int height)
    {
        if (_target is { } t && t.Width == width && t.Height == height) return true;
        _target?.Dispose();
        _target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return false;
    }

    /// <summary>Copies the picture into the window's back buffer at the view's place, bars around it.</summary>
    public void CopyToWindow(ViewFit fit, int windowWidth, int windowHeight, XnaColor bars)
    {
        if (_target is null) return;
        _device.SetRenderTarget(null);
        if (fit.HasBars(windowWidth, windowHeight)) _device.Clear(bars);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_target, new XnaVector2(fit.X, fit.Y), XnaColor.White);
        _batch.End();
    }

    /// <summary>
    /// Copies only the changed parts of the picture into a back buffer that still holds the rest from the
    /// frame before; <paramref name="placed"/> gets each part's place in the window, for showing it.
    /// </summary>
    public void CopyPartsToWindow(ViewFit fit, DirtyRegion parts, XnaRectangle[] placed)
    {
        if (_target is null) return;
        _device.SetRenderTarget(null);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < parts.Count; i++)
        {
            var source = PixelRect(parts[i], _target.Width, _target.Height);
            placed[i] = new XnaRectangle(fit.X + source.X, fit.Y + source.Y, source.Width, source.Height);
            _batch.Draw(_target, new XnaVector2(placed[i].X, placed[i].Y), source, XnaColor.White);
        }
        _batch.End();
    }

    /// <summary>A rect of the view (y up) as whole pixels of the picture (y down), inside it.</summary>
    internal static XnaRectangle PixelRect(Rect view, int width, int height)
    {
        int x0 = Math.Clamp((int)MathF.Floor(view.xMin), 0, width), x1 = Math.Clamp((int)MathF.Ceiling(view.xMax), 0, width);
        int top = Math.Clamp((int)MathF.Floor(height - view.yMax), 0, height), bottom = Math.Clamp((int)MathF.Ceiling(height - view.yMin), 0, height);
        return new XnaRectangle(x0, top, x1 - x0, bottom - top);
    }

    public void Dispose()
    {
        _target?.Dispose();
        _batch.Dispose();
    }
}
