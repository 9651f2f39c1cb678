using Microsoft.Xna.Framework.Graphics;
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

    public void Dispose()
    {
        _target?.Dispose();
        _batch.Dispose();
    }
}
