using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Vexel.Ads;
using Vexel.Analytics;
using Vexel.UI;

namespace Blokari.Game.Tests.app;

/// <summary>Each screen left alone as its "--template" sample shows it, after the game's own launch with its services.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class ScreenAtRestTests
{
    // Past the opening tweens and the first round of the looping ones.
    private const int SettleFrames = 600;
    private const int MeasuredFrames = 600;
    private const int CollectEvery = 150;

    [Theory]
    [InlineData("View/TurntableView")]
    [InlineData("View/SignInView")]
    [InlineData("View/SettingView")]
    [InlineData("RedMainDialog")]
    [InlineData("PayHistoryWin")]
    [InlineData("CommonDialog")]
    public void A_screen_at_rest_allocates_nothing_but_in_frames_that_hand_work_to_a_worker(string path)
    {
        var settings = new Dictionary<string, string?> { ["template"] = path, ["Ads:MREC_Lang:FillRate"] = "0", ["Ads:Seed"] = "7" };
        using var kit = new LaunchKit(settings, shipped: true, start: TemplateShowcase.StartPath(path));
        kit.Until(() => TemplateShowcase.IsShown, 60f, "the sample " + path);
        // The first interstitial's unlock is reported once, a few seconds of play after the ad network has started
        // (when that is depends on the machine): the frame that builds the event is not a frame at rest.
        kit.Until(() => AdManager.Instance.hasInit && UserLifeCycleMgr.Current is { HasReport: true }, 60f, "the report of the interstitials' unlock");
        for (int i = 0; i < SettleFrames; i++) kit.StepCountingBytes();

        // A frame that hands work to a worker (a save to the file writer, queued events to the uploader) makes its
        // task, and one that sends a request to the services or takes its reply makes the messages: neither is at rest.
        var writer = BackgroundFileWriter.Shared;
        var events = (ThirdSDK.Live?.Adapter(ThirdType.TST_HOSTED) as HostedAnalyticsSDK)!;
        var http = kit.Host.World.Scenes.FindObjectOfType<Vexel.Net.PelliqHttp>()!;
        var unexplained = new List<string>();
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            // The rest of a run collects now and then (the suite's other tests, the services' threads): what a frame
            // keeps in a weakly held cache must not be made again on the frame after.
            if (frame % CollectEvery == 0) GC.Collect();
            long saves = writer.Requested, uploads = events.FlushesStarted;
            int requests = http.InFlight;
            long bytes = kit.StepCountingBytes();
            bool handedOver = writer.Requested != saves || events.FlushesStarted != uploads || http.InFlight != requests;
            if (!handedOver && bytes != 0) unexplained.Add($"frame {frame}: {bytes} B");
        }
        Assert.Empty(unexplained);
        Assert.DoesNotContain(kit.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }
}
