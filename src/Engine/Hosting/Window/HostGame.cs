using Blokari.Engine.Audio;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// The MonoGame game that drives one world. Each frame sleeps until it is due, pushes input, updates, and
/// records what the scene draws; only what differs from the last frame is painted into the retained view,
/// and a frame that changes nothing is not presented at all. A minimised or hidden window draws nothing and
/// updates a few times a second; a window nobody has touched for a while runs at a lower idle rate. In screenshot mode it runs a fixed number of frames at a fixed step as fast
/// as it can, writes the last one as a PNG and exits.
/// </summary>
internal sealed class HostGame : Game
{
    /// <summary>Partial presents between two swaps.</summary>
    private const int SwapEvery = 60;

    private static readonly DirtyRegion NoParts = new();

    private readonly WindowHostOptions _options;
    private readonly Action<World> _start;
    private readonly EngineLog _log;
    private readonly GraphicsDeviceManager _graphics;
    private readonly FontStashFonts _fonts;
    private readonly FrameMeter _meter = new();
    private readonly FramePacer _pacer = new();
    private readonly FrameRate _rate;
    private readonly float _frameSeconds;
    private FrameRecording _recording;
    private FrameRecording? _shown;
    private World? _world;
    private SpriteBatchRenderer? _renderer;
    private RetainedView? _view;
    private StaticLayer? _static;
    private InputPump? _input;
    private IAudioDevice? _audio;
    private ViewFit _fit;
    private FrameChange _change;
    private readonly DirtyRegion _dirty = new();
    private readonly XnaRectangle[] _placed = new XnaRectangle[DirtyRegion.MaxDisjointRects];
    private SubBufferPresent? _subPresent;
    // True while the window's back buffer holds the picture last shown (only the partial present keeps it).
    private bool _backBufferHolds;
    // This frame copied and shows only its changed parts.
    private bool _partial;
    private int _partialPresents;
    private Point _swappedSize;
    private bool _hidden;
    // The desktop has shown the window at least once.
    private bool _mapped;
    private bool _resizing;
    private int _frames;
    private int _presents;
    // Frames run out of sight since the window was hidden; -1 once the first frame after has been drawn.
    private int _hiddenFrames = -1;
    private int _readyFrames;
    private int _frameErrors;
    private volatile bool _exitRequested;

    public HostGame(WindowHostOptions options, Action<World> start, EngineLog log)
    {
        _options = options;
        _start = start;
        _log = log;
        _fonts = new FontStashFonts(log);
        _recording = new FrameRecording(_fonts);
        _frameSeconds = 1f / Math.Max(1, options.FramesPerSecond);
        _rate = new FrameRate(options.FramesPerSecond, options.IdleFramesPerSecond);
        bool screenshot = options.ScreenshotPath is not null;
        SoftwareRasteriser.Configure();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(1, options.Width),
            PreferredBackBufferHeight = Math.Max(1, options.Height),
            SynchronizeWithVerticalRetrace = options.VSync && !screenshot,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // The frame is paced by the host's own sleep; MonoGame's fixed step would wait by polling the clock,
        // and its sleep for an unfocused window would slow a game that is still in view.
        // MonoGame clears the back buffer each time drawing returns to it unless told to keep it; the partial
        // present relies on it holding the picture, and the whole copy covers it anyway.
        _graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = options.Resizable;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += HandleActivated;
        Deactivated += HandleDeactivated;
        Exiting += HandleExiting;
    }

    /// <summary>True once the graphics device exists: failures before that mean there is no usable display.</summary>
    public bool GraphicsReady { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Asks the loop to close the window at its next frame, as the close button does (any thread).</summary>
    public void RequestExit() => _exitRequested = true;

    public bool ExitRequested => _exitRequested;

    protected override void LoadContent()
    {
        GraphicsReady = true;
        _renderer = new SpriteBatchRenderer(GraphicsDevice, _fonts);
        _view = new RetainedView(GraphicsDevice);
        _static = new StaticLayer(GraphicsDevice, _fonts, TextureCopy.TryCreate(GraphicsDevice));
        _subPresent = SubBufferPresent.TryCreate();
        if (_subPresent is not null) _log.Debug($"Showing only the changed parts of each frame ({_subPresent.Renderer}).");
        IAudioDevice? audio = null;
        var missing = SoundHardware.Missing(Environment.GetEnvironmentVariable);
        if (missing is not null) _log.Log($"No sound device ({missing}); playing silently.");
        else if ((audio = MonoGameAudioDevice.TryCreate(out var audioFailure)) is null) _log.Warning($"The sound device cannot start ({audioFailure}); playing silently.");
        audio ??= new SilentAudioDevice();
        _audio = audio;
        var platform = new WindowServices(_log, _fonts, audio, new SdlClipboard());
        var services = _options.CreateServices?.Invoke(platform) ?? DefaultServices(platform);
        _world = WorldComposition.Create(services);
        RefreshFit();
        _input = new InputPump(Window, _world.Input, _fit);
        _start(_world);
    }

    protected override void Update(GameTime gameTime)
    {
        var world = _world;
        if (world is null) return;
        if (world.IsQuitting || _exitRequested)
        {
            // Game code or a signal asked to quit; Exit tells the world before the window closes.
            Exit();
            return;
        }
        bool screenshot = _options.ScreenshotPath is not null;
        float dt = screenshot ? _frameSeconds : _pacer.Wait(_rate.Period(_input!.SinceInput, _hidden));
        _meter.BeginFrame();
        RefreshFit();
        WatchVisibility(world);
        if (_hidden) _hiddenFrames++;
        _input!.Poll(_fit);
        try
        {
            world.Update(dt);
        }
        catch (Exception e)
        {
            FrameFailed(e);
        }
        _change = _hidden ? FrameChange.None : RecordFrame(world);
        if (_change == FrameChange.None && !screenshot)
        {
            // Nothing to show: no draw, no present, and the end-of-frame work runs now.
            SuppressDraw();
            EndFrame(world);
            _meter.EndFrame();
            return;
        }
        _meter.Pause();
    }

    /// <summary>Records what the scene draws this frame and says how much of it differs from what is shown.</summary>
    private FrameChange RecordFrame(World world)
    {
        try
        {
            SceneRenderer.Render(world, _recording);
        }
        catch (Exception e)
        {
            FrameFailed(e);
        }
        if (_input!.TakeRepaint()) _shown = null;
        return FrameDiff.Compare(_shown, _recording, _dirty);
    }

    protected override void Draw(GameTime gameTime)
    {
        var world = _world;
        if (world is null) return;
        _meter.Resume();
        if (!_view!.Ensure(_fit.Width, _fit.Height)) _change = FrameChange.All;
        if (_change != FrameChange.None) Paint();
        var pp = GraphicsDevice.PresentationParameters;
        _partial = _subPresent is not null && _backBufferHolds && _change != FrameChange.All;
        if (_partial) _view.CopyPartsToWindow(_fit, _change == FrameChange.Part ? _dirty : NoParts, _placed);
        else _view.CopyToWindow(_fit, pp.BackBufferWidth, pp.BackBufferHeight, ToXna(_options.LetterboxColor));
        if (_hiddenFrames >= 0 && !_hidden) DrawingAgain();
        if (_frames++ == 0)
            _log.Log($"First frame drawn {(DateTime.Now - StartTime()).TotalMilliseconds:F0} ms after the process started " +
                     $"({GC.GetTotalAllocatedBytes() / 1048576.0:F1} MiB allocated, {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} MiB managed heap).");
        if (_options.ScreenshotPath is not null && (_readyFrames > 0 || _options.ScreenshotReady?.Invoke() != false)) _readyFrames++;
        if (_options.ScreenshotPath is null || _readyFrames < _options.ScreenshotFrames)
        {
            EndFrame(world);
            _meter.EndFrame();
            return;
        }
        _meter.EndFrame();
        // The picture is of this frame as drawn, before its end-of-frame work changes anything.
        TakeScreenshot(_options.ScreenshotPath!);
        EndFrame(world);
        Exit();
    }

    /// <summary>
    /// Shows the frame: only its changed parts where the partial present is in use, else by a swap. Every so
    /// often it swaps anyway, since MonoGame frees the GL objects released meanwhile only when it swaps; a swap
    /// leaves the back buffer undefined, so the frame after it copies the whole picture again and shows it whole.
    /// </summary>
    protected override void EndDraw()
    {
        _presents++;
        var present = _subPresent;
        if (present is { Usable: false })
        {
            _log.Debug("The X server refused a partial copy of the window; swapping whole frames from now on.");
            _subPresent = present = null;
        }
        var pp = GraphicsDevice.PresentationParameters;
        var size = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        // Mesa learns a window's size for the partial copy only from a swap: the first frame of each size swaps.
        if (present is null || ++_partialPresents >= SwapEvery || size != _swappedSize)
        {
            _partialPresents = 0;
            _swappedSize = size;
            _backBufferHolds = false;
            base.EndDraw();
            return;
        }
        int windowHeight = size.Y;
        if (!_partial) present.Show(0, 0, pp.BackBufferWidth, windowHeight, windowHeight);
        else if (_change == FrameChange.Part)
        {
            int shown = SubBufferPresent.Join(_placed, _dirty.Count);
            for (int i = 0; i < shown; i++) present.Show(_placed[i].X, _placed[i].Y, _placed[i].Width, _placed[i].Height, windowHeight);
        }
        _backBufferHolds = true;
    }

    /// <summary>Paints the recorded frame into the retained view: the whole, or only its dirty part.</summary>
    private void Paint()
    {
        var renderer = _renderer!;
        try
        {
            if (_change == FrameChange.Part) _dirty.MakeDisjoint();
            bool layered = _change == FrameChange.Part && _static!.Update(_recording, renderer);
            GraphicsDevice.SetRenderTarget(_view!.Target);
            renderer.SetViewOrigin(0, 0);
            if (layered && _dirty.IsDisjoint)
            {
                // The parts do not overlap: the still picture goes under all of them at once, then what moves.
                _static!.CopyParts(_dirty, _view.Target!);
                for (int i = 0; i < _dirty.Count; i++)
                {
                    renderer.FrameClip = _dirty[i];
                    _recording.ReplayMoving(renderer, _dirty[i]);
                }
            }
            else if (_change == FrameChange.Part)
            {
                for (int i = 0; i < _dirty.Count; i++)
                {
                    renderer.FrameClip = _dirty[i];
                    if (!layered)
                    {
                        _recording.Replay(renderer, _dirty[i]);
                        continue;
                    }
                    _static!.CopyPart(_dirty[i]);
                    _recording.ReplayMoving(renderer, _dirty[i]);
                }
            }
            else
            {
                _static!.Invalidate();
                renderer.FrameClip = null;
                _recording.Replay(renderer);
            }
            (_shown, _recording) = (_recording, _shown ?? new FrameRecording(_fonts));
        }
        catch (Exception e)
        {
            // A failed draw must not leave the batch open for the next frame; what the view holds is unknown now.
            try { renderer.End(); } catch (InvalidOperationException) { }
            _shown = null;
            FrameFailed(e);
        }
        finally
        {
            GraphicsDevice.SetRenderTarget(null);
        }
    }

    private static DateTime StartTime()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.StartTime;
    }

    private void EndFrame(World world)
    {
        try
        {
            world.EndFrame();
        }
        catch (Exception e)
        {
            FrameFailed(e);
        }
    }

    private void FrameFailed(Exception e)
    {
        _frameErrors++;
        // A fault that repeats every frame is shown a few times, then now and then, not sixty times a second.
        if (_frameErrors <= 10) _log.Exception(e);
        else if (_frameErrors % 600 == 0) _log.Error($"{_frameErrors} frames have failed so far; the latest: {e.Message}");
    }

    private void TakeScreenshot(string path)
    {
        try
        {
            ScreenshotWriter.Write(_view!.Target!, path);
            _log.Report($"Screenshot of frame {_frames} ({_fit.Width}×{_fit.Height}) written to {Path.GetFullPath(path)}.");
            CheckRetainedPicture();
            _log.Report(_meter.Summary(_frames));
            if (_frameErrors > 0)
            {
                _log.Error($"{_frameErrors} frame(s) failed before the screenshot.");
                ExitCode = 1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"Cannot write the screenshot '{path}': {e.Message}");
            ExitCode = 1;
        }
    }

    /// <summary>
    /// The picture kept by repainting only what changed must equal the frame drawn whole; a difference is
    /// a fault of the change tracking, and fails the screenshot run.
    /// </summary>
    private void CheckRetainedPicture()
    {
        var kept = _view!.Target!;
        using var whole = new RenderTarget2D(GraphicsDevice, kept.Width, kept.Height, false, SurfaceFormat.Color, DepthFormat.None);
        GraphicsDevice.SetRenderTarget(whole);
        _renderer!.FrameClip = null;
        _shown!.Replay(_renderer);
        GraphicsDevice.SetRenderTarget(null);
        var a = new XnaColor[kept.Width * kept.Height];
        var b = new XnaColor[a.Length];
        kept.GetData(a);
        whole.GetData(b);
        int differing = Differing(a, b);
        if (differing > 0)
        {
            _log.Error($"The retained picture differs from the frame drawn whole in {differing} pixel(s).");
            ExitCode = 1;
        }
        if (_subPresent is null) return;
        // The window's back buffer, given only the changed parts frame after frame, must hold the same picture.
        SubBufferPresent.ReadBack(_fit.X, _fit.Y, kept.Width, kept.Height, GraphicsDevice.PresentationParameters.BackBufferHeight,
            System.Runtime.InteropServices.MemoryMarshal.Cast<XnaColor, uint>(b.AsSpan()));
        differing = Differing(a, b);
        if (differing == 0) return;
        _log.Error($"The window's picture differs from the retained picture in {differing} pixel(s).");
        ExitCode = 1;
    }

    private static int Differing(XnaColor[] a, XnaColor[] b)
    {
        int differing = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - b[i].R) > 2 || Math.Abs(a[i].G - b[i].G) > 2 || Math.Abs(a[i].B - b[i].B) > 2) differing++;
        return differing;
    }

    private void RefreshFit()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var fit = ViewFit.Compute(pp.BackBufferWidth, pp.BackBufferHeight);
        if (fit == _fit) return;
        _fit = fit;
        _world?.Screen.Set(fit.Width, fit.Height);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == bounds.Width && pp.BackBufferHeight == bounds.Height) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }

    private void WatchVisibility(World world)
    {
        // A minimised or hidden window is the desktop's "sent to the background". A new window is hidden too until
        // the desktop first maps it, some frames later: it is not out of sight then, and its first frame is drawn at once.
        bool outOfSight = (SdlNative.SDL_GetWindowFlags(Window.Handle) & (SdlNative.WindowMinimized | SdlNative.WindowHidden)) != 0;
        _mapped |= !outOfSight;
        bool hidden = outOfSight && _mapped && _options.ScreenshotPath is null;
        if (hidden == _hidden) return;
        _hidden = hidden;
        // What the window showed before may be gone; the first frame back paints it whole.
        _shown = null;
        if (hidden)
        {
            _hiddenFrames = 0;
            if (_log.IsDebugEnabled) _log.Debug($"The window is out of sight: drawing stops ({_frames} frames drawn, {_presents} shown so far).");
        }
        Notify(world.NotifyPause, hidden);
    }

    private void DrawingAgain()
    {
        if (_log.IsDebugEnabled) _log.Debug($"Drawing again after {_hiddenFrames} frames out of sight ({_frames} frames drawn, {_presents} shown before).");
        _hiddenFrames = -1;
    }

    private void HandleActivated(object? sender, EventArgs e)
    {
        if (_world is { } world) Notify(world.NotifyFocus, true);
    }

    private void HandleDeactivated(object? sender, EventArgs e)
    {
        if (_world is { } world) Notify(world.NotifyFocus, false);
    }

    private void HandleExiting(object? sender, EventArgs e)
    {
        if (_world is not { } world) return;
        try
        {
            world.NotifyQuit();
        }
        catch (Exception ex)
        {
            _log.Exception(ex);
        }
    }

    private void Notify(Action<bool> notify, bool value)
    {
        try
        {
            notify(value);
        }
        catch (Exception e)
        {
            _log.Exception(e);
        }
    }

    protected override void UnloadContent()
    {
        _input?.Dispose();
        _renderer?.Dispose();
        _view?.Dispose();
        _static?.Dispose();
        _audio?.Dispose();
        base.UnloadContent();
    }

    private static EngineServices DefaultServices(WindowServices platform) => new()
    {
        Log = platform.Log,
        Audio = platform.Audio,
        Clipboard = platform.Clipboard,
        Fonts = platform.Fonts,
    };

    private static XnaColor ToXna(Color c) => new(c.r, c.g, c.b, c.a);
}
