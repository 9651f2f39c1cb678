using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vexel.Analytics;

/// <summary>
/// Our event-analytics service: identity, super properties (static and from a provider), user properties and
/// tracking. Every call becomes an event of the ingest's shape in the file-backed queue; user properties travel
/// as the events "user_set" and "user_set_once". Safe to call from any thread.
/// </summary>
public sealed class HostedAnalyticsService(AnalyticsQueue queue, TimeProvider clock)
{
    public const string UserSetEvent = "user_set";
    public const string UserSetOnceEvent = "user_set_once";

    private readonly object _gate = new();
    private string _appId = string.Empty;
    private string _distinctId = string.Empty;
    private string _accountId = string.Empty;
    private Dictionary<string, object?> _super = new();
    private Func<IDictionary<string, object?>>? _dynamic;
    private bool _started;

    public AnalyticsQueue Queue => queue;

    public void Start(string? appId)
    {
        lock (_gate)
        {
            _appId = appId ?? string.Empty;
            _started = true;
        }
    }

    public void Identify(string distinctId) { lock (_gate) _distinctId = distinctId; }

    public void Login(string accountId) { lock (_gate) _accountId = accountId; }

    public void SetSuperProperties(IDictionary<string, object?> properties)
    {
        lock (_gate) _super = new Dictionary<string, object?>(properties);
    }

    public void SetDynamicSuperProperties(Func<IDictionary<string, object?>> provider) { lock (_gate) _dynamic = provider; }

    public void UserSet(IDictionary<string, object?> properties) => Track(UserSetEvent, properties);

    public void UserSetOnce(IDictionary<string, object?> properties) => Track(UserSetOnceEvent, properties);

    public void Track(string eventName, IDictionary<string, object?>? properties)
    {
        JsonObject line;
        lock (_gate)
        {
            if (!_started) return;
            var super = new JsonObject();
            foreach (var (key, value) in _super) super[key] = Node(value);
            if (_dynamic is { } provider)
                foreach (var (key, value) in provider()) super[key] = Node(value);
            super["app_id"] = _appId;
            super["account_id"] = _accountId;
            var props = new JsonObject();
            if (properties is not null)
                foreach (var (key, value) in properties) props[key] = Node(value);
            line = new JsonObject
            {
                ["event"] = eventName,
                ["distinctId"] = _distinctId,
                ["time"] = clock.GetUtcNow().ToUnixTimeMilliseconds(),
                ["properties"] = props,
                ["superProperties"] = super,
            };
        }
        queue.Enqueue(line.ToJsonString());
    }

    private static JsonNode? Node(object? value)
    {
        if (value is null) return null;
        try
        {
            return JsonSerializer.SerializeToNode(value, value.GetType());
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return JsonValue.Create(value.ToString());
        }
    }
}
