/*
 * Feeds replies to the client as bus messages and checks what they leave in its user data and
 * which analytics events they raise. The constructor initialises the client, then the third-party
 * SDK layer, and adds a NameRecorder that writes event names into the shared _events list.
 * Delivery is synchronous, so the tests assert right after Message.Send without stepping frames.
 * The last test leaves the bus aside and checks how the user request is built from a device with a
 * placeholder id.
 */
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Analytics;
using Vexel.Net;

namespace Blokari.Game.Tests.reward;

/// <summary>What the client does with replies, fed straight onto the bus (no services needed).</summary>
[Collection(MainThreadCollection.Name)]
public sealed class ReplyHandlerTests : IDisposable
{
    private readonly ClientKit _kit = new("http://127.0.0.1:9/", start: false);
    private readonly List<string> _events = new();

    public ReplyHandlerTests()
    {
        _kit.Client.Init(true, """{"rootUrl":"http://127.0.0.1:9/","rewardInLimitedMode":1}""", null, null);
        ThirdSDK.Instance!.Init("{}", "{}", "{}", null, customInitTypes: [ThirdType.TST_HOSTED]);
        ThirdSDK.Instance.AddForTests(new NameRecorder(_events));
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Builds the reply a coin request would get. With count and save left at 0 the services report
    /// neither a packet count nor a saved amount.
    /// </summary>
    private static void Coin(int credit, int from, int total, int count = 0, int save = 0)
        => Message.Send(OPERATION.PERFORM_COIN, new BaseResponseInfo { credit = credit, from = from, total = total, count = count, save = save });

    /// <summary>
    /// With save at 0 the credit decides: 500 leaves the limited mode off, 1 turns it on. The third
    /// row has the same credit of 1, but its source does not touch the flag, which starts out
    /// false.
    /// </summary>
    [Theory]
    [InlineData(500, 10004, false)]
    [InlineData(1, 10004, true)]
    [InlineData(1, 10030, false)] // block clearing leaves the limited mode as it was
    public void A_coin_reply_sets_the_limited_mode_from_credit_and_save(int credit, int from, bool limited)
    {
        Coin(credit, from, total: 900);
        Assert.Equal(limited, _kit.Client.UserData.isInLimited);
        Assert.Equal(900, _kit.Client.UserData.totalCoin); // the services' balance
        Assert.Equal(credit, _kit.Client.UserData.curCoinCash);
    }

    [Fact]
    public void Red_packet_milestones_are_counted_before_the_services_count_replaces_the_local_one()
    {
        Coin(3, 10000, total: 3);
        // The filter keeps the recorded order, so this also fixes that the error event comes
        // before the milestone.
        Assert.Equal(["ECPM_GET_ERR", "RedRecieveFirst"], _events.Where(e => e is "RedRecieveFirst" or "ECPM_GET_ERR"));
        // The milestone looks at the local count before the reply's count is stored. A reply that
        // finds 49 raises nothing although it carries 50; the next one finds 50 and raises the
        // event.
        _kit.Client.UserData.redPkgCnt = 49;
        Coin(10, 10000, total: 13, count: 50);
        Assert.DoesNotContain("RedRecieveFifty", _events); // the 50th
        Coin(10, 10000, total: 23, count: 51);
        Assert.Single(_events, e => e == "RedRecieveFifty"); // the 51st, counted locally
        Assert.Equal(51, _kit.Client.UserData.redPkgCnt);
    }

    [Fact]
    public void Empty_payloads_change_nothing_and_histories_count_the_payouts()
    {
        var user = _kit.Client.UserData;
        user.totalCoin = 77;
        // A null payload is how a failed request arrives, so both handlers must leave the balance
        // at 77.
        Message.Send(OPERATION.PERFORM_COIN, null);
        Message.Send(OPERATION.PERFORM_BANK, null);
        Assert.Equal(77, user.totalCoin);

        user.bank = 40;
        // Cashing the bank empties it and takes the services' total: 77 + 40 = 117.
        Message.Send(OPERATION.PERFORM_BANK, new BaseResponseInfo { credit = 40, total = 117 });
        Assert.Equal((0, 117), (user.bank, user.totalCoin));

        // Two payouts give a count of 2 and a sum of 30 + 100 = 130.
        Message.Send(OPERATION.REDPAY_HISTORY, new[] { new CoinPayHistoryInfo { pay = 30 }, new CoinPayHistoryInfo { pay = 100 } });
        Assert.Equal((2, 130, true), (user.withCount, user.withTotal, user.HasFirstRedraw));
    }

    [Fact]
    public void A_placeholder_advertising_id_gives_way_to_the_device_id_and_the_stored_request_is_reused()
    {
        _kit.Client.Device = new ZeroAdDevice();
        var first = _kit.Client.CreatePostUser();
        Assert.Equal("install-123", first.advertisingId);
        Assert.Equal("CN", first.location);
        // The second call must return the same uuid, which shows that the request is not built
        // anew.
        var again = _kit.Client.CreatePostUser();
        Assert.Equal((first.uuid, first.advertisingId), (again.uuid, again.advertisingId));
        Assert.Equal(10000, BlockManager.Config.COIN_VALUE);
    }

    private sealed class ZeroAdDevice : IClientDevice
    {
        /// <summary>
        /// Ignores its arguments and returns the placeholder, which makes CreatePostUser fall back
        /// to DeviceUniqueIdentifier.
        /// </summary>
        public string GetAdvertisingId(bool usePix, string pix) => BlockManager.ZeroAdvertisingId;
        public string DeviceUniqueIdentifier => "install-123";
        public string PhoneId => "";
        public DeviceIds Ids { get; } = new("", "", "", "", "");
        public string Channel => "default";
        public string Country => "US";
    }

    /// <summary>
    /// Keeps event names and drops labels and parameters. It counts as initialised from the start,
    /// and Init calls its completion at once.
    /// </summary>
    private sealed class NameRecorder(List<string> names) : ISDKBase
    {
        public bool HasInited() => true;
        public void OnInitFinish() { }
        public void SetCustomParams(PelliqData data) { }
        public void Init(Action onInitFinish, IDictionary<string, object?>? initParam) => onInitFinish();
        public void SetRemoteConfig(Vexel.Config.ThirdConfig? config) { }
        public void SendAnalyticsEvent(string eventName, string? eventLabel = "", IDictionary<string, object?>? dicParam = null) => names.Add(eventName);
        public void OnPause() { }
        public void OnResume() { }
        public void UserSet(bool isOnce, IDictionary<string, object?> dicParam) { }
        public string? GetInstallInfo() => null;
        public void UpdateProperties(IDictionary<string, object?> properties) { }
    }
}
