using System.Text.Json.Nodes;
using Vexel;
using Vexel.Analytics;
using Vexel.Config;

namespace Blokari.Game.Tests.util;

/// <summary>
/// The analytics facade as the game runs it, with its hosted adapter and no receiver: what the game reports stays in
/// the adapter's queue, where a test reads it back (event name and one property).
/// </summary>
internal static class AnalyticsRecorder
{
    private const string KeyConfig = """{"EnableHostedSDK":true,"HOSTED_APPID":"test-app","HOSTED_URL":"","HOSTED_APPCODE":"blk"}""";
    private static readonly string[] Recorded = ["Level_", "Guide_"];
    private const string ThirdConfig = """{"hostedAnalyticsConfig":{"HOSTED_REPORT_EVENTS":["Level_","Guide_"]}}""";

    /// <summary>Starts the facade on the current world (its data directory holds the queue).</summary>
    public static void Start() => ThirdSDK.Instance!.Init(KeyConfig, ThirdConfig, "{}", null);

    /// <summary>The reported level and tutorial events in order (not the adapter's own), each with the value of <paramref name="property"/> (the empty text without one).</summary>
    public static List<(string Name, string Value)> Events(string property = "level")
    {
        var adapter = (Vexel.Analytics.HostedAnalyticsSDK)ThirdSDK.Instance!.Adapter(ThirdType.TST_HOSTED)!;
        var queue = adapter.Service!.Queue;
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
        var queue = ((Vexel.Analytics.HostedAnalyticsSDK)ThirdSDK.Instance!.Adapter(ThirdType.TST_HOSTED)!).Service!.Queue;
        queue.RemoveOldest(queue.Count);
    }
}
