/*
 * Starts the game scene on a headless host built here, without LaunchKit, and follows the start
 * path to a login or, with the backend off, to a finished configuration. Start resets the
 * process-wide singletons before it builds the host, since the tests read their results from those
 * singletons. PumpUntil then steps frames until a condition holds, and Dispose resets and cleans
 * up again.
 */
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Microsoft.Extensions.Configuration;
using Vexel;
using Vexel.Analytics;
using Vexel.Config;
using Vexel.Net;

namespace Blokari.Game.Tests.app;

/// <summary>The start path with the reward services: embedded by default, or off.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class ClientStartTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "blokari-client-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ProcessStatics.ResetForTests();
        // Pooled SQLite connections keep the services' database file open, which can block the
        // delete below, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that is still locked, or was never created, raises an IOException; a leftover
        // temporary folder must not fail the test.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private HeadlessHost Start(Dictionary<string, string?> settings)
    {
        ProcessStatics.ResetForTests();
        var host = new HeadlessHost(new EngineServices
        {
            Configuration = new ConfigurationBuilder().AddInMemoryCollection(settings).Build(),
            DataDirectory = _data,
            ResourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Log = { ToConsole = false },
        });
        host.World.Screen.Set(1080, 1920);
        host.World.Resources.DecodeOnWorker = false;
        GameScreenStart.Load(host.World);
        return host;
    }

    private static void PumpUntil(HeadlessHost host, Func<bool> done)
    {
        // The limit is 30 s of real time, unlike LaunchKit.Until, which counts game time. The
        // services answer in real time, and the sleep after each frame leaves them room to do so.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("The start path did not get there.");
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Without_a_backend_address_the_game_starts_the_services_logs_in_and_hands_its_events_over_at_quit()
    {
        var host = Start(new());
        Assert.False(BlockManager.inst.isLogin); // the first frames do not wait for the services
        PumpUntil(host, () => BlockManager.inst.isLogin);
        Assert.StartsWith("http://127.0.0.1:", Vexel.Config.PelliqConfig.rootUrl);
        Assert.True(ProductManager.Instance!.hasRemoteGetFinish);
        Assert.True(ProductManager.Config.EnableRed); // the services' remote document, not the shipped one
        Assert.True(BlockManager.inst.isWorking());
        Assert.False(string.IsNullOrEmpty(BlockManager.inst.UserData.token));
        Assert.True(File.Exists(Path.Combine(_data, BackendStart.ServicesFolder, "blokari-services.db")));

        var adapter = Assert.IsType<HostedAnalyticsSDK>(ThirdSDK.Live!.Adapter(ThirdType.TST_HOSTED));
        Assert.True(adapter.Service!.Queue.Count > 0);
        host.World.NotifyQuit();
        Assert.Equal(0, adapter.Service.Queue.Count);
    }

    [Fact]
    public void Backend_off_plays_the_puzzle_without_the_economy()
    {
        var host = Start(new() { ["Backend:Url"] = "off" });
        PumpUntil(host, () => ProductManager.Instance!.hasRemoteGetFinish);
        // Ten more frames give a login the chance to begin before the checks below say that there
        // is none.
        host.StepFrames(10);
        Assert.Equal(string.Empty, Vexel.Config.PelliqConfig.rootUrl);
        Assert.False(BlockManager.inst.isWorking());
        Assert.False(BlockManager.inst.isLogin);
        Assert.False(Directory.Exists(Path.Combine(_data, BackendStart.ServicesFolder)));
        host.World.NotifyQuit();
    }
}
