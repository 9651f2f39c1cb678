using System.Runtime.InteropServices;
using Blokari.Engine.Platform;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Runs a world in a desktop window (MonoGame DesktopGL): a portrait 9:16 view, letterboxed in a
/// resizable window, paced to a fixed frame rate. One window host per process.
/// </summary>
public static class WindowHost
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitNoDisplay = 2;

    private static int _started;

    /// <summary>
    /// Opens the window, calls <paramref name="start"/> with the new world once the graphics device is ready,
    /// and runs frames until the window closes. Returns the process exit code: 0, 1 on failure, 2 without a display.
    /// </summary>
    public static int Run(WindowHostOptions options, Action<World> start, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(start);
        log ??= new EngineLog();
        if (Interlocked.Exchange(ref _started, 1) == 1)
            throw new InvalidOperationException("The window host runs once per process.");

        var missing = DisplayProbe.Missing(Environment.GetEnvironmentVariable);
        if (missing is not null) return NoDisplay(options, missing);

        HostGame game;
        try
        {
            // Touches reach the game as touches; SDL's copies of them as mouse clicks would arrive twice.
            SdlNative.SDL_SetHint("SDL_TOUCH_MOUSE_EVENTS", "0");
            game = new HostGame(options, start, log);
        }
        catch (Exception e)
        {
            return NoDisplay(options, $"the window could not be opened ({e.Message}).");
        }
        var invisible = DisplayProbe.Invisible(SdlNative.CurrentVideoDriver(), Environment.GetEnvironmentVariable);
        if (invisible is not null)
        {
            game.Dispose();
            return NoDisplay(options, invisible);
        }

        void OnSignal(PosixSignalContext context)
        {
            // A second signal, when the first was not heeded, ends the process the usual way.
            if (game.ExitRequested) return;
            context.Cancel = true;
            game.RequestExit();
        }

        try
        {
            // Ctrl+C and a polite kill close the window as its close button would, so quitting code runs.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            using (game)
            {
                game.Run();
                return game.ExitCode;
            }
        }
        catch (Exception e) when (!game.GraphicsReady)
        {
            return NoDisplay(options, $"no OpenGL device could be created ({e.Message}).");
        }
        catch (Exception e)
        {
            log.Exception(e);
            Console.Error.WriteLine($"{options.Title} stopped: {e.Message}");
            return ExitFailed;
        }
    }

    private static int NoDisplay(WindowHostOptions options, string reason)
    {
        Console.Error.WriteLine($"{options.Title} needs a display: {reason}");
        return ExitNoDisplay;
    }
}
