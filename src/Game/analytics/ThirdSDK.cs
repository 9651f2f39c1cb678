/*
 * Fans analytics calls out to a set of adapters. Init parses the JSON texts, then creates,
 * configures and starts an adapter for each kind not there yet, and last opens the forwarding
 * methods by setting a flag. A coroutine waits until the new adapters have called back before it
 * tells the adapters and the caller that start-up is finished.
 */
using System.Collections;
using System.Text.Json;
using Blokari.Protocol;
using Vexel.Config;
using Vexel.Net;

namespace Vexel.Analytics;

/// <summary>
/// Keeps the analytics adapters, one per <see cref="ThirdType"/>, and forwards every call to each of them in the
/// order they were added. Calls before <see cref="Init"/> are dropped. Safe to call from any thread once
/// initialised: the adapter set is only changed on the main thread, before <see cref="isInited"/> is published.
/// </summary>
public sealed class ThirdSDK : MonoSingleton<ThirdSDK>
{
    public static readonly ThirdType[] TypesDefines = [ThirdType.TST_HOSTED];

    /// <summary>
    /// Replaced by a new array, not changed in place, so a forwarding loop on another thread keeps
    /// the array it started with.
    /// </summary>
    private volatile ISDKBase[] _adapters = [];
    private readonly Dictionary<ThirdType, ISDKBase> _sdkDic = new();
    private readonly OrderedDictionary<ThirdType, bool> initStatus = new();
    private volatile bool _isInited;
    public ThirdDefine? GetConfig;
    public Action? SendGameDataAction;

    public bool isInited => _isInited;

    /// <summary>The instance when one is alive, from any thread; none before start-up.</summary>
    public static ThirdSDK? Live => Existing;

    /// <summary>The adapter of a kind, when present.</summary>
    public ISDKBase? Adapter(ThirdType type) => _sdkDic.GetValueOrDefault(type);

    public void Init(string? initParams, string? cfgJson, string? pelliqJson, Action? onInitFinish, Action? sendGameDataAction = null,
        IDictionary<string, object?>? initParam = null, IReadOnlyList<ThirdType>? customInitTypes = null)
    {
        var kinds = customInitTypes is { Count: > 0 } ? customInitTypes : TypesDefines;
        initStatus.Clear();
        SendGameDataAction = sendGameDataAction;
        var pelliq = Read<PelliqData>(pelliqJson) ?? new PelliqData();
        GameLog.Log("PelliqData:" + ProtocolJson.Serialize(pelliq));
        // Must be set before the loop, because the hosted adapter reads it inside its own Init. A
        // later Init keeps the value already there.
        GetConfig ??= Read<ThirdDefine>(initParams) ?? new ThirdDefine();
        var third = Read<ThirdConfig>(cfgJson);
        var adapters = new List<ISDKBase>(_adapters);
        foreach (var kind in kinds)
        {
            // A kind that is repeated, or known from an earlier Init, keeps its running adapter.
            if (_sdkDic.ContainsKey(kind)) continue;
            var adapter = ThirdFactory.CreateSDK(kind);
            if (adapter is null) continue;
            _sdkDic[kind] = adapter;
            adapters.Add(adapter);
            // Configuration and player data go in first, since the hosted adapter's Init already
            // reads both.
            adapter.SetRemoteConfig(third);
            adapter.SetCustomParams(pelliq);
            // An adapter may call back before its Init returns, as a disabled hosted one does.
            // Setting false afterwards would overwrite that true, and WaitReady would never end.
            initStatus[kind] = false;
            var ready = kind;
            adapter.Init(() => initStatus[ready] = true, initParam);
        }
        _adapters = adapters.ToArray();
        StartCoroutine(WaitReady(onInitFinish));
        // Written after the array, so a thread that sees true also sees the adapters.
        _isInited = true;
    }

    private IEnumerator WaitReady(Action? onInitFinish)
    {
        // The keys are copied because the ready callbacks write to the dictionary while this
        // waits. One adapter that never calls back holds up the finish for all.
        foreach (var kind in initStatus.Keys.ToArray())
            while (!initStatus[kind]) yield return null;
        foreach (var adapter in _adapters) adapter.OnInitFinish();
        onInitFinish?.Invoke();
    }

    /// <summary>Adds an adapter of the tests' own beside those of <see cref="Init"/>.</summary>
    internal void AddForTests(ISDKBase adapter) => _adapters = [.. _adapters, adapter];

    public void SendAnalyticsEvent(string eventName, string? eventLabel = null, IDictionary<string, object?>? dicParam = null)
    {
        if (!_isInited) return;
        foreach (var adapter in _adapters) adapter.SendAnalyticsEvent(eventName, eventLabel, dicParam);
    }

    public void UpdateProperties(IDictionary<string, object?> properties)
    {
        if (!_isInited) return;
        foreach (var adapter in _adapters) adapter.UpdateProperties(properties);
    }

    public void UserSet(bool isOnce, IDictionary<string, object?> dicParam)
    {
        if (!_isInited) return;
        foreach (var adapter in _adapters) adapter.UserSet(isOnce, dicParam);
    }

    public void SetCustomParams(PelliqData data)
    {
        if (!_isInited) return;
        foreach (var adapter in _adapters) adapter.SetCustomParams(data);
    }

    public void SetRemoteConfig(string? cfgJson)
    {
        // Unreadable text reaches the adapters as null, which the hosted one replaces with a
        // default configuration.
        var third = Read<ThirdConfig>(cfgJson);
        foreach (var adapter in _adapters) adapter.SetRemoteConfig(third);
    }

    public void OnPause()
    {
        if (!_isInited) return;
        foreach (var adapter in _adapters) adapter.OnPause();
    }

    public void OnResume()
    {
        if (!_isInited) return;
        foreach (var adapter in _adapters) adapter.OnResume();
    }

    public void OnQuit()
    {
        if (!_isInited) return;
        foreach (var adapter in _adapters) adapter.OnQuit();
    }

    public void SendGameData() => SendGameDataAction?.Invoke();

    /// <summary>
    /// Blank text gives null silently, malformed JSON gives null and a log entry; Init then falls
    /// back to empty objects for the player data and the key configuration.
    /// </summary>
    private static T? Read<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json, ConfigJson.Options);
        }
        catch (JsonException e)
        {
            GameLog.Error($"ThirdSDK: the {typeof(T).Name} JSON cannot be read: {e.Message}");
            return null;
        }
    }
}
