using Blokari.Engine;
using Blokari.Protocol;
using Vexel.Analytics;

namespace Vexel.Net;

public sealed partial class BlockManager
{
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    /// <summary>The local day the daily counters of the held record belong to.</summary>
    private DateOnly _countersDay;

    private bool _loginInFlight;
    private PelliqData? _pelliqData;

    /// <summary>
    /// Sends the start-user request unless logged in. A login already in flight is not doubled: its reply serves
    /// both callers.
    /// </summary>
    public void Login()
    {
        if (isLogin || _loginInFlight || !isEnable) return;
        _loginInFlight = true;
        SendHttpPost(OPERATION.START_USER_ACCOUNT, CreatePostUser());
    }

    /// <summary>The stored start-user request of this installation (made and stored on first use), refreshed.</summary>
    public PostUserInfo CreatePostUser()
    {
        var settings = World.Current.Services.Settings;
        PostUserInfo? user = null;
        string stored = settings.GetString(SettingsKeys.KEY_POSTUSERINFO, string.Empty);
        if (stored.Length > 0)
        {
            try
            {
                user = ProtocolJson.Deserialize<PostUserInfo>(stored);
            }
            catch (System.Text.Json.JsonException e)
            {
                GameLog.Error($"BlockManager: the stored start request cannot be read ({ProtocolJson.Where(e)}); a new one is made");
            }
        }
        if (user is null)
        {
            user = PostUserInfo.NewInstance();
            string adId = Device.GetAdvertisingId(Config.tokenUsePix, Config.tokenPix);
            if (string.IsNullOrEmpty(adId) || adId == ZeroAdvertisingId || adId.Contains("00000000", StringComparison.Ordinal))
                adId = Device.DeviceUniqueIdentifier;
            if (string.IsNullOrEmpty(adId)) adId = Guid.NewGuid().ToString();
            user.advertisingId = adId;
            user.location = "CN";
            user.uuid = Guid.NewGuid().ToString();
            settings.SetString(SettingsKeys.KEY_POSTUSERINFO, ProtocolJson.Serialize(user));
            settings.Save();
        }
        if (string.IsNullOrEmpty(user.advertisingId)) AnalyticsTool.inst.EventBuild("RED_ADID_ISNULL", ["token", UserSetting.PlayerId]);

        PostCommon common = BasePostInfo.Common;
        user.version = common.Version;
        user.channel = Config.channel;
        user.product = 0;
        user.app_version = Vexel.Config.AppIdentity.Version;
        user.user_channel = Device.Channel;
        user.distinct_id = Device.GetAdvertisingId(false, string.Empty);
        user.status_code = StatusCode();
        user.country = Device.Country;
        DeviceIds ids = Device.Ids;
        user.deviceId = Device.DeviceUniqueIdentifier;
        user.imei = ids.imei;
        user.idfa = ids.idfa;
        user.idfv = ids.idfv;
        user.oaid = ids.oaid;
        user.anid = Device.PhoneId;
        return user;
    }

    private void OnStartUser(object? payload)
    {
        _loginInFlight = false;
        if (payload is not UserAccountSettings account) return;
        var u = UserData;
        u.animalStatus = account.animalStatus;
        u.userStrategy = account.userStrategy;
        u.speedDrug = account.speedDrug;
        u.gId = account.gId;
        u.gStage = account.gStage;
        u.gRewardAd = account.gRewardAd;
        u.gLucky = account.gLucky;
        u.gRich = account.gRich;
        u.totalCash = account.total;
        u.isNew = account.newUser;
        u.bank2 = account.bank2;
        u.bankMax = account.bankMax;
        u.userStatus = account.userStatus;
        u.adStatus = account.adStatus;
        u.userType = account.usertype;
        u.token = account.token;
        u.status = account.status;
        u.redrawCash = account.redraw;
        u.totalCoin = account.coin;
        u.wxIcon = account.wxIcon;
        u.wxName = account.wxName;
        u.dayMax = account.dayMax;
        u.redPkgCnt = account.count;
        u.bank = account.bank;
        u.bankToday = account.bankToday;
        if (u.registTime == 0) u.registTime = account.time;
        u.serverTime = account.time;
        if (account.newUser) u.HasFirstCoinGift = true;
        NotifyUiRefresh();
        if (!Config.hasWx30cent) u.HasFirstRedraw = true;
        SaveData();
        // Analytics learns the token now: its user properties and the ingest's sender need it.
        SyncPelliqData2Third();
        SendRedInitEvent(account.total / 100f, u.token);
        isLogin = true;
    }

    /// <summary>Asks the backend for the coin balance; <paramref name="onFinish"/> gets the reply or none.</summary>
    public void SyncData(Action<ResSyncData?>? onFinish)
    {
        OneShot(OPERATION.SYNC_DATA, onFinish);
        SendHttpPost(OPERATION.SYNC_DATA, BasePostInfo.NewInstance());
    }

    private void OnSyncData(object? payload)
    {
        if (payload is not ResSyncData sync) return;
        UserData.totalCoin = sync.total;
        SaveData();
        NotifyUiRefresh();
    }

    /// <summary>
    /// Drops the held account (it moved to another installation, or this one takes over a recovered account): the
    /// next login starts from an empty user record, with the token it is given or none.
    /// </summary>
    public void ForgetAccount()
    {
        _userData = new PelliqUserData();
        isLogin = false;
        _loginInFlight = false;
    }

    /// <summary>Asks the backend to close the account; the red-packet controller handles the reply.</summary>
    public void SendUserReset() => SendHttpPost(OPERATION.USER_RESET, BasePostInfo.NewInstance());

    /// <summary>Saves the record at once and lets the analytics layer send its game data.</summary>
    public void SaveData()
    {
        PelliqUserDataStore.SaveData(UserData);
        ThirdSDK.Instance?.SendGameData();
    }

    /// <summary>
    /// A new local day: the daily counters reset and today's bank savings become collectable. Runs at most once
    /// per day, whether the client's own or the shell's day-change message arrives first.
    /// </summary>
    private void onTomorrowComming(object? _)
    {
        DateOnly today = PelliqUserDataStore.Today;
        if (today == _countersDay) return;
        _countersDay = today;
        _userData?.ResetDaily();
    }

    /// <summary>Called once a frame by the transport: sends the client's day change when the local date moves on.</summary>
    internal void CheckDayChange()
    {
        if (isInited && PelliqUserDataStore.Today != _countersDay) Message.Send(MsgType.TOMORROW_COMMING);
    }

    public PelliqData GetPelliqData()
    {
        var data = _pelliqData ??= new PelliqData();
        var u = UserData;
        data.userStatus = u.userStatus;
        data.userToken = u.token;
        data.isNewUser = u.isNew;
        data.userType = u.userType;
        data.registTime = u.registTime;
        data.invite_code = u.gId;
        data.channel = Config.channel;
        data.redType = 1;
        return data;
    }

    public string GetPelliqDataJson() => Blokari.Protocol.ProtocolJson.Serialize(GetPelliqData());

    /// <summary>Hands the analytics record to the analytics adapters.</summary>
    public void SyncPelliqData2Third() => ThirdSDK.Instance?.SetCustomParams(GetPelliqData());

    /// <summary>
    /// Subscribes a listener that hears the next message of <paramref name="op"/> once: the payload when it is a
    /// <typeparamref name="T"/>, else none.
    /// </summary>
    private static void OneShot<T>(OPERATION op, Action<T?>? onFinish) where T : class
    {
        if (onFinish is null) return;
        Action<object?>? listener = null;
        listener = payload =>
        {
            Message.RemoveListener(op, listener!);
            onFinish(payload as T);
        };
        Message.AddListener(op, listener);
    }

    /// <summary>As <see cref="OneShot{T}"/>, for callbacks that only learn whether a reply record arrived.</summary>
    private static void OneShotArrived<T>(OPERATION op, Action<bool>? onFinish) where T : class
    {
        if (onFinish is null) return;
        OneShot<T>(op, record => onFinish(record is not null));
    }
}
