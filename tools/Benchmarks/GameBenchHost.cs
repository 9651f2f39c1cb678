using System.Diagnostics;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.NativeDesktop;
using Microsoft.Extensions.Configuration;
using Vexel.Device;
using Vexel.UI;

namespace Blokari.Benchmarks;

/// <summary>
/// The real game on the headless host for a benchmark: a fresh profile in a temporary folder, the settings shipped
/// beside the program (with the given overrides), its embedded services, and the native side on a clock stepped with
/// the frames. One step is a whole frame: update and draw submission.
/// </summary>
internal sealed class GameBenchHost : IDisposable
{
    public const float FrameSeconds = HeadlessHost.DefaultFrameSeconds;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "blokari-bench-" + Guid.NewGuid().ToString("N"));
    private readonly SteppedNativeClock _clock = new();
    private readonly TimeSpan _frameSpan = TimeSpan.FromSeconds(FrameSeconds);
    private string? _lastWarning;

    public GameBenchHost(IReadOnlyDictionary<string, string?> settings, Func<IConfigurationRoot, IConfigurationRoot>? over = null)
    {
        IConfigurationRoot configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, Blokari.Program.SettingsFile))
            .AddInMemoryCollection(settings)
            .Build();
        var services = new EngineServices
        {
            Configuration = over is null ? configuration : over(configuration),
            DataDirectory = _data,
            ResourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Log = { ToConsole = false },
            Language = SystemLanguage.English,
        };
        services.Log.Written += (level, line) =>
        {
            if (level >= LogLevel.Warning) _lastWarning = line;
        };
        Host = new HeadlessHost(services);
        Host.World.Screen.Set(1080, 1920);
        Host.World.Resources.DecodeOnWorker = false;
        NativeBridge.Install(NativeBridge.Create(Host.World, _clock));
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>One frame of the game and the same span of the native side's clock.</summary>
    public void Frame()
    {
        Host.Step(FrameSeconds);
        _clock.Advance(_frameSpan);
    }

    /// <summary>
    /// Of the next <paramref name="frames"/> frames: how many allocate anything on this thread, the bytes they
    /// allocate in all, and the wall time of the slowest (wall time, since a save that waits on the disk spends no CPU time).
    /// </summary>
    public (int Allocating, long Bytes, double SlowestMicros) MeasureFrames(int frames)
    {
        int allocating = 0;
        long slowest = 0, bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            Frame();
            slowest = Math.Max(slowest, Stopwatch.GetTimestamp() - started);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated != 0) allocating++;
            bytes += allocated;
        }
        return (allocating, bytes, slowest * 1e6 / Stopwatch.Frequency);
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/>, failing after <paramref name="seconds"/> of game time. Each frame
    /// leaves the services a millisecond of real time: their replies come over real sockets, which no stepped clock drives.
    /// </summary>
    public void Until(Func<bool> done, float seconds, Func<string> what)
    {
        for (float t = 0; !done(); t += FrameSeconds)
        {
            if (t >= seconds)
                throw new InvalidOperationException($"{what()} did not complete within {seconds} s of game time"
                    + (_lastWarning is { } warning ? "; last warning: " + warning : "."));
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>The view of <paramref name="type"/> when it is open and active.</summary>
    public static T? Open<T>(UIType type) where T : Behaviour
        => UIManager.Instance.FindUI(type)?.GetComponent<T>() is { gameObject.activeSelf: true } view ? view : null;

    public void Dispose()
    {
        Host.World.NotifyQuit();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
