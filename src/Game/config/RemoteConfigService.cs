using System.Net;
using System.Text.Json;

namespace Vexel.Config;

/// <summary>
/// Pending is also the value before the first fetch, so it does not prove that a request is
/// running.
/// </summary>
public enum LastFetchStatus { Success, Failure, Pending }

/// <summary>Why the last fetch failed; <see cref="None"/> when it did not.</summary>
public enum FetchFailureReason { None, Throttled, Error }

public sealed class RemoteConfigSettings
{
    public long FetchTimeoutInMilliseconds { get; init; } = 60_000;
    /// <summary>
    /// 43,200,000 ms. Zero turns the interval check in FetchAsync off.
    /// </summary>
    public long MinimumFetchIntervalInMilliseconds { get; init; } = 12 * 60 * 60 * 1000L;
}

/// <summary>What the service knows of its last fetch.</summary>
public sealed record RemoteConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime,
    DateTime ThrottledEndTime);

/// <summary>
/// The remote-configuration document service: <c>GET {url}/v1/remote-config</c> answers 200 with
/// <c>{"fetchTimeMs": long, "values": {key: string}}</c>. Fetched values take effect on <see cref="ActivateAsync"/>;
/// until then, and whenever a fetch fails, the previously activated values stay in force.
/// Safe to call from any thread; results complete on the thread pool.
/// </summary>
public sealed class RemoteConfigService
{
    public const string UrlSetting = "RemoteConfig:Url";
    private const string DocumentPath = "v1/remote-config";

    private static RemoteConfigService? _default;

    /// <summary>
    /// The registered callback drops the shared instance, so the next use builds a new one from the
    /// setting, with no fetched values, defaults or attempt times.
    /// </summary>
    static RemoteConfigService() => ProcessStatics.Register(() => _default = null);

    private readonly object _gate = new();
    private readonly string? _baseUrl;
    private readonly HttpClient _http;
    private readonly TimeProvider _clock;
    private RemoteConfigSettings _settings = new();
    private Dictionary<string, string> _active = new();
    private Dictionary<string, string>? _fetched;
    private Task<(long FetchTimeMs, Dictionary<string, string> Values)>? _early;
    private Dictionary<string, string> _defaults = new();
    private DateTimeOffset? _lastFetchAttempt;
    private DateTimeOffset? _lastSuccess;
    private RemoteConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.None, DateTime.MinValue, DateTime.MinValue);

    /// <param name="baseUrl">Address of the document service; empty or null makes every fetch fail at once.</param>
    public RemoteConfigService(string? baseUrl, HttpClient? http = null, TimeProvider? clock = null)
    {
        _baseUrl = string.IsNullOrWhiteSpace(baseUrl) ? null : baseUrl.Trim();
        _http = http ?? WebRequestUtil.Http;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>The instance the game uses: made on first use from the setting "RemoteConfig:Url".</summary>
    public static RemoteConfigService DefaultInstance
    {
        get => _default ??= new RemoteConfigService(GameSettings.Get(UrlSetting));
        set => _default = value;
    }

    /// <summary>
    /// The record is immutable and replaced whole, so a caller holds a consistent snapshot that
    /// later fetches do not alter.
    /// </summary>
    public RemoteConfigInfo Info { get { lock (_gate) return _info; } }

    public Task SetConfigSettingsAsync(RemoteConfigSettings settings)
    {
        lock (_gate) _settings = settings;
        return Task.CompletedTask;
    }

    public void SetDefaults(IDictionary<string, object> defaults)
    {
        // Values become culture-independent text, so 1.5 is "1.5" on every device and null is the
        // empty text. The new set replaces the earlier defaults instead of merging with them.
        var copy = new Dictionary<string, string>();
        foreach (var pair in defaults) copy[pair.Key] = Convert.ToString(pair.Value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
        lock (_gate) _defaults = copy;
    }

    /// <summary>The activated value of the key, else its default, else the empty text.</summary>
    public string GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var v)) return v;
            return _defaults.TryGetValue(key, out var d) ? d : string.Empty;
        }
    }

    /// <summary>Makes the last fetched values the active ones; false when there were none to activate.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null) return Task.FromResult(false);
            // The whole set is swapped: a key absent from the new document loses its old value and
            // falls back to its default.
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    /// <summary>
    /// Fetches the values unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.
    /// Faults with <see cref="RemoteConfigFetchException"/> when the fetch fails; <see cref="Info"/> then tells why.
    /// </summary>
    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        RemoteConfigSettings settings;
        var now = _clock.GetUtcNow();
        lock (_gate)
        {
            settings = _settings;
            if (_lastSuccess is { } done && now - done < cacheExpiration) return;
            if (_lastFetchAttempt is { } last && settings.MinimumFetchIntervalInMilliseconds > 0)
            {
                var allowed = last.AddMilliseconds(settings.MinimumFetchIntervalInMilliseconds);
                if (now < allowed) throw Fail(FetchFailureReason.Throttled, allowed.UtcDateTime, "fetches are throttled by the minimum fetch interval");
            }
            _lastFetchAttempt = now;
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending, LastFetchFailureReason = FetchFailureReason.None };
        }
        long fetchTimeMs;
        Dictionary<string, string> values;
        try
        {
            (fetchTimeMs, values) = await (TakeEarly() ?? Download(settings.FetchTimeoutInMilliseconds)).ConfigureAwait(false);
        }
        catch (DownloadFailed failed)
        {
            throw Fail(failed.Reason, failed.ThrottledUntil, failed.Message);
        }
        lock (_gate)
        {
            _fetched = values;
            _lastSuccess = _clock.GetUtcNow();
            _info = new RemoteConfigInfo(LastFetchStatus.Success, FetchFailureReason.None,
                DateTimeOffset.FromUnixTimeMilliseconds(fetchTimeMs).UtcDateTime, _info.ThrottledEndTime);
        }
    }

    /// <summary>
    /// Starts the download of the document now, so that the launch's fetch, when its turn comes, takes this one's
    /// answer (or failure) instead of asking again. It changes nothing until that fetch: no value, no status.
    /// </summary>
    public void Prefetch(long timeoutMs)
    {
        lock (_gate)
        {
            if (_early is not null || _baseUrl is null) return;
            _early = Download(timeoutMs);
        }
    }

    private Task<(long FetchTimeMs, Dictionary<string, string> Values)>? TakeEarly()
    {
        lock (_gate)
        {
            var early = _early;
            _early = null;
            return early;
        }
    }

    /// <summary>A download that failed, told to the fetch that takes it (a prefetch leaves the status alone until then).</summary>
    private sealed class DownloadFailed(FetchFailureReason reason, DateTime? throttledUntil, string message) : Exception(message)
    {
        public FetchFailureReason Reason { get; } = reason;
        public DateTime? ThrottledUntil { get; } = throttledUntil;
    }

    private async Task<(long FetchTimeMs, Dictionary<string, string> Values)> Download(long timeoutMs)
    {
        if (_baseUrl is null) throw new DownloadFailed(FetchFailureReason.Error, null, $"no remote-config address is configured (setting {UrlSetting})");

        using var timeout = new CancellationTokenSource(TimeSpan.FromMilliseconds(timeoutMs));
        HttpResponseMessage response;
        try
        {
            response = await _http.GetAsync(DocumentUri(), HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            throw new DownloadFailed(FetchFailureReason.Error, null, $"no answer within {timeoutMs} ms");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException)
        {
            throw new DownloadFailed(FetchFailureReason.Error, null, e.Message);
        }

        using (response)
        {
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
                throw new DownloadFailed(FetchFailureReason.Throttled, RetryAfter(response, _clock.GetUtcNow()), "the service throttles fetches");
            if (response.StatusCode != HttpStatusCode.OK)
                throw new DownloadFailed(FetchFailureReason.Error, null, $"the service answered {(int)response.StatusCode} {response.ReasonPhrase}");
            string body = await response.Content.ReadAsStringAsync(CancellationToken.None).ConfigureAwait(false);
            if (!TryReadDocument(body, out long fetchTimeMs, out var values, out string problem))
                throw new DownloadFailed(FetchFailureReason.Error, null, "the answer is not a remote-config document: " + problem);
            return (fetchTimeMs, values);
        }
    }

    /// <summary>
    /// Both "host/api" and "host/api/" give "host/api/v1/remote-config". Call it only after the
    /// null check on _baseUrl.
    /// </summary>
    private Uri DocumentUri() => new(_baseUrl!.EndsWith('/') ? _baseUrl + DocumentPath : _baseUrl + "/" + DocumentPath);

    /// <summary>
    /// Records the failure in Info and returns the exception for the caller to throw, so Info is up
    /// to date before the task faults. A null throttledUntil keeps the earlier end time.
    /// </summary>
    private RemoteConfigFetchException Fail(FetchFailureReason reason, DateTime? throttledUntil, string message)
    {
        lock (_gate)
            _info = _info with
            {
                LastFetchStatus = LastFetchStatus.Failure,
                LastFetchFailureReason = reason,
                ThrottledEndTime = throttledUntil ?? _info.ThrottledEndTime,
            };
        return new RemoteConfigFetchException(message);
    }

    /// <summary>
    /// Retry-After may hold a date or a delay: 120 seconds received at 10:00:00 gives 10:02:00.
    /// Without the header the end time is now.
    /// </summary>
    private static DateTime RetryAfter(HttpResponseMessage response, DateTimeOffset now)
    {
        var retry = response.Headers.RetryAfter;
        if (retry?.Date is { } date) return date.UtcDateTime;
        if (retry?.Delta is { } delta) return (now + delta).UtcDateTime;
        return now.UtcDateTime;
    }

    /// <summary>
    /// Accepts a document whole or not at all: one value that is not a string rejects it. On false,
    /// values may be partly filled and must not be used. An empty "values" object is valid and,
    /// once activated, leaves only the defaults.
    /// </summary>
    internal static bool TryReadDocument(string body, out long fetchTimeMs, out Dictionary<string, string> values, out string problem)
    {
        fetchTimeMs = 0;
        values = new Dictionary<string, string>();
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            if (!root.TryGetProperty("fetchTimeMs", out var time) || !time.TryGetInt64(out fetchTimeMs)) { problem = "\"fetchTimeMs\" is missing or not an integer"; return false; }
            if (!root.TryGetProperty("values", out var map) || map.ValueKind != JsonValueKind.Object) { problem = "\"values\" is missing or not an object"; return false; }
            foreach (var entry in map.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String) { problem = $"the value of \"{entry.Name}\" is not a string"; return false; }
                // A key that appears twice keeps its last value.
                values[entry.Name] = entry.Value.GetString()!;
            }
            problem = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }
}

public sealed class RemoteConfigFetchException(string message) : Exception(message);
