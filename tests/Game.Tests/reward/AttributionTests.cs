/*
 * Tests how AttributionSDK decides whether a player came from a paid network, and what it then
 * writes to the preferences. Start logs a device in, registers a recording adapter and replaces
 * the SDK's service address, device token and random draw, so each outcome is fixed by the test.
 * GetVexelSecurit then begins the check, and the tests move it on by pumping the main thread for
 * real answers or by advancing the host's time for time-outs. Event names caught by the adapter
 * show which path was taken.
 */
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.Analytics;
using Vexel.Config;

namespace Blokari.Game.Tests.reward;

[Collection(MainThreadCollection.Name)]
public sealed class AttributionTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    private readonly ClientKit _kit = new(services.BaseUrl);
    private readonly List<string> _events = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The device has to be set before Login, so that the account is made with this id. A test that
    /// wants a different token or draw replaces it after this returns.
    /// </summary>
    private AttributionSDK Start(string device, string? serviceUrl = null)
    {
        _kit.Client.Device = new FixedDevice(device);
        _kit.Login();
        var adapter = new RecordingAdapter(_events);
        ThirdSDK.Instance!.Init("{}", "{}", "{}", null, customInitTypes: [ThirdType.TST_HOSTED]);
        ThirdSDK.Instance.AddForTests(adapter);
        GameData.Init();
        // An entry of 100 from start count 0, together with a draw of 0, lets every launch through
        // sampling unless a test changes them.
        ProductManager.Instance!.Default = ProductManager.PhaseConfigStr("""{"attributionConfig":{"InitPercentDic":{"0":100}}}""")!;
        var sdk = AttributionSDK.Instance;
        sdk.ServiceUrl = serviceUrl ?? services.BaseUrl;
        sdk.DeviceToken = () => device;
        sdk.Draw = () => 0;
        return sdk;
    }

    [Theory]
    [InlineData("paid-device", 1, 1, true)]
    [InlineData("any-other-device", 2, 2, false)]
    public void A_paid_network_opens_cash_and_an_organic_install_closes_it(string device, int flag, int strategy, bool showCoin)
    {
        var sdk = Start(device);
        sdk.GetVexelSecurit();
        // The answer comes from a real HTTP request, so the test pumps until it has arrived
        // instead of stepping a fixed number of frames.
        _kit.Main.PumpUntil(() => sdk.isInited);
        var prefs = GameData.Prefs!;
        Assert.Equal((1, flag, strategy, showCoin), (prefs.IsRealUser, prefs.AttributionFlag, prefs.OpenStrategy, GameData.IsShowCoin));
        Assert.Contains("TrackingClient", _events);
        Assert.Equal(1, AttributionSDK.StartCount);
        Assert.Equal(1, sdk.GetAttributineCount);
    }

    [Fact]
    public void No_answer_retries_after_each_ten_second_time_out_up_to_five_requests_then_counts_as_organic()
    {
        var sdk = Start("paid-device", LocalHttpServer.UnreachableUrl());
        sdk.GetVexelSecurit();
        // Stops one short of the limit, because the time-out of request n sends request n + 1:
        // after four rounds the fifth request has been counted.
        for (int request = 1; request < AttributionSDK.MAX_RETRY_CNT; request++)
        {
            Assert.Equal(request, sdk.GetAttributineCount);
            // The extra tenth of a second carries the clock just past the time-out.
            _kit.Main.Host.Advance(AttributionSDK.RequestTimeoutSeconds + 0.1f);
        }
        Assert.Equal(AttributionSDK.MAX_RETRY_CNT, sdk.GetAttributineCount);
        Assert.True(sdk.isInited);
        // Five requests contain four retries, as the first one is not a retry.
        Assert.Equal(4, _events.Count(e => e == "TJ_TIMOUT_RETRY"));
        // Two more time-out periods pass to show that no sixth request follows.
        _kit.Main.Host.Advance(AttributionSDK.RequestTimeoutSeconds * 2);
        Assert.Equal(AttributionSDK.MAX_RETRY_CNT, sdk.GetAttributineCount);
        Assert.Equal(1, AttributionSDK.StartCount);
    }

    /// <summary>
    /// With entries 0 → 100 and 3 → 20, a start count of 3 uses 20, so draw 19 passes and 20 does
    /// not. A count of 7 has no entry of its own and falls back to that of 3.
    /// </summary>
    [Theory]
    [InlineData(0, 99, true)]
    [InlineData(3, 19, true)]
    [InlineData(3, 20, false)]
    [InlineData(7, 99, false)]
    public void Launch_sampling_takes_the_last_entry_at_or_below_the_start_count(int startCount, int draw, bool sampled)
    {
        Start("paid-device");
        ProductManager.Instance!.Default = ProductManager.PhaseConfigStr("""{"attributionConfig":{"InitPercentDic":{"0":100,"3":20}}}""")!;
        // The start count is read from the preferences, so writing it here stands for earlier
        // launches.
        Vexel.Prefs.PrefsManager.inst.SetInt(PrefsKeys.KEY_ATTRIBUTION_INIT_CNT, startCount);
        AttributionSDK.Instance.Draw = () => draw;
        Assert.Equal(sampled, AttributionSDK.Instance.Sample());
        // Twenty draws in a hundred start it at 20 %, not twenty-one.
        Assert.Equal(startCount >= 3 ? 20 : 100, Enumerable.Range(0, 100).Count(d => { AttributionSDK.Instance.Draw = () => d; return AttributionSDK.Instance.Sample(); }));
    }

    [Fact]
    public void A_changed_device_token_marks_the_player_not_real()
    {
        var sdk = Start("paid-device");
        // Login has already used "paid-device", so the token now disagrees with the account's
        // device.
        sdk.DeviceToken = () => "another-device";
        sdk.GetVexelSecurit();
        _kit.Main.Host.StepFrames(5);
        // The value 2 means not real, while a completed check stores 1.
        Assert.Equal(2, GameData.IsRealUser);
        Assert.Contains("TJ_FAILD_GAID_CHANGE", _events);
        // The mismatch ends the check before a request is made.
        Assert.Equal(0, sdk.GetAttributineCount);
    }

    [Fact]
    public void A_first_check_more_than_a_day_after_the_first_open_marks_the_player_not_real()
    {
        var sdk = Start("paid-device");
        // 25 hours are 90,000 seconds, past the 86,400 of a day.
        GameData.Prefs!.AppFirstOpenTime = UtilTool.Runtime.TimeUtil.CurrentSeconds - 25 * 3600;
        sdk.GetVexelSecurit();
        _kit.Main.Host.StepFrames(5);
        Assert.Equal(2, GameData.IsRealUser);
        // The check ends without finishing attribution, and the missing TJ_GET_INFO_START shows
        // that no query began.
        Assert.False(sdk.isInited);
        Assert.Contains("TJ_CHECK_REAL_USER", _events);
        Assert.DoesNotContain("TJ_GET_INFO_START", _events);
    }

    /// <summary>A device whose advertising id is the given one.</summary>
    private sealed class FixedDevice(string id) : Vexel.Net.IClientDevice
    {
        public string GetAdvertisingId(bool usePix, string pix) => id;
        public string DeviceUniqueIdentifier => id;
        public string PhoneId => "";
        public Blokari.Protocol.DeviceIds Ids { get; } = new("", "", "", "", "");
        public string Channel => "default";
        public string Country => "US";
    }

    /// <summary>An adapter that records the names of the events it is given.</summary>
    private sealed class RecordingAdapter(List<string> names) : ISDKBase
    {
        public bool HasInited() => true;
        public void OnInitFinish() { }
        public void SetCustomParams(Vexel.Net.PelliqData data) { }
        /// <summary>
        /// Reports completion at once, so the SDK never waits for this adapter.
        /// </summary>
        public void Init(Action onInitFinish, IDictionary<string, object?>? initParam) => onInitFinish();
        public void SetRemoteConfig(ThirdConfig? config) { }
        /// <summary>
        /// The lock keeps the list intact if events arrive from several threads.
        /// </summary>
        public void SendAnalyticsEvent(string eventName, string? eventLabel = "", IDictionary<string, object?>? dicParam = null) { lock (names) names.Add(eventName); }
        public void OnPause() { }
        public void OnResume() { }
        public void UserSet(bool isOnce, IDictionary<string, object?> dicParam) { }
        public string? GetInstallInfo() => null;
        public void UpdateProperties(IDictionary<string, object?> properties) { }
    }
}
