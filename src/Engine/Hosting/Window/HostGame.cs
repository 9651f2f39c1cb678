using Blokari.Engine.Audio;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// The MonoGame game that drives one world: each frame pushes input, updates, draws the scene into
/// the letterboxed view and ends the frame. In screenshot mode it runs a fixed number of frames at a
/// fixed step, writes the last one as a PNG and exits.
/// </summary>
internal sealed class HostGame : Game
{
    private readonly WindowHostOptions _options;
    private readonly Action<World> _start;
    private readonly EngineLog _log;
    private readonly GraphicsDeviceManager _graphics;
    private readonly FontStashFonts _fonts;
    private readonly FrameMeter _meter = new();
    private readonly float _frameSeconds;
    private World? _world;
    private SpriteBatchRenderer? _renderer;
    private InputPump? _input;
    private IAudioDevice? _audio;
    private ViewFit _fit;
    private bool _frameOpen;
    private bool _minimized;
    private bool _resizing;
    private int _frames;
    private int _frameErrors;
    private volatile bool _exitRequested;

    public HostGame(WindowHostOptions options, Action<World> start, EngineLog log)
    {
        _options = options;
        _start = start;
        _log = log;
        _fonts = new FontStashFonts(log);
        _frameSeconds = 1f / Math.Max(1, options.FramesPerSecond);
        bool screenshot = options.ScreenshotPath is not null;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(1, options.Width),
            PreferredBackBufferHeight = Math.Max(1, options.Height),
            SynchronizeWithVerticalRetrace = options.VSync && !screenshot,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // A screenshot run steps a fixed frame time as fast as it can, so its picture does not depend on the machine's speed.
        IsFixedTimeStep = !screenshot;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / Math.Max(1, options.FramesPerSecond));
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
        IAudioDevice? audio = MonoGameAudioDevice.TryCreate(out var audioFailure);
        if (audio is null)
        {
            _log.Warning($"No sound device ({audioFailure}); playing silently.");
            audio = new SilentAudioDevice();
        }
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
        // When the loop catches up it updates more than once per draw; each update is still a whole frame.
        if (_frameOpen) EndFrame(world);
        _meter.BeginFrame();
        RefreshFit();
        WatchMinimized(world);
        _input!.Poll(_fit);
        float dt = IsFixedTimeStep ? (float)gameTime.ElapsedGameTime.TotalSeconds : _frameSeconds;
        try
        {
            world.Update(dt);
        }
        catch (Exception e)
        {
            FrameFailed(e);
        }
        _frameOpen = true;
        _meter.Pause();
    }

    protected override void Draw(GameTime gameTime)
    {
        var world = _world;
        if (world is null || !_frameOpen) return;
        _meter.Resume();
        GraphicsDevice.Clear(ToXna(_options.LetterboxColor));
        DrawView(world, _fit.X, _fit.Y);
        _frames++;
        if (_options.ScreenshotPath is null || _frames < _options.ScreenshotFrames)
        {
            EndFrame(world);
            _meter.EndFrame();
            return;
        }
        _meter.EndFrame();
        // The picture is of this frame as drawn, before its end-of-frame work changes anything.
        TakeScreenshot(world, _options.ScreenshotPath!);
        EndFrame(world);
        Exit();
    }

    private void DrawView(World world, int originX, int originY)
    {
        try
        {
            _renderer!.SetViewOrigin(originX, originY);
            SceneRenderer.Render(world, _renderer);
        }
        catch (Exception e)
        {
            // A failed draw must not leave the batch open for the next frame.
            try { _renderer!.End(); } catch (InvalidOperationException) { }
            FrameFailed(e);
        }
    }

    private void EndFrame(World world)
    {
        _frameOpen = false;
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

    private void TakeScreenshot(World world, string path)
    {
        try
        {
            using var target = new RenderTarget2D(GraphicsDevice, _fit.Width, _fit.Height, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(XnaColor.Black);
            DrawView(world, 0, 0);
            GraphicsDevice.SetRenderTarget(null);
            ScreenshotWriter.Write(target, path);
            _log.Log($"Screenshot of frame {_frames} ({_fit.Width}×{_fit.Height}) written to {Path.GetFullPath(path)}.");
            _log.Log(_meter.Summary(_frames));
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

    private void WatchMinimized(World world)
    {
        // A minimised window is the desktop's "sent to the background".
        bool minimized = (SdlNative.SDL_GetWindowFlags(Window.Handle) & SdlNative.WindowMinimized) != 0
                         && _options.ScreenshotPath is null;
        if (minimized == _minimized) return;
        _minimized = minimized;
        Notify(world.NotifyPause, minimized);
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
