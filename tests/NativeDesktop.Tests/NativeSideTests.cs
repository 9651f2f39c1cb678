using System.Text.Json.Nodes;
using Blokari.NativeDesktop.Ads;
using Blokari.NativeDesktop.Device;
using Blokari.NativeDesktop.Notifications;

namespace Blokari.NativeDesktop.Tests;

public sealed class NativeSideTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("blokari-native-").FullName;
    private readonly SteppedNativeClock _clock = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class RecordingLog : INativeLog
    {
        public List<string> Lines { get; } = new();
        /// <summary>
        /// Locked because lines may be added from a worker thread while another one logs.
        /// </summary>
        public void Log(string message) { lock (Lines) Lines.Add(message); }
        public void Info(string message) => Log(message);
        public void Warning(string message) => Log(message);
    }

    private static NativeSettings Settings(params (string Key, string Value)[] values)
    {
        // A key given twice makes ToDictionary throw, and a key that was not given reads as null,
        // which is how a setting looks when it is absent.
        var map = values.ToDictionary(v => v.Key, v => v.Value);
        return new NativeSettings(k => map.GetValueOrDefault(k));
    }

    [Fact]
    public void Work_posted_with_a_delay_runs_on_the_thread_when_the_stepped_clock_reaches_it_in_order()
    {
        // The assertions read the list straight after Advance, with no lock or wait, so they rely
        // on Advance returning once the due work has run.
        using var thread = new NativeThread("test", _clock, _log);
        var ran = new List<(string, int)>();
        thread.PostAfter(TimeSpan.FromSeconds(2), () => ran.Add(("late", Environment.CurrentManagedThreadId)));
        thread.PostAfter(TimeSpan.FromSeconds(1), () => ran.Add(("early", Environment.CurrentManagedThreadId)));
        thread.Post(() => ran.Add(("now", Environment.CurrentManagedThreadId)));
        _clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(["now"], ran.Select(r => r.Item1));
        // The clock now stands at 2.1 s, past both delays. The 1 s item must run before the 2 s
        // item although it was posted after it, so due time decides the order and not the order of
        // posting.
        _clock.Advance(TimeSpan.FromSeconds(1.6));
        Assert.Equal(["now", "early", "late"], ran.Select(r => r.Item1));
        Assert.All(ran, r => Assert.Equal(thread.ManagedThreadId, r.Item2));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread.ManagedThreadId);
    }

    private sealed class Listener : IVxAdListener
    {
        public List<string> Calls { get; } = new();
        private void Add(string s) { lock (Calls) Calls.Add(s); }
        public void OnAdGroupLoadStart(string l, string u) => Add("start");
        /// <summary>
        /// Keeps the price from the info JSON in the recorded line, so comparing two call lists
        /// also compares their prices.
        /// </summary>
        public void OnAdLoad(string l, string u, string info) => Add("load " + JsonNode.Parse(info)!["vl_revenue"]);
        public void OnAdFail(string l, string u, string e) => Add("fail " + e);
        public void OnAdImpression(string l, string u, string info) => Add("impression");
        public void OnAdImpressionFaild(string l, string u, string info, string e) => Add("show-fail " + e);
        public void OnAdClick(string l, string u, string info) => Add("click");
        public void OnAdClose(string l, string u, string info, bool rewarded) => Add("close " + rewarded);
        public void OnReward(string l, string u, string info) => Add("reward");
    }

    private sealed class Init : IInitListener
    {
        public bool Done;
        /// <summary>
        /// Done stays false both when the callback has not come and when it reports failure, so one
        /// assertion covers the two cases.
        /// </summary>
        public void OnInited(bool success) => Done = success;
    }

    /// <summary>
    /// Plays six load rounds against a fresh network and returns the listener's calls in order.
    /// With a fill rate of 0.5 a round ends in a fill, which is then shown, or in a failure, and
    /// the seed decides which.
    /// </summary>
    private List<string> LoadThree(int seed)
    {
        using var network = new AdNetwork(AdNetworkOptions.Read(Settings(("Ads:Seed", seed.ToString()), ("Ads:Reward:FillRate", "0.5")), "US"), _clock, _log);
        var listener = new Listener();
        var init = new Init();
        network.Init(init, "{}", "u");
        network.SetAdListener("Reward", listener);
        // Initialisation reports back through the clock, so time has to pass before Done can be
        // checked and loading can start.
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(init.Done);
        for (int i = 0; i < 6; i++)
        {
            network.Load("Reward", "{\"userId\":\"u\",\"customData\":\"u_1\"}");
            _clock.Advance(TimeSpan.FromSeconds(1));
            if (network.IsAvaiable("Reward"))
            {
                // The surface has to be in place before Show, since it is what reports the ad as
                // shown and closed.
                network.Surface = new NoSurface();
                network.Show("Reward");
                _clock.Advance(TimeSpan.FromSeconds(0.1));
            }
        }
        return listener.Calls;
    }

    private sealed class NoSurface : IAdSurface
    {
        /// <summary>
        /// Reports the close straight after the showing, with no clock time between them. This is
        /// the view closed early that must give "close False" and no reward.
        /// </summary>
        public void ShowFullScreen(FullScreenAd ad) { ad.ReportShown(); ad.ReportClosed(); }
        public void ShowInline(InlineAd ad) { }
        public void HideInline(string type) { }
    }

    [Fact]
    public void A_seed_gives_the_same_fills_and_prices_and_a_view_closed_early_is_not_rewarded()
    {
        // Two separate networks with seed 42 must give equal call lists. The later checks also
        // need this seed to produce at least one missing fill and one shown ad within the six
        // rounds, so another seed may not suit them.
        var first = LoadThree(42);
        Assert.Equal(first, LoadThree(42));
        Assert.Contains(first, c => c.StartsWith("fail [2001] no fill", StringComparison.Ordinal));
        Assert.Contains("close False", first);
        Assert.DoesNotContain("reward", first);
    }

    [Fact]
    public void A_setting_that_does_not_parse_is_refused_by_name()
    {
        // The message must carry the full setting key, so that whoever edits the settings can find
        // the bad value.
        var e = Assert.Throws<FormatException>(() => AdNetworkOptions.Read(Settings(("Ads:Reward:FillRate", "lots")), "US"));
        Assert.Contains("Ads:Reward:FillRate", e.Message);
        Assert.Contains("Device:Emulator", Assert.Throws<FormatException>(() => Settings(("Device:Emulator", "maybe")).Flag("Device:Emulator")).Message);
    }

    [Fact]
    public void The_installation_id_is_kept_and_no_hardware_id_is_read()
    {
        // Both helpers work in the same folder, so the second has to pick up the id the first one
        // stored instead of making a new one.
        using var first = new DeviceHelperNative(NativeSettings.Empty, _dir, _clock, _log);
        using var again = new DeviceHelperNative(NativeSettings.Empty, _dir, _clock, _log);
        Assert.Equal(first.InstallId, again.InstallId);
        Assert.True(Guid.TryParse(first.InstallId, out _));
        var info = JsonNode.Parse(first.GetDeviceInfo())!;
        Assert.Equal("", (string?)info["imei"]);
        Assert.Equal("", (string?)info["gaid"]);
        Assert.Equal("", first.GetMacAddress());
        // A stored id that cannot be read as one is replaced by a new id rather than returned or
        // reported as an error.
        File.WriteAllText(Path.Combine(_dir, InstallationId.FileName), "garbage");
        using var replaced = new DeviceHelperNative(NativeSettings.Empty, _dir, _clock, _log);
        Assert.NotEqual(first.InstallId, replaced.InstallId);
    }

    [Fact]
    public void Notifications_go_through_notify_send_after_their_delay_and_a_clear_drops_the_waiting_ones()
    {
        string record = Path.Combine(_dir, "args.txt");
        string fake = Path.Combine(_dir, "notify-send");
        // A shell script plays notify-send and appends each argument it receives on a line of its
        // own, so the record shows exactly how the arguments were split.
        File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' \"$@\" >> '{record}'\n");
        // Without the execute bit the script could not be started. The call is skipped on Windows,
        // where setting a Unix file mode throws.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var plugin = new NotificationPlugin(Settings(("Notifications:ClickType", "3")), _clock, _log, fake);
        Assert.Equal(3, plugin.GetClickNoticationType());
        plugin.ClearClickNoticationType();
        Assert.Equal(0, plugin.GetClickNoticationType());

        // This one is cleared while it still waits. Had it run, its arguments would stand in the
        // record too and the exact comparison at the end would fail.
        plugin.ShowNotification("Blokari", "com.blokari.game", "dropped", "m", 120, false);
        plugin.ClearNotification();
        plugin.ShowNotification("Blokari", "com.blokari.game", "💵 Cash 🔥", "🎁 Come back", 120, false);
        // One second short of the 120 s delay nothing may have run; the next step brings the clock
        // to 121 s.
        _clock.Advance(TimeSpan.FromSeconds(119));
        Assert.False(File.Exists(record));
        _clock.Advance(TimeSpan.FromSeconds(2));
        var args = File.ReadAllLines(record);
        Assert.Equal(["--app-name", "Blokari", "--hint", "string:desktop-entry:com.blokari.game", "💵 Cash 🔥", "🎁 Come back"], args);
    }

    [Fact]
    public void Without_notify_send_a_log_line_says_why_nothing_was_shown()
    {
        // The program path points to a file that does not exist, so starting it fails. The plugin
        // must not throw, but log one line holding both the reason and the title of the lost
        // notification.
        using var plugin = new NotificationPlugin(NativeSettings.Empty, _clock, _log, Path.Combine(_dir, "missing"));
        plugin.ShowNotification("Blokari", "com.blokari.game", "title", "m", 0, false);
        _clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Contains(_log.Lines, l => l.Contains("notify-send cannot run", StringComparison.Ordinal) && l.Contains("\"title\"", StringComparison.Ordinal));
    }
}
