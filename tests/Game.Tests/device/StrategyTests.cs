/*
 * Drives StrategyManager and VexelSecurit against simulated device settings. World sets up
 * preferences, game data and remote configuration in the order they depend on each other, and
 * PreCheck then runs the decision and pumps frames until a verdict arrives. The tests compare the
 * verdict with the saved preferences and with the analytics events recorded by the AdWorld. The
 * last test covers the security snapshot and the list of flagged apps.
 */
using Blokari.Game.Tests.ads;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.Config;
using Vexel.Device;
using Vexel.Prefs;

namespace Blokari.Game.Tests.device;

[Collection(MainThreadCollection.Name)]
public sealed class StrategyTests : IDisposable
{
    private AdWorld? _w;

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// Must run before PreCheck. The stored strategy is written once GameData.Prefs exists, and the
    /// black document is set after remote configuration is ready. A null document leaves its key
    /// without a default.
    /// </summary>
    private AdWorld World(Dictionary<string, string?> settings, string? black = null, int openStrategy = 0)
    {
        MainThread.ConfigureAes();
        _w = new AdWorld(settings);
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();
        GameData.Prefs!.OpenStrategy = openStrategy;
        // Put in place before Init, so that configuration meets an address where nothing answers
        // and the outcome does not depend on a network.
        RemoteConfigService.DefaultInstance = new RemoteConfigService(LocalHttpServer.UnreachableUrl());
        int ready = 0;
        RemoteConfigMgr.Instance.Init(() => ready++);
        _w.Main.PumpUntil(() => ready > 0);
        if (black is not null)
            RemoteConfigMgr.Instance.SetDefaultValue(new Dictionary<string, object> { [RemoteConfigMgr.BuildKey(AppIdentity.PackageName, "_black")] = black });
        return _w;
    }

    private int PreCheck()
    {
        // Verdicts in these tests run from 0 to 2, so -1 marks that the callback has not come yet.
        int verdict = -1;
        StrategyManager.Instance.PreCheck(v => verdict = v);
        _w!.Main.PumpUntil(() => verdict >= 0);
        return verdict;
    }

    /// <summary>
    /// Compares boxed values, so the type counts too: the boolean false does not match 0 or the
    /// text "false".
    /// </summary>
    private bool UserSetOnce(string key, object value)
        => _w!.Events.Any(e => e.Kind == "userSetOnce" && e.Properties.TryGetValue(key, out var v) && Equals(v, value));

    /// <summary>
    /// A stored strategy other than 0 is returned as it is, even on an emulator. Otherwise an
    /// emulator gives 2, as does a black document that matches: code "724" fits operator 724010,
    /// and BanNoSim fits an empty operator. A document that is not JSON counts as none, so 724010
    /// gets 1 from its carrier. For 460001 the referrer decides: medium "cpc" or an empty medium
    /// after "=" gives 1, while "organic" or a missing "=" gives 0.
    /// </summary>
    public static TheoryData<string, string, string, string, int, int, int> Verdicts => new()
    {
        // operator, referrer, emulator, black document, stored strategy → verdict, carrier flag
        { "520001", "", "false", "", 0, 1, 1 },
        { "460001", "", "false", "", 0, 0, 0 },
        { "", "", "false", "", 0, 0, 0 },
        { "724010", "", "false", "{\"BlackCode\":\"724\"}", 0, 2, 0 },
        { "", "", "false", "{\"BanNoSim\":true}", 0, 2, 0 },
        { "724010", "", "false", "not json", 0, 1, 1 },
        { "460001", "utm_source=x&utm_medium=cpc", "false", "", 0, 1, 0 },
        { "460001", "utm_source=x&utm_medium=organic", "false", "", 0, 0, 0 },
        { "460001", "utm_medium", "false", "", 0, 0, 0 },
        { "460001", "utm_medium=", "false", "", 0, 1, 0 },
        { "520001", "", "true", "", 0, 2, 0 },
        { "460001", "", "true", "", 1, 1, 0 },
        { "460001", "", "false", "", 2, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void PreCheck_decides_as_the_carrier_the_referrer_and_the_environment_say(
        string op, string referrer, string emulator, string black, int stored, int verdict, int carrierFlag)
    {
        World(new() { ["Device:OperatorCode"] = op, ["Device:Referrer"] = referrer, ["Device:Emulator"] = emulator },
            black.Length > 0 ? black : null, stored);
        Assert.Equal(verdict, PreCheck());
        var prefs = GameData.Prefs!;
        // Verdict 0 is not a new decision to keep, so the stored value is expected unchanged.
        Assert.Equal(verdict == 0 ? stored : verdict, prefs.OpenStrategy);
        Assert.Equal(carrierFlag, prefs.CarrierFlag);
        Assert.Equal(referrer.Contains("cpc") || referrer.EndsWith('=') ? 1 : 0, prefs.AttributionFlag);
        // The && binds tighter than the ||: the code must match the operator's prefix, whereas
        // BanNoSim suffices alone because its row has no operator.
        if (black.Contains("724") && op.StartsWith("724", StringComparison.Ordinal) || black.Contains("BanNoSim"))
        {
            Assert.True(UserSetOnce("opencash", false));
            Assert.True(UserSetOnce("blackuser", true));
        }
        // A verdict of 1 that was merely read back from storage is left out, as no new decision
        // was made there.
        if (verdict == 1 && stored == 0) Assert.True(UserSetOnce("opencash", true));
    }

    [Fact]
    public void The_strategy_steps_and_their_saves_run_on_the_main_thread_and_the_referrer_is_reported_once()
    {
        World(new() { ["Device:OperatorCode"] = "460001", ["Device:Referrer"] = "utm_medium=cpc" });
        int thread = -1;
        // The callback records the thread it runs on, which must be the one that pumps the frames.
        StrategyManager.Instance.PreCheck(_ => thread = Environment.CurrentManagedThreadId);
        _w!.Main.PumpUntil(() => thread >= 0);
        Assert.Equal(_w.MainThreadId, thread);
        Assert.True(GameData.Prefs!.HasReportRreferrerUrl);
        Assert.Equal(1, _w.Count("GetReferrerInfo"));
        // This second check starts from the preferences the first one left, with the referrer
        // already marked as reported, so the event count stays at 1.
        PreCheck();
        Assert.Equal(1, _w.Count("GetReferrerInfo"));
    }

    /// <summary>
    /// Flags may be written as "true" or "1", and the unset emulator flag reads as 0. IsSimulator
    /// is still expected to be true, although isEmulator is 0.
    /// </summary>
    [Fact]
    public void The_security_snapshot_carries_the_settings_flags_and_the_app_list_is_reported_per_entry()
    {
        World(new()
        {
            ["Device:OperatorCode"] = "310260", ["Device:OperatorName"] = "T-Mobile", ["Device:Vpn"] = "true", ["Device:Virtual"] = "1",
            ["Device:FlaggedApps"] = "com.x.clicker|Auto Clicker;no-bar-entry;com.y|Y",
        });
        Blokari.Protocol.SecurityInfo? snapshot = null;
        VexelSecurit.GetSecurity(s => snapshot = s, reportEvent: true);
        _w!.Main.PumpUntil(() => snapshot is not null);
        Assert.Equal((1, 1, 0, "310260", "T-Mobile"), (snapshot!.isOpenVpn, snapshot.isVirtual, snapshot.isEmulator, snapshot.carrierCode, snapshot.carrierName));
        Assert.Equal(true, VexelSecurit.LaunchProperties(snapshot)["IsSimulator"]);
        Assert.Equal(1, _w.Count("Security_CheckEnv"));

        var sent = new List<Dictionary<string, object>>();
        VexelSecurit.ReportAppList((name, p) => sent.Add(p));
        // Entries are separated by semicolons, with the package before the bar and its label after
        // it. The entry without a bar is skipped, so three entries give two reports.
        Assert.Equal(["com.x.clicker", "com.y"], sent.Select(p => (string)p["detail"]));
        Assert.Equal("Auto Clicker", sent[0]["detailName"]);
    }
}
