/*
 * Follows analytics events from the game's calls through the file-backed queue to the services'
 * event store. Most of the tests build a client kit, initialise the third-party layer with a
 * receiver address and a list of admitted event prefixes, raise events through the facade and
 * flush the adapter. What arrived is then read back from the services under the player id derived
 * from the account token. The queue's capacity and file handling are tested on their own, without
 * a client.
 */
using System.Text.Json;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Analytics;
using Vexel.Config;
using Vexel.Net;

namespace Blokari.Game.Tests.reward;

[Collection(MainThreadCollection.Name)]
public sealed class AnalyticsTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    /// <summary>
    /// The receiver is the parameter that decides whether a flush succeeds: tests pass either an
    /// unreachable address or the running services.
    /// </summary>
    private string KeyConfig(string receiver) => JsonSerializer.Serialize(new ThirdDefine
    {
        EnableHostedSDK = true, HOSTED_APPID = "test-app", HOSTED_URL = receiver, HOSTED_APPCODE = "blk",
    }, ConfigJson.Options);

    /// <summary>
    /// Admission goes by the start of the name: "Level_" lets Level_Finish and Level_Start through
    /// and keeps Not_Admitted out.
    /// </summary>
    private const string ThirdConfigJson = """{"hostedAnalyticsConfig":{"HOSTED_REPORT_EVENTS":["Level_"]}}""";

    /// <summary>
    /// Needs a live kit, because the call goes through ThirdSDK.Instance and passes on the kit's
    /// client data. The type assertion makes a test stop here if the configuration did not yield
    /// the hosted adapter.
    /// </summary>
    private static HostedAnalyticsSDK StartAnalytics(ClientKit kit, string keyConfig)
    {
        ThirdSDK.Instance!.Init(keyConfig, ThirdConfigJson, kit.Client.GetPelliqDataJson(), null);
        return Assert.IsType<HostedAnalyticsSDK>(ThirdSDK.Instance.Adapter(ThirdType.TST_HOSTED));
    }

    private static string Events(ClientKit kit) => Path.Combine(kit.Main.DataDirectory, HostedAnalyticsSDK.QueueFileName);

    /// <summary>
    /// Two kits stand for two runs of the game. The first fails to send and leaves its events in
    /// the file; the second starts on a copy of that data and delivers them.
    /// </summary>
    [Fact]
    public void Events_wait_in_the_file_while_the_ingest_is_down_and_reach_it_after_a_restart()
    {
        string data;
        string token;
        using (var kit = new ClientKit(services.BaseUrl))
        {
            token = kit.Login();
            data = kit.Main.DataDirectory;
            // The ingest is unreachable in this run.
            var adapter = StartAnalytics(kit, KeyConfig(LocalHttpServer.UnreachableUrl()));
            AnalyticsTool.inst.EventBuild("Level_Finish", ["level", 3, "name", "première"]);
            AnalyticsTool.inst.EventBuild("Level_Start", ["level", 4]);
            AnalyticsTool.inst.EventBuild("Not_Admitted", ["x", 1]);
            var flush = kit.Done(adapter.Flush());
            Assert.True(flush.Failed);
            // The failed flush must leave the event on disk, since only the file is carried into
            // the next run.
            Assert.Contains(File.ReadAllLines(Events(kit)), l => l.Contains("\"Level_Finish\""));
            // The next run finds the same data directory.
            CopyDirectory(data, data + "-kept");
        }

        using (var kit = new ClientKit(services.BaseUrl))
        {
            // The kept files have to be in place before the analytics start, because a queue reads
            // its file when it is constructed. This run does not log in, so the earlier token is
            // set by hand to remain the same player.
            CopyDirectory(data + "-kept", kit.Main.DataDirectory);
            kit.Client.UserData.token = token;
            var adapter = StartAnalytics(kit, KeyConfig(services.BaseUrl));
            var flush = kit.Done(adapter.Flush());
            Assert.False(flush.Failed);
            Assert.Equal(0, adapter.Service!.Queue.Count);
            // Delivered events must leave the file as well as memory, or the next start would send
            // them again.
            Assert.Empty(File.ReadAllLines(Events(kit)));
        }

        string playerId = PlayerIds.Of(token);
        var stored = services.Events(playerId);
        // Single rather than Contains: the failed flush of the first run plus the successful one
        // of the second must not store the event twice.
        var finish = Assert.Single(stored, e => e.GetProperty("event").GetString() == "Level_Finish");
        var props = finish.GetProperty("properties");
        Assert.Equal(3, props.GetProperty("level").GetInt32());
        Assert.Equal("première", props.GetProperty("name").GetString());
        // The property named user_token holds the derived player id, not the token itself.
        Assert.Equal(playerId, props.GetProperty("user_token").GetString());
        Assert.Equal("blk", finish.GetProperty("superProperties").GetProperty("appcode").GetString());
        Assert.Equal("blk@" + playerId, finish.GetProperty("superProperties").GetProperty("account_id").GetString());
        Assert.Single(stored, e => e.GetProperty("event").GetString() == "Level_Start");
        Assert.DoesNotContain(stored, e => e.GetProperty("event").GetString() == "Not_Admitted");
        // APP_Open is raised by no line of this test and matches no configured prefix, yet it is
        // stored with the others.
        Assert.Contains(stored, e => e.GetProperty("event").GetString() == "APP_Open");
    }

    [Fact]
    public void The_games_events_reach_the_store_the_console_and_the_read_api_without_the_token()
    {
        using var kit = new ClientKit(services.BaseUrl);
        string token = kit.Login();
        // The prefix list is wider here so that events carrying the player's identity are
        // admitted. RED_INIT and RED_ADID_ISNULL pass by "RED_", RedRecieveFirst by "Red".
        ThirdSDK.Instance!.Init(KeyConfig(services.BaseUrl),
            """{"hostedAnalyticsConfig":{"HOSTED_REPORT_EVENTS":["Level_","RED_","Red","ECPM_","GET_NEW_TOKEN"]}}""", kit.Client.GetPelliqDataJson(), null);
        var adapter = Assert.IsType<HostedAnalyticsSDK>(ThirdSDK.Instance.Adapter(ThirdType.TST_HOSTED));
        // The events the game sends with the player's identity, as their own code paths send them.
        Vexel.Net.BlockManager.inst.SendRedInitEvent(12.5f, token);
        AnalyticsTool.inst.EventBuild("RED_ADID_ISNULL", ["token", UserSetting.Token]);
        // The token sits under the arbitrary key "who", so replacing it only under known property
        // names would not pass the checks below.
        AnalyticsTool.inst.EventBuild("Level_Finish", ["level", 5, "who", token]);
        BusinessEvent.Instance.ReportCloudEvent("RedRecieveFirst", "red_ad_cnt", 1);
        Assert.False(kit.Done(adapter.Flush()).Failed);

        string playerId = PlayerIds.Of(token);
        var stored = services.Events(playerId);
        Assert.Contains(stored, e => e.GetProperty("event").GetString() == "RED_INIT");
        Assert.Contains(stored, e => e.GetProperty("event").GetString() == "RedRecieveFirst");
        // The raw text of the whole event is searched, ignoring case, so a token in a nested
        // property or in different casing is found too.
        Assert.All(stored, e => Assert.DoesNotContain(token, e.GetRawText(), StringComparison.OrdinalIgnoreCase));
        // Shows that the identity was replaced by the player id and not merely removed.
        Assert.Contains(playerId, Assert.Single(stored, e => e.GetProperty("event").GetString() == "RED_INIT").GetRawText(), StringComparison.Ordinal);
        Assert.DoesNotContain(token, services.AdminGet("v1/events?limit=1000"), StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(token, services.ConsolePage("/console/events"), StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(token, services.StoredText(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_queue_keeps_its_newest_events_and_counts_the_dropped_ones()
    {
        string file = Path.Combine(Path.GetTempPath(), "blokari-queue-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            var queue = new AnalyticsQueue(file, capacity: 3);
            for (int i = 0; i < 5; i++) queue.Enqueue($"{{\"event\":\"e{i}\"}}");
            queue.Persist();
            // With room for 3, queuing e0 to e4 pushes out e0 and e1, which gives 2. Taking the
            // count also resets it, so the next call answers 0.
            Assert.Equal(2, queue.TakeDroppedCount());
            Assert.Equal(0, queue.TakeDroppedCount());
            // A line cut short by a crash is left out on reading.
            File.AppendAllText(file, "{\"event\":\"e5\",\"prop");
            var reread = new AnalyticsQueue(file, capacity: 3);
            // Asking for 10 returns the three that exist, oldest first; the cut line neither
            // appears nor pushes out e2.
            Assert.Equal(["{\"event\":\"e2\"}", "{\"event\":\"e3\"}", "{\"event\":\"e4\"}"], reread.Peek(10));
            reread.RemoveOldest(2);
            reread.Persist();
            // Removing the two oldest of e2, e3 and e4 leaves e4, and the rewritten file has also
            // lost the cut line.
            Assert.Equal(["{\"event\":\"e4\"}"], File.ReadAllLines(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_facade_takes_events_from_many_threads_at_once()
    {
        using var kit = new ClientKit(services.BaseUrl);
        kit.Login();
        var adapter = StartAnalytics(kit, KeyConfig(services.BaseUrl));
        // Starting up may already have queued events, so the test counts from here instead of from
        // zero.
        int before = adapter.Service!.Queue.Count;
        Parallel.For(0, 400, i => AnalyticsTool.inst.EventBuild("Level_Start", ["level", i]));
        // Exactly 400 more: a lost update between threads would show as a lower number.
        Assert.Equal(before + 400, adapter.Service.Queue.Count);
        // A property name without a value makes the list uneven; such an event is not queued, and
        // the call does not throw.
        AnalyticsTool.inst.EventBuild("Level_Start", ["odd"]);
        Assert.Equal(before + 400, adapter.Service.Queue.Count);
    }

    /// <summary>
    /// Copies only the files directly in the directory, not subdirectories, and overwrites those of
    /// the same name.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }
}
