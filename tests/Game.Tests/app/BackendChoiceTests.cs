/*
 * Launches the whole game through LaunchKit and checks its reward services from outside: the login
 * and the event queue when no address is set, and the missing login, address and folder when it is
 * "off".
 */
using Blokari.Game.Tests.util;
using Vexel.Analytics;
using Vexel.Net;

namespace Blokari.Game.Tests.app;

/// <summary>Where the reward services are: in the game's process (and how it leaves them at quit), or off.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class BackendChoiceTests
{
    [Fact]
    public void At_quit_the_queued_events_reach_the_embedded_ingest_before_the_services_stop()
    {
        string data = Path.Combine(Path.GetTempPath(), "blokari-quit-" + Guid.NewGuid().ToString("N"));
        using (var kit = new LaunchKit(new Dictionary<string, string?> { ["Ads:MREC_Lang:FillRate"] = "0" }, data, shipped: true))
        {
            kit.Until(() => BlockManager.inst.isLogin, 60f, "the login");
            var adapter = Assert.IsType<HostedAnalyticsSDK>(ThirdSDK.Live!.Adapter(ThirdType.TST_HOSTED));
            // Something must be queued first, or the zero after the quit would prove nothing.
            kit.Until(() => adapter.Service!.Queue.Count > 0, 5f, "an event");
            kit.Host.World.NotifyQuit();
            Assert.Equal(0, adapter.Service!.Queue.Count);
            // The file has to be read inside the using block, because disposing the kit deletes
            // the data directory.
            string queue = Path.Combine(data, HostedAnalyticsSDK.QueueFileName);
            Assert.True(!File.Exists(queue) || File.ReadAllLines(queue).Length == 0);
        }
    }

    [Fact]
    public void Backend_off_plays_the_puzzle_without_the_economy()
    {
        using var kit = new LaunchKit(new Dictionary<string, string?> { ["Backend:Url"] = "off", ["Ads:MREC_Lang:FillRate"] = "0" });
        kit.Until(() => LaunchKit.Game is not null, 60f, "the game screen");
        Assert.True(kit.App.Backend!.IsOff);
        Assert.Equal(string.Empty, Vexel.Config.PelliqConfig.rootUrl);
        Assert.False(BlockManager.inst.isWorking());
        Assert.False(BlockManager.inst.isLogin);
        // A missing folder shows that no services were set up in this run's data directory.
        Assert.False(Directory.Exists(Path.Combine(kit.DataDirectory, Blokari.BackendStart.ServicesFolder)));
    }
}
