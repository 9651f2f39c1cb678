using Blokari.Core;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.NativeDesktop;
using Blokari.Game.Tests.util;
using Blokari.Tests.Shared;
using GameMain.Common.Scripts;
using Microsoft.Extensions.Configuration;
using Vexel;
using Vexel.Ads;
using Vexel.Device;
using Vexel.UI;

namespace Blokari.Game.Tests.app;

/// <summary>
/// The game as the program starts it, on a headless host: the scene "Game" with its loading screen and the
/// application manager's launch, the native side on a stepped clock that moves with the frames.
/// </summary>
internal sealed class LaunchKit : IDisposable
{
    public const float Frame = HeadlessHost.DefaultFrameSeconds;

    private readonly SteppedNativeClock _clock = new();

    /// <param name="shipped">Under the settings lie the ones shipped beside the program (<see cref="Program.SettingsFile"/>).</param>
    /// <param name="start">What the program opens first; the scene "Game" with its launch by default.</param>
    public LaunchKit(Dictionary<string, string?> settings, string? dataDirectory = null, bool shipped = false, Action<World>? start = null)
    {
        ProcessStatics.ResetForTests();
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "blokari-launch-" + Guid.NewGuid().ToString("N"));
        var services = new EngineServices
        {
            Configuration = Settings(settings, shipped),
            DataDirectory = DataDirectory,
            ResourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Log = { ToConsole = false },
            Language = SystemLanguage.English,
            // Pages the game opens are recorded, never handed to the desktop's browser.
            Urls = OpenedUrls,
        };
        services.Log.Written += (level, line) => { lock (Lines) Lines.Add((level, line)); };
        Faults = services.Log.WatchFaults();
        Host = new HeadlessHost(services);
        Host.World.Screen.Set(1080, 1920);
        Host.World.Resources.DecodeOnWorker = false;
        NativeBridge.Install(NativeBridge.Create(Host.World, _clock));
        (start ?? GameScene.Load)(Host.World);
    }

    public HeadlessHost Host { get; }

    /// <summary>The run's error lines: the test fails at <see cref="Dispose"/> on one it did not expect.</summary>
    public LoggedFaults Faults { get; }
    public string DataDirectory { get; }

    /// <summary>Leaves the data directory in place at <see cref="Dispose"/>, for a restart on the same profile.</summary>
    public bool KeepDataDirectory { get; set; }
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>The URLs the game asked the desktop to open, in order.</summary>
    public RecordedUrls OpenedUrls { get; } = new();
    public AppMgr App => AppMgr.Instance!;

    public static GameView? Game => UIManager.Instance.FindUI(GameViewContext.GameViewType)?.GetComponent<GameView>() is { gameObject.activeSelf: true } view ? view : null;

    public static SelectLanguageWindow? LanguageWindow
        => UIManager.Instance.FindUI(SelectLanguageContext.viewType)?.GetComponent<SelectLanguageWindow>() is { gameObject.activeSelf: true } w ? w : null;

    /// <summary>
    /// One frame of the game and the same span of the native side's clock. Some real time goes by too, for the
    /// services' answers over HTTP: more while a request is in flight, so that a loaded machine's slow answer does
    /// not run into the transport's time-out on the stepped clock.
    /// </summary>
    public void Step()
    {
        Host.Step(Frame);
        _clock.Advance(TimeSpan.FromSeconds(Frame));
        bool waiting = Host.World.Scenes.FindObjectOfType<Vexel.Net.PelliqHttp>() is { InFlight: > 0 } || Vexel.Net.AccountRecoveryClient.InFlight > 0;
        Thread.Sleep(waiting ? 10 : 1);
    }

    /// <summary>
    /// One frame as <see cref="Step"/>, without the pause of real time; returns what the game's frame allocated on
    /// this thread (the native side's step is left out of the count).
    /// </summary>
    public long StepCountingBytes()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _clock.Advance(TimeSpan.FromSeconds(Frame));
        return allocated;
    }

    /// <summary>The view of <paramref name="type"/> when it is open.</summary>
    public static T? Open<T>(UIType type) where T : BaseView
        => UIManager.Instance.FindUI(type)?.GetComponent<T>() is { gameObject.activeSelf: true } view ? view : null;

    public static AdCardView? AdOnScreen(LaunchKit kit)
        => kit.Host.World.Scenes.FindObjectOfType<AdCardView>() is { gameObject.activeInHierarchy: true } card ? card : null;

    /// <summary>Watches the full-screen ad to its end and closes it.</summary>
    public static void WatchAd(LaunchKit kit)
    {
        kit.Until(() => AdOnScreen(kit) is not null, 20f, "the ad");
        var card = AdOnScreen(kit)!;
        kit.Until(() => card.closeButton!.gameObject.activeInHierarchy && card.Elapsed > card.Ad!.Seconds + 0.2f, 20f, "the end of the ad");
        kit.Host.Tap(card.closeButton!.transform);
        kit.Step();
    }

    /// <summary>Steps until <paramref name="done"/>, failing after <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> done, float seconds, string what)
    {
        for (float t = 0; !done(); t += Frame)
        {
            Assert.True(t < seconds, $"{what} did not happen within {seconds} s");
            Step();
        }
    }

    private static IConfiguration Settings(Dictionary<string, string?> settings, bool shipped)
    {
        var builder = new ConfigurationBuilder();
        if (shipped) builder.AddJsonFile(Path.Combine(AppContext.BaseDirectory, Program.SettingsFile));
        return builder.AddInMemoryCollection(settings).Build();
    }

    public void Dispose()
    {
        Host.World.NotifyQuit();
        ProcessStatics.ResetForTests();
        if (!KeepDataDirectory)
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
        }
        Faults.ThrowIfUnexpected();
    }
}

/// <summary>A URL launcher that only records what it was asked to open.</summary>
internal sealed class RecordedUrls : IUrlLauncher
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened { get { lock (_opened) return _opened.ToList(); } }

    public bool Open(string url)
    {
        lock (_opened) _opened.Add(url);
        return true;
    }
}
