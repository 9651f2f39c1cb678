using System.Runtime.InteropServices;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Settings for Mesa's software rasteriser (llvmpipe), made before the graphics device exists. By default it
/// draws with one thread per core (up to 16); a frame here repaints only a few small changed rects, and so
/// many threads spend more waking and waiting for each other than they save (measured on the idle game screen:
/// 4 threads use about a third less CPU than 16, and one thread a sixth less than 4). One thread of its own
/// still paints the game screen whole at 60 frames a second, beside the main thread preparing the next frame.
/// A value the user has set is kept. No effect on a GPU.
/// </summary>
internal static partial class SoftwareRasteriser
{
    private const string ThreadsVariable = "LP_NUM_THREADS";
    private const string Threads = "1";

    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        // Mesa reads the C library's environment, which .NET's own environment calls do not change.
        try
        {
            setenv(ThreadsVariable, Threads, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rasteriser keeps its own default.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
