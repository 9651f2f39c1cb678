/*
 * Turns the game's analytics calls into events and user properties under one player identity. Init
 * takes that identity from the config and player data that SetRemoteConfig and SetCustomParams
 * stored before it, then builds one queue shared by the service, which takes the events, and the
 * uploader, which drains it. From then on SendAnalyticsEvent filters, normalises and enriches an
 * event before Track hands it to the service, while the timer, pause and quit start flushes. The
 * lock covers the filter and the two super-property dictionaries; player data is swapped as a
 * whole object, so methods work on one snapshot of it.
 */
using UtilTool.Runtime;
using System.Runtime.InteropServices;
using Blokari.Engine;
using Vexel.Config;
using Vexel.Net;
using Blokari.Engine.Platform;

namespace Vexel.Analytics;

/// <summary>
/// The hosted event-analytics adapter: identifies the player, keeps super properties, sets user properties,
/// filters events by name fragments and adds the game's common properties to each. Events go through the
/// file-backed queue to the services' ingest, flushed every <see cref="FlushSeconds"/>, on pause and on quit.
/// Any thread may report; the adapter's own state is guarded.
/// </summary>
public sealed class HostedAnalyticsSDK : ISDKBase
{
    public const float FlushSeconds = 15f;
    public const string QueueFileName = "analytics-queue.jsonl";
    /// <summary>
    /// Matched as fragments of a name, not as whole names: "AD_Show" also lets "AD_Show_Reward"
    /// through.
    /// </summary>
    public static readonly string[] DefaultEvents = ["AD_Show", "AD_Click", "AD_Close", "TrackingClient", "APP_Active", "APP_Open"];

    private readonly object _gate = new();
    public HostedAnalyticsConfig Config = new();
    /// <summary>
    /// Lowered at the start of Init and raised once identity and properties are set; stays false
    /// when the adapter is disabled, although Init still calls its callback.
    /// </summary>
    private volatile bool isInited;
    private volatile PelliqData _pelliqData = new();
    private Dictionary<string, object?>? _superProperties;
    /// <summary>
    /// Holds just the pairs given to UpdateProperties, while _superProperties also carries
    /// "appcode".
    /// </summary>
    private readonly Dictionary<string, object?> DynamicSuperProperties = new();
    private ThirdDefine _define = new();
    private string[] _filter = DefaultEvents;

    /// <summary>The service behind the adapter; made by <see cref="Init"/> when the adapter is enabled.</summary>
    public HostedAnalyticsService? Service { get; private set; }
    public AnalyticsUploader? Uploader { get; private set; }

    public bool HasInited() => isInited;
    public void OnInitFinish() { }
    public string? GetInstallInfo() => null;

    /// <summary>
    /// Merges the built-in fragments into the configured ones, so a remote list can widen the
    /// filter but not shut out the built-in events. A default is added only if no entry already
    /// occurs in it: with ["AD_"], the three AD_ defaults are covered and "TrackingClient",
    /// "APP_Active" and "APP_Open" are appended. The additions go into the passed config's own list
    /// when it has one.
    /// </summary>
    public void SetRemoteConfig(ThirdConfig? config)
    {
        var cfg = config?.hostedAnalyticsConfig ?? new HostedAnalyticsConfig();
        var list = cfg.HOSTED_REPORT_EVENTS ?? new List<string>();
        foreach (string fragment in DefaultEvents)
            if (!list.Any(entry => fragment.Contains(entry, StringComparison.Ordinal))) list.Add(fragment);
        cfg.HOSTED_REPORT_EVENTS = list;
        lock (_gate)
        {
            Config = cfg;
            _filter = list.ToArray();
        }
        GameLog.Log("HostedAnalyticsSDK config: " + System.Text.Json.JsonSerializer.Serialize(cfg, ConfigJson.Options));
    }

    /// <summary>
    /// Before Init the data is only stored, and Init reads it for the account; afterwards the user
    /// properties are sent again at once.
    /// </summary>
    public void SetCustomParams(PelliqData data)
    {
        _pelliqData = data;
        if (isInited) UpdateUserProperties();
    }

    public void Init(Action onInitFinish, IDictionary<string, object?>? initParam)
    {
        isInited = false;
        _define = ThirdSDK.Live?.GetConfig ?? new ThirdDefine();
        if (!_define.EnableHostedSDK)
        {
            onInitFinish();
            return;
        }
        // One queue serves both objects: what the uploader removes after a successful send must be
        // what the service reported.
        var queue = new AnalyticsQueue(Path.Combine(GameSettings.DataDirectory, QueueFileName));
        Service = new HostedAnalyticsService(queue, TimeUtil.Clock);
        // The token is read through the delegate for each request, so a login after Init takes
        // effect without a new uploader.
        Uploader = new AnalyticsUploader(queue, WebRequestUtil.Http, () => _pelliqData.userToken ?? string.Empty, TimeUtil.Clock) { ReceiverUrl = _define.HOSTED_URL };
        Service.Start(_define.HOSTED_APPID);

        string appCode = _define.HOSTED_APPCODE ?? string.Empty;
        // The player id stands in for the token: an event is stored and shown, and must not carry a live secret.
        string account = (Config.HostedAccountUseToken ? Blokari.Protocol.PlayerIds.Of(_pelliqData.userToken) : BlockManager.inst.Device.PhoneId) ?? string.Empty;
        // Strips the app code so that Login does not carry it twice. With app code "app" and
        // account "app@u1_x", this leaves "u1_x"; Identify gets "u1" and Login gets "app@u1_x".
        account = account.Replace(appCode + "@", string.Empty, StringComparison.Ordinal);
        int cut = account.IndexOf('_');
        Service.Identify(cut >= 0 ? account[..cut] : account);
        Service.Login(appCode + "@" + account);
        if (initParam is { Count: > 0 }) UpdateProperties(initParam);
        lock (_gate) _superProperties ??= new Dictionary<string, object?> { ["appcode"] = appCode };
        ApplySuperProperties();
        UpdateUserProperties();
        // SendAnalyticsEvent drops everything until here, so no event from another thread goes out
        // before the identity and super properties are in place.
        isInited = true;

        var ids = DeviceIdSet();
        if (ids.Count > 0) Service.UserSetOnce(ids);
        var settings = World.Current.Services.Settings;
        if (!settings.HasKey(SettingsKeys.HasFirstOpenApp))
        {
            var active = new Dictionary<string, object?>(ids)
            {
                ["InitiatingPackageName"] = string.Empty,
                ["InstallingPackageName"] = string.Empty,
                ["OriginatingPackageName"] = string.Empty,
                ["PackageSource"] = "desktop",
            };
            // Goes straight to Track, as APP_Open does below, so neither the name filter nor the
            // common properties of SendAnalyticsEvent apply.
            Track("APP_Active", active);
            // Stored after the event is handed over: a stop in between leaves the key unset, and
            // the next start reports APP_Active again instead of skipping it.
            settings.SetInt(SettingsKeys.HasFirstOpenApp, 1);
            settings.Save();
            if (Config.SetFirstCountryOnInit)
            {
                ids["first_country"] = BlockManager.inst.Device.Country;
                Service.UserSetOnce(ids);
            }
        }
        Track("APP_Open", Config.IsGlobal ? new Dictionary<string, object?> { ["gaid"] = BlockManager.inst.Device.GetAdvertisingId(false, string.Empty) } : new());

        Timer.Register(FlushSeconds, FlushWaiting, isLooped: true, useRealTime: true);
        onInitFinish();
    }

    /// <summary>Flushes handed to a worker so far: the frame that hands one over allocates its task, as a save's does.</summary>
    public long FlushesStarted { get; private set; }

    /// <summary>Starts a flush in the background (the timer, pause); the dropped count is logged here.</summary>
    public Task<FlushResult>? Flush()
    {
        // No uploader means no enabled Init has run. Init sets Service before Uploader, so Service
        // is not null past this check.
        if (Uploader is null) return null;
        FlushesStarted++;
        // Taking the count resets it, so each dropped event is logged in one warning only.
        long dropped = Service!.Queue.TakeDroppedCount();
        if (dropped > 0) GameLog.Warning($"Analytics: the queue was full; {dropped} oldest events were dropped");
        // FlushAsync writes the queue file before it first has to wait for the network, so calling
        // it directly could do disk work on the caller's thread.
        return Task.Run(() =>
        {
            using var background = MainThreadCheck.Background();
            return Uploader.FlushAsync();
        });
    }

    /// <summary>The timer's flush: only when events wait, so an idle game starts no work every round.</summary>
    private void FlushWaiting()
    {
        if (Service is { Queue.Count: > 0 }) Flush();
    }

    public void OnQuit()
    {
        // The queue reaches its file at once; sending may take at most two seconds, the rest waits for the next run.
        Service?.Queue.Persist();
        try
        {
            // Wait gives up after two seconds without throwing, even though a single request may
            // take ten. A batch leaves the queue only after its answer, so an unfinished one is
            // still in the file for the next run.
            Flush()?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException e)
        {
            GameLog.Warning("Analytics: the flush at quit failed: " + e.GetBaseException().Message);
        }
    }

    public void OnPause() => Flush();
    public void OnResume() { }

    /// <summary>
    /// Empty for a global configuration, which makes Init skip the set-once call. Otherwise the
    /// keys are all present, with an empty string for an id the device lacks.
    /// </summary>
    private Dictionary<string, object?> DeviceIdSet()
    {
        if (Config.IsGlobal) return new();
        var device = BlockManager.inst.Device;
        var ids = device.Ids;
        return new Dictionary<string, object?>
        {
            ["idfv"] = ids.idfv ?? string.Empty,
            ["idfa"] = ids.idfa ?? string.Empty,
            ["androidid"] = ids.anid ?? string.Empty,
            ["oaid"] = ids.oaid ?? string.Empty,
            ["imei"] = ids.imei ?? string.Empty,
            ["mac"] = string.Empty,
        };
    }

    /// <summary>
    /// Runs from Init and again on new player data. "red_type" goes through UserSet because it may
    /// change; the rest goes through UserSetOnce.
    /// </summary>
    private void UpdateUserProperties()
    {
        var service = Service;
        if (service is null) return;
        var data = _pelliqData;
        if (!Config.IsGlobal) service.UserSet(new Dictionary<string, object?> { ["red_type"] = data.redType });
        var once = new Dictionary<string, object?>
        {
            ["appcode"] = _define.HOSTED_APPCODE ?? string.Empty,
            ["user_channel"] = BlockManager.inst.Device.Channel,
            ["user_type"] = string.IsNullOrEmpty(data.userType) ? "null" : data.userType,
            ["user_token"] = PlayerIdOrNull(data),
        };
        // Only a player marked as new gets a first active time; for others the current time would
        // be wrong.
        if (!Config.IsGlobal && data.isNewUser) once["first_active_time"] = TimeUtil.UtcNow;
        service.UserSetOnce(once);
    }

    /// <summary>The "user_token" property: the player id of the token (never the token itself), "null" before the first login.</summary>
    private static string PlayerIdOrNull(PelliqData data) => string.IsNullOrEmpty(data.userToken) ? "null" : Blokari.Protocol.PlayerIds.Of(data.userToken);

    /// <summary>
    /// May be called before Init: the pairs wait in the dictionaries, and Init applies them once
    /// the service exists.
    /// </summary>
    public void UpdateProperties(IDictionary<string, object?> properties)
    {
        lock (_gate)
        {
            _superProperties ??= new Dictionary<string, object?> { ["appcode"] = _define.HOSTED_APPCODE ?? string.Empty };
            foreach (var (key, value) in properties)
            {
                _superProperties[key] = value;
                DynamicSuperProperties[key] = value;
            }
        }
        ApplySuperProperties();
    }

    private void ApplySuperProperties()
    {
        var service = Service;
        if (service is null) return;
        // The lock is held during the call so that no other thread changes the dictionary while
        // the service reads it.
        lock (_gate) service.SetSuperProperties(_superProperties ?? new());
        // Each run of the delegate returns a fresh copy, so it reflects keys added later and can
        // be enumerated while UpdateProperties writes.
        service.SetDynamicSuperProperties(() =>
        {
            lock (_gate) return new Dictionary<string, object?>(DynamicSuperProperties);
        });
    }

    public void UserSet(bool isOnce, IDictionary<string, object?> properties)
    {
        var service = Service;
        if (service is null) return;
        // The copy keeps later changes to the caller's dictionary away from the service.
        var copy = new Dictionary<string, object?>(properties);
        if (isOnce) service.UserSetOnce(copy);
        else service.UserSet(copy);
    }

    /// <summary>True when at least one configured fragment occurs in the name.</summary>
    public bool Admits(string eventName)
    {
        string[] filter;
        // Taking the reference is enough, since SetRemoteConfig replaces the array and does not
        // alter it in place. The comparison below is case-sensitive.
        lock (_gate) filter = _filter;
        foreach (string fragment in filter)
            if (eventName.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void SendAnalyticsEvent(string eventName, string? eventLabel = "", IDictionary<string, object?>? dicParam = null)
    {
        if (!isInited || !_define.EnableHostedSDK || !Admits(eventName)) return;
        var props = new Dictionary<string, object?>();
        // Numbers, booleans, dates and lists keep their type, null becomes an empty string, and
        // anything else becomes invariant text: the enum value ThirdType.TST_HOSTED is sent as
        // "TST_HOSTED".
        if (dicParam is not null)
            foreach (var (key, value) in dicParam)
                props[key] = value switch
                {
                    string or DateTime or DateTimeOffset or bool or System.Collections.IList => value,
                    null => string.Empty,
                    _ when IsNumber(value) => value,
                    _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty,
                };
        var data = _pelliqData;
        // A caller that passes the token itself still sends only its player id.
        if (!string.IsNullOrEmpty(data.userToken))
            foreach (var (key, value) in props.ToList())
                if (value is string text && text == data.userToken) props[key] = Blokari.Protocol.PlayerIds.Of(text);
        var device = BlockManager.inst.Device;
        // Written after the caller's values, so a common property wins over a caller's key of the
        // same name.
        props["user_token"] = PlayerIdOrNull(data);
        props["user_channel"] = device.Channel;
        if (!Config.IsGlobal)
        {
            props["user_type"] = string.IsNullOrEmpty(data.userType) ? "null" : data.userType;
            props["user_status"] = data.userStatus;
            props["Red_Type"] = data.redType;
            props["wx_openid"] = data.wxOpenId ?? string.Empty;
            props["oaid"] = device.Ids.oaid ?? string.Empty;
            props["brand"] = "desktop";
            props["model"] = RuntimeInformation.OSDescription;
        }
        // Without a world only the log line, and the cost of serialising it, is skipped; the event
        // is still tracked.
        if (World.CurrentOrNull is not null)
            GameLog.Log("Send Event:" + eventName + ", dic:" + System.Text.Json.JsonSerializer.Serialize(props));
        Track(eventName, props);
    }

    private void Track(string eventName, Dictionary<string, object?> props) => Service?.Track(eventName, props);

    /// <summary>
    /// A boxed enum does not match its underlying integer type here, which is why enums are sent by
    /// name.
    /// </summary>
    private static bool IsNumber(object value) => value is byte or sbyte or short or ushort or int or uint or long or ulong or float or double or decimal;
}
