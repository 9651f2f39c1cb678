using Blokari.Engine;
using Blokari.Game.Tests.util;
using Blokari.NativeDesktop;
using UtilTool.Runtime;
using Vexel;
using Vexel.Ads;
using Vexel.Device;

namespace Blokari.Game.Tests.ads;

/// <summary>
/// A headless world with the desktop's native side on a stepped clock (advanced with every frame, before the frame's
/// work, so each native answer of a frame's span has arrived on the main thread's queue when the frame runs), the ad
/// surface, a device clock the test sets, and the analytics facade with every event admitted (on a world of its own;
/// a kit that lends its world keeps that world's facade), whose hosted adapter's queue tells what the game reported.
/// </summary>
public sealed class AdWorld : IDisposable
{
    public static readonly Dictionary<string, string?> Quick = new()
    {
        ["Ads:Seed"] = "7",
        ["Ads:LatencySeconds"] = "0.2",
        ["Ads:Reward:PriceMin"] = "0.02", ["Ads:Reward:PriceMax"] = "0.02",
        ["Ads:Interstitial:PriceMin"] = "0.01", ["Ads:Interstitial:PriceMax"] = "0.01",
    };

    private readonly bool _ownsMain;

    public AdWorld(IDictionary<string, string?>? settings = null) : this(new MainThread(WithQuick(settings)), ownsMain: true) { }

    /// <summary>
    /// The native side on a world made by another kit (which keeps it); its settings are that world's, so a kit that
    /// needs fixed ad prices makes its world with <see cref="Quick"/>.
    /// </summary>
    public AdWorld(MainThread main) : this(main, ownsMain: false) { }

    private static Dictionary<string, string?> WithQuick(IDictionary<string, string?>? settings)
    {
        var all = new Dictionary<string, string?>(Quick);
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        return all;
    }

    private AdWorld(MainThread main, bool ownsMain)
    {
        Main = main;
        _ownsMain = ownsMain;
        TimeUtil.Clock = Clock;
        Native = new SteppedNativeClock();
        Platform = NativeBridge.Create(World, Native)!;
        NativeBridge.Install(Platform);
        Surface = new AdSurface();
        Platform.Ads.Surface = Surface;
        World.AddSystem(new NativeClockDriver(Native));
        if (ownsMain)
        {
            // Not a first start: the facade's first-open report would save the settings, which tests watch.
            World.Services.Settings.SetInt(SettingsKeys.HasFirstOpenApp, 1);
            AnalyticsRecorder.Start(string.Empty);
        }
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public MainThread Main { get; }
    public World World => Main.Host.World;
    // Near the real time: the real services refuse request stamps far from their own clock.
    public ManualClock Clock { get; } = new(ManualClock.NearNow());
    public SteppedNativeClock Native { get; }
    public NativePlatform Platform { get; }
    public AdSurface Surface { get; }
    public int MainThreadId { get; }
    /// <summary>What the game reported so far: events and user-property records, in order.</summary>
    public List<(string Kind, string Name, Dictionary<string, object> Properties)> Events => AnalyticsRecorder.Records();
    public List<string> Tips { get; } = new();

    public AdManager Ads => AdManager.Instance;

    /// <summary>Initialises the ad manager (pacing from <paramref name="adConfigJson"/>) and waits for the first loads.</summary>
    public void InitAds(string adConfigJson = "{}", bool loadAdOnInit = true, string userId = "player-token")
    {
        var manager = AdManager.Instance;
        manager.onTip = Tips.Add;
        manager.InitSDK("{}", adConfigJson, userId, null, null, loadAdOnInit);
        Advance(1);
    }

    /// <summary>Steps whole frames (and the native clock with them) for the given seconds.</summary>
    public void Advance(float seconds, float frame = 1f / 30f) => Main.Host.Advance(seconds, frame);

    public IEnumerable<string> EventNames => Events.Where(e => e.Kind == "event").Select(e => e.Name);

    public int Count(string eventName) => EventNames.Count(n => n == eventName);

    /// <summary>The full-screen ad on screen; fails when there is none.</summary>
    public AdCardView Card => Surface.Current is { } card && card ? card : throw new InvalidOperationException("No ad is on screen.");

    public bool CardShowing => Surface.Current is { } card && card && card.Ad is not null;

    public void Dispose()
    {
        if (_ownsMain) Main.Dispose();
        Platform.Dispose();
    }

    private sealed class NativeClockDriver(SteppedNativeClock clock) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Input;
        public void Run(World world) => clock.Advance(TimeSpan.FromSeconds(world.Time.unscaledDeltaTime));
    }
}
