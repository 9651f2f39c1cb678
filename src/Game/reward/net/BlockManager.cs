using UtilTool.Runtime;
using System.Text.Json;
using Blokari.Protocol;
using Vexel.Config;
using Blokari.Engine.Platform;

namespace Vexel.Net;

/// <summary>
/// The reward backend client's facade: start-up, login, every request, and the player's backend record. One
/// process-wide object; main thread only. Replies arrive on the bus under their operation's key; this object
/// subscribes first at start-up, so the record is up to date when other listeners hear a reply.
/// </summary>
public sealed partial class BlockManager
{
    public enum RedrawCashType { WeiXin = 0, AliPay = 1 }

    private static BlockManager? _inst;

    // The backend's configuration and the requests' common fields belong to the client that set them.
    static BlockManager() => ProcessStatics.Register(static () =>
    {
        _inst = null;
        _pelliqConfig = new PelliqConfig();
        BasePostInfo.Common = new PostCommon();
    });

    public static BlockManager inst
    {
        get
        {
            MainThreadCheck.Assert(nameof(BlockManager));
            return _inst ??= new BlockManager();
        }
    }

    private PelliqUserData? _userData;
    public bool isLogin;
    private PelliqHttp? _pelliqHttp;
    public bool isEnable;
    public bool isInited;
    private static PelliqConfig _pelliqConfig = new();
    public SecurityInfo? securityInfo;

    /// <summary>Value for the <c>status_code</c> of login and credit requests; 0 when none is installed.</summary>
    public Func<int>? OnGetErrorStatusCode;

    /// <summary>Coin value of the selected payment region, installed by the payment regions.</summary>
    public Func<double>? getCoinValue;

    /// <summary>The device the requests describe.</summary>
    public IClientDevice Device { get; set; } = new DeviceUtilsClient();

    private BlockManager() { }

    public static PelliqConfig Config => _pelliqConfig;

    /// <summary>The user record; read before any is held, it is loaded, or made empty when nothing is stored.</summary>
    public PelliqUserData UserData
    {
        get => _userData ??= PelliqUserDataStore.ReadData(out _countersDay) ?? new PelliqUserData();
        set => _userData = value;
    }

    /// <summary>Coins per unit of money: the payment region's rate when one is installed, else the configured value.</summary>
    public double COIN_VALUE => getCoinValue is { } provider ? provider() : Config.COIN_VALUE;

    /// <summary>
    /// True while the client can reach the backend: it has started with a base URL (<see cref="isInited"/>) and
    /// its requests are switched on (<see cref="isEnable"/>). Not working means every request is dropped unsent,
    /// so callers must not wait for a reply.
    /// </summary>
    public bool isWorking() => isInited && isEnable;

    public void SetWorking(bool working) => isEnable = working;

    public void UpdateSecutityInfo(SecurityInfo? info)
    {
        securityInfo = info;
        RefreshCommon();
    }

    /// <summary>
    /// Starts the client once: reads the configuration (without a base URL the client stays off for the run),
    /// starts the transport, subscribes its reply handlers and loads the user record.
    /// </summary>
    public void Init(bool isEnable, string? configJson, SecurityInfo? securityInfo, Action? onInitFinish)
    {
        this.isEnable = isEnable;
        if (isInited) return;
        if (!SetRemoteConfig(configJson, onInitFinish)) return;
        _pelliqHttp = PelliqHttp.Instance;
        _pelliqHttp?.Init();
        Message.AddListener(OPERATION.START_USER_ACCOUNT, OnStartUser);
        Message.AddListener(OPERATION.QUERY_REWARD, OnQueryReward);
        Message.AddListener(OPERATION.PERFORM_REWARD, OnPerformReward);
        Message.AddListener(OPERATION.PERFORM_COIN, OnPerformCoin);
        Message.AddListener(OPERATION.SYNC_DATA, OnSyncData);
        Message.AddListener(OPERATION.PERFORM_REDPAY, OnPerformRedPay);
        Message.AddListener(OPERATION.REDRAW_CASH, OnRedrawCash);
        Message.AddListener(OPERATION.REDPAY_HISTORY, OnRedrawHistory);
        Message.AddListener(OPERATION.REDRAW_CASH_HISTORY, OnRedrawCashHistory);
        Message.AddListener(OPERATION.PERFORM_BANK, OnPerformBank);
        Message.AddListener(OPERATION.GET_SPREAD, OnGetSpread);
        Message.AddListener(OPERATION.WX_INFO, OnBindWxInfo);
        Message.AddListener(OPERATION.CCCCC, OnPerformRedPay);
        Message.AddListener(MsgType.TOMORROW_COMMING, onTomorrowComming);
        Message.AddListener(OPERATION.PERFORM_BANK2, OnPerformBank2);
        // The shell's own day change resets the counters as well; the reset runs once per day whichever comes first.
        Message.AddListener(Vexel.MsgType.TOMORROW_COMMING, onTomorrowComming);
        this.securityInfo = securityInfo;
        RefreshCommon();
        _userData = PelliqUserDataStore.ReadData(out _countersDay) ?? _userData;
        Message.Send(MsgType.ON_RED_INIT);
        onInitFinish?.Invoke();
        isInited = true;
    }

    /// <summary>Reads the configuration; false (after calling <paramref name="onInitFinish"/>) when it names no base URL.</summary>
    public bool SetRemoteConfig(string? configJson, Action? onInitFinish)
    {
        PelliqConfig config;
        try
        {
            config = string.IsNullOrWhiteSpace(configJson) ? new PelliqConfig()
                : JsonSerializer.Deserialize<PelliqConfig>(configJson, ConfigJson.Options) ?? new PelliqConfig();
        }
        catch (JsonException e)
        {
            GameLog.Error("BlockManager: the client configuration cannot be read: " + e.Message);
            config = new PelliqConfig();
        }
        _pelliqConfig = config;
        RefreshCommon();
        if (string.IsNullOrEmpty(config.rootUrl))
        {
            onInitFinish?.Invoke();
            return false;
        }
        PelliqHttp.rootUrl = config.rootUrl;
        return true;
    }

    /// <summary>Sends <paramref name="record"/> as <paramref name="op"/> while the client is enabled (what went out); otherwise nothing happens.</summary>
    public SentRequest? SendHttpPost<T>(OPERATION op, T record) where T : class
    {
        if (!isEnable) return null;
        var transport = _pelliqHttp ?? PelliqHttp.Instance;
        return transport?.SendPost(op, ProtocolJson.Serialize(record));
    }

    /// <summary>Sends a request again exactly as it first went out (while the client is enabled).</summary>
    public void Resend(SentRequest sent)
    {
        if (!isEnable) return;
        (_pelliqHttp ?? PelliqHttp.Instance)?.Resend(sent);
    }

    /// <summary>The values the request records copy when they are made.</summary>
    private void RefreshCommon() => BasePostInfo.Common = new PostCommon
    {
        Version = AppIdentity.VersionNumber,
        Channel = _pelliqConfig.channel,
        PackageName = AppIdentity.PackageName,
        Country = Device.Country,
        Security = securityInfo,
        Clock = TimeUtil.Clock,
    };

    private int StatusCode() => OnGetErrorStatusCode?.Invoke() ?? 0;

    private static void NotifyUiRefresh() => Message.Send(MsgType.NOTIFY_UI_REFRESH);
}
