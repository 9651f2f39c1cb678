using System.Text.Json;
using System.Text.Json.Nodes;
using Vexel;
using Vexel.Analytics;
using Vexel.Config;

namespace Blokari.Game.Tests.util;

/// <summary>
/// The analytics facade as the game runs it, with its hosted adapter and no receiver: what the game reports stays in
/// the adapter's queue, where a test reads it back.
/// </summary>
internal static class AnalyticsRecorder
{
    private const string KeyConfig = """{"EnableHostedSDK":true,"HOSTED_APPID":"test-app","HOSTED_URL":"","HOSTED_APPCODE":"blk"}""";
    private static readonly string[] Recorded = ["Level_", "Guide_"];

    /// <summary>Starts the facade on the current world (its data directory holds the queue), reporting level and tutorial events.</summary>
    public static void Start() => Start(Recorded);

    /// <summary>
    /// Starts the facade on the current world, the adapter queueing only events whose name holds one of
    /// <paramref name="reported"/>; the empty fragment admits every event.
    /// </summary>
    public static void Start(params string[] reported)
    {
        var third = new JsonObject { ["hostedAnalyticsConfig"] = new JsonObject { ["HOSTED_REPORT_EVENTS"] = new JsonArray([.. reported.Select(r => JsonValue.Create(r))]) } };
        ThirdSDK.Instance!.Init(KeyConfig, third.ToJsonString(), "{}", null);
    }

    /// <summary>The reported level and tutorial events in order (not the adapter's own), each with the value of <paramref name="property"/> (the empty text without one).</summary>
    public static List<(string Name, string Value)> Events(string property = "level")
    {
        var queue = Queue();
        var list = new List<(string, string)>();
        foreach (var line in queue.Peek(queue.Count))
        {
            var node = JsonNode.Parse(line)!;
            string name = (string)node["event"]!;
            if (!Recorded.Any(r => name.StartsWith(r, StringComparison.Ordinal))) continue;
            list.Add((name, node["properties"]?[property]?.ToString() ?? string.Empty));
        }
        return list;
    }

    /// <summary>Forgets what was reported so far.</summary>
    public static void Clear()
    {
        var queue = Queue();
        queue.RemoveOldest(queue.Count);
    }

    /// <summary>How many records the queue holds.</summary>
    public static int Count => Queue().Count;

    /// <summary>
    /// Every queued record from the <paramref name="from"/>-th on, the adapter's own included: its kind ("event", or
    /// "userSet" / "userSetOnce" for the user-property records the adapter sends as events), its name (empty for
    /// user properties) and the properties as plain values (text, whole numbers as long, other numbers as double,
    /// bool; anything else as its JSON text).
    /// </summary>
    public static List<(string Kind, string Name, Dictionary<string, object> Properties)> Records(int from = 0)
    {
        var queue = Queue();
        var list = new List<(string, string, Dictionary<string, object>)>();
        foreach (var line in queue.Peek(queue.Count).Skip(from))
        {
            var node = JsonNode.Parse(line)!;
            string name = (string)node["event"]!;
            var properties = new Dictionary<string, object>();
            if (node["properties"] is JsonObject props)
                foreach (var (key, value) in props) properties[key] = Plain(value);
            list.Add(name switch
            {
                HostedAnalyticsService.UserSetEvent => ("userSet", string.Empty, properties),
                HostedAnalyticsService.UserSetOnceEvent => ("userSetOnce", string.Empty, properties),
                _ => ("event", name, properties),
            });
        }
        return list;
    }

    private static object Plain(JsonNode? node) => node?.GetValueKind() switch
    {
        null or JsonValueKind.Null => string.Empty,
        JsonValueKind.String => node.GetValue<string>(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when node.AsValue().TryGetValue(out long whole) => whole,
        JsonValueKind.Number => node.GetValue<double>(),
        _ => node.ToJsonString(),
    };

    private static AnalyticsQueue Queue()
        => ((HostedAnalyticsSDK)ThirdSDK.Instance!.Adapter(ThirdType.TST_HOSTED)!).Service!.Queue;
}
