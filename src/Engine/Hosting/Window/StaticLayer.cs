using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// The still part of the view's picture (the draws that have not changed for a while and lie over nothing that
/// moves), kept in a render target of its own. A changed part of the view is then painted as one copy from it and
/// the few moving draws over that, instead of every draw of the stack beneath: under a software rasteriser the
/// idle animations cost a fraction of the pixels. The layer is brought up to date only where its own draws changed,
/// and set aside while too much moves (a scroll, a screen change), to be built again once the view is calm.
/// </summary>
internal sealed class StaticLayer : IDisposable
{
    /// <summary>A draw unchanged for this many frames counts as still.</summary>
    public const int MinStableFrames = 30;

    /// <summary>Past this many moving draws the layer saves nothing and is set aside.</summary>
    public const int MaxMovingDraws = 256;

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureCopy? _copy;
    private readonly DirtyRegion _dirty = new();
    private FrameRecording _now;
    private FrameRecording _held;
    private RenderTarget2D? _target;
    private bool _valid;
    private int _calmFrames;

    public StaticLayer(GraphicsDevice device, IFontMetrics metrics, TextureCopy? copy)
    {
        _device = device;
        _copy = copy;
        _batch = new SpriteBatch(device);
        _now = new FrameRecording(metrics);
        _held = new FrameRecording(metrics);
    }

    /// <summary>
    /// Splits <paramref name="frame"/> and repaints the layer where its still draws changed; false when the frame is
    /// better painted the plain way (too much moves, or the layer is being rebuilt after such a time). Leaves the
    /// render target unset when it drew.
    /// </summary>
    public bool Update(FrameRecording frame, SpriteBatchRenderer renderer)
    {
        if (!frame.SplitStatic(_now, MinStableFrames, MaxMovingDraws))
        {
            Invalidate();
            return false;
        }
        if (_target is null || _target.Width != frame.ViewWidth || _target.Height != frame.ViewHeight)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, frame.ViewWidth, frame.ViewHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _valid = false;
        }
        var change = _valid ? FrameDiff.Compare(_held, _now, _dirty) : FrameChange.All;
        if (change == FrameChange.All)
        {
            if (_valid) Invalidate();
            // A whole new layer costs a whole frame: only once things have been calm for a while.
            if (++_calmFrames < MinStableFrames) return false;
            Paint(renderer, null);
        }
        else if (change == FrameChange.Part)
        {
            for (int i = 0; i < _dirty.Count; i++) Paint(renderer, _dirty[i]);
        }
        (_held, _now) = (_now, _held);
        _valid = true;
        _device.SetRenderTarget(null);
        return true;
    }

    /// <summary>Copies the layer's <paramref name="part"/> (view pixels, y up) into the current render target at the same place.</summary>
    public void CopyPart(Rect part)
    {
        var source = RetainedView.PixelRect(part, _target!.Width, _target.Height);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_target, new XnaVector2(source.X, source.Y), source, XnaColor.White);
        _batch.End();
    }

    /// <summary>Copies the layer's <paramref name="parts"/> into <paramref name="into"/> at the same places, by a plain copy where there is one.</summary>
    public void CopyParts(DirtyRegion parts, RenderTarget2D into)
    {
        if (_copy is not null)
        {
            for (int i = 0; i < parts.Count; i++) _copy.Copy(_target!, into, RetainedView.PixelRect(parts[i], _target!.Width, _target.Height));
            return;
        }
        for (int i = 0; i < parts.Count; i++) CopyPart(parts[i]);
    }

    private void Paint(SpriteBatchRenderer renderer, Rect? part)
    {
        _device.SetRenderTarget(_target);
        renderer.SetViewOrigin(0, 0);
        renderer.FrameClip = part;
        _now.Replay(renderer, part);
    }

    /// <summary>Sets the layer aside (much of the view changed); it is built again after a calm while.</summary>
    public void Invalidate()
    {
        _valid = false;
        _calmFrames = 0;
    }

    public void Dispose()
    {
        _target?.Dispose();
        _batch.Dispose();
    }
}
