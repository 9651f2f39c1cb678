using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Engine.Platform;

namespace Vexel.Analytics;

/// <summary>
/// Our install-attribution service's client: POST {url}/v1/attribution with the API key and the device, answered
/// with a map of strings carrying "ad_network". The answer (or none, on any failure) comes back on the main thread.
/// </summary>
public sealed class AttributionClient(HttpClient http)
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private string? _url;
    private string _apiKey = string.Empty;

    public bool IsStarted => _url is not null;

    /// <summary>Starts with the API key and the store type (kept for the service's record; one store here).</summary>
    public void Start(string apiKey, string storeType, string? serviceUrl)
    {
        _apiKey = apiKey;
        _url = string.IsNullOrWhiteSpace(serviceUrl) ? null : serviceUrl.TrimEnd('/') + "/v1/attribution";
        StoreType = storeType;
    }

    public string StoreType { get; private set; } = string.Empty;

    public void RequestAttributionData(string deviceId, Action<Dictionary<string, string>?> onAnswer)
    {
        string? url = _url;
        if (url is null)
        {
            Loom.QueueOnMainThread(() => onAnswer(null));
            return;
        }
        _ = Task.Run(async () =>
        {
            using var background = MainThreadCheck.Background();
            Dictionary<string, string>? answer = null;
            try
            {
                using var timeout = new CancellationTokenSource(RequestTimeout);
                using var response = await http.PostAsJsonAsync(url, new { apiKey = _apiKey, deviceId }, timeout.Token).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                    answer = await response.Content.ReadFromJsonAsync<Dictionary<string, string>>(timeout.Token).ConfigureAwait(false);
                else
                    Loom.QueueOnMainThread(() => GameLog.Warning($"Attribution: the service answered {(int)response.StatusCode}"));
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or IOException)
            {
                string problem = e.Message;
                Loom.QueueOnMainThread(() => GameLog.Warning("Attribution: no answer: " + problem));
            }
            Loom.QueueOnMainThread(() => onAnswer(answer));
        });
    }
}
