/*
 * Carries remote configuration from launch to the caller's callback: Init hands over the settings,
 * Fetch starts the download, and OnFetched reads the service's Info and decides when the caller
 * may go on. Each step is queued from the continuation of the one before, since the continuations
 * themselves run on the pool. A failed fetch is logged and not rethrown, so the caller goes on
 * with the values GetValue already had.
 */
namespace Vexel.Config;

/// <summary>
/// The remote-configuration model on the document service: applies the fetch settings, fetches with a
/// zero cache expiration, activates what arrived and calls back once. Every continuation runs on the main thread.
/// </summary>
public sealed class ModelCloud : IRemoteBase
{
    public const int FetchTimeoutMs = 5000;
    private const string LogPrefix = "[RemoteConfig] ";

    private readonly RemoteConfigService _service;

    public ModelCloud() : this(RemoteConfigService.DefaultInstance) { }

    public ModelCloud(RemoteConfigService service) => _service = service;

    public void Init(Action onFinish)
    {
        Log("Fetching data...");
        // An interval of 0 switches off the service's own throttle check; with the default of 12
        // hours, a second Init on the same service instance would be refused.
        var settings = new RemoteConfigSettings { FetchTimeoutInMilliseconds = FetchTimeoutMs, MinimumFetchIntervalInMilliseconds = 0 };
        _service.SetConfigSettingsAsync(settings)
            .ContinueWith(_ => Loom.QueueOnMainThread(() => Fetch(onFinish)), TaskScheduler.Default);
    }

    public string GetValue(string key) => _service.GetValue(key);

    public void SetDefaultValue(IDictionary<string, object> defaults) => _service.SetDefaults(defaults);

    private void Fetch(Action onFinish)
    {
        _service.FetchAsync(TimeSpan.Zero).ContinueWith(t => Loom.QueueOnMainThread(() => OnFetched(t, onFinish)), TaskScheduler.Default);
    }

    private void OnFetched(Task fetch, Action onFinish)
    {
        Log($"Fetching Finish With Status: {fetch.Status}");
        if (fetch.IsCanceled) Log("Fetch canceled.");
        else if (fetch.IsFaulted)
        {
            Log("Fetch encountered an error.");
            GameLog.Warning(LogPrefix + "cause: " + fetch.Exception!.GetBaseException().Message);
        }
        else Log("Fetch completed successfully!");

        // The task above only feeds the log. The branch follows Info, which the service updates
        // before it faults the task.
        var info = _service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // onFinish waits for the activation because GetValue reads activated values;
                // called earlier, it would still see the previous ones.
                _service.ActivateAsync().ContinueWith(_ => Loom.QueueOnMainThread(() =>
                {
                    Log($"Remote data loaded and ready (last fetch time {info.FetchTime:u}).");
                    onFinish();
                }), TaskScheduler.Default);
                break;
            case LastFetchStatus.Pending:
                Log("Latest Fetch call still pending.");
                onFinish();
                break;
            default:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled) Log($"Fetch throttled until {info.ThrottledEndTime:u}");
                else if (info.LastFetchFailureReason == FetchFailureReason.Error) Log("Fetch failed for unknown reason");
                onFinish();
                break;
        }
    }

    private static void Log(string text) => GameLog.Log(LogPrefix + text);
}
