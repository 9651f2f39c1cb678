/*
 * Checks when the ad manager accepts, refuses, shows and reloads ads, against a simulated ad
 * network. Each test starts an AdWorld, calls InitAds, asks for an ad and then steps time with
 * Advance, since network answers and cards arrive only as frames run. Results are read from the
 * callbacks, the card on screen, the tips and the recorded analytics events. A test that needs
 * other network settings calls Use before InitAds.
 */
using Blokari.Game.Tests.util;
using Vexel.Ads;
using Vexel.Config;
using Vexel.UI;

namespace Blokari.Game.Tests.ads;

/// <summary>
/// AdWorld replaces static state such as TimeUtil.Clock and the installed native bridge, and xUnit
/// runs the tests of one collection one after another, so they cannot overwrite each other's.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Use swaps in a world with other settings.
    /// </summary>
    private AdWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void Use(Dictionary<string, string?> settings)
    {
        // The old world goes first, as both set the same static state. The given settings are laid
        // over AdWorld.Quick, so keys left out keep its values.
        _w.Dispose();
        _w = new AdWorld(settings);
    }

    // life = play time − IntAdStartTime; the level gate holds while passed levels ≤ IntAdShowLevel.
    [Theory]
    [InlineData(1f, 2, 0, 0, 0.5, 1, "Int Ad ShowTime Limit")]
    [InlineData(1f, 2, 0, 0, 1e6, 1, "LevelLimit in True")]
    [InlineData(1f, 2, 1, 0, 1e6, 1, "LifeLimit in -1")]
    [InlineData(3f, 2, 0, 0, 0.5, 1, "Int Ad ShowTime Limit")]
    [InlineData(3f, 2, 1, 0, 0.5, 1, null)]
    [InlineData(3f, 2, 0, 0, 2.0, 1, null)]
    [InlineData(2f, 2, 0, 0, 1e6, 1, null)]
    [InlineData(130f, 120, 2, 3, 10, 30, "Int Ad ShowTime Limit")]
    [InlineData(130f, 120, 4, 3, 10, 30, null)]
    public void Interstitial_pacing(float playTime, int startTime, int passed, int showLevel, double sinceLast, int timeDt, string? refusal)
    {
        _w.InitAds();
        // Set after InitAds, whose second of frames has then already run, so life is exactly
        // playTime − startTime: 1 − 2 = −1 in the first rows.
        UserLifeCycleMgr.Instance!.gameplayTime = playTime;
        var config = new AdConfig { IntAdStartTime = startTime, IntAdShowLevel = showLevel, IntAdShowTimedt = timeDt };
        var ads = _w.Ads;
        ads.passLevelCnt = passed;
        ads.LastIntAdTime = _w.Clock.UtcNow - TimeSpan.FromSeconds(Math.Min(sinceLast, 1e6));
        // The rows at play time 3 have life 1 and show that either gate is enough: one passed
        // level allows an ad after 0.5 s, and 2 s since the last ad allows it with no level
        // passed. With neither, the show time limit refuses.
        Assert.Equal(refusal, ads.PacingRefusal(config));

        ads.adConfig = config;
        string? failed = null;
        // No frame runs between this call and the checks, so a refusal must reach the callback
        // before showInterstitial returns.
        bool accepted = ads.showInterstitial("level_end", null, reason => failed = reason);
        Assert.Equal(refusal is null, accepted);
        Assert.Equal(refusal, failed);
    }

    [Fact]
    public void An_accepted_interstitial_shows_after_the_loading_time_and_its_close_resets_the_gates()
    {
        _w.InitAds("{\"IntAdStartTime\":0,\"adLoadingTime\":1.0}");
        var ads = _w.Ads;
        // Makes passLevelCnt non-zero, so that the zero after the close proves a reset.
        ads.OnPassLevel();
        AdPriceInfo? price = null;
        Assert.True(ads.showInterstitial("level_end", (ok, p) => price = p));
        // The flag is up from acceptance on, before the card appears.
        Assert.True(ads.IsADShowing);
        // 0.9 s is short of the 1 s loading time; the 0.3 s that follow bring it to 1.2 s, and the
        // ad is up.
        _w.Advance(0.9f);
        Assert.False(_w.CardShowing);
        _w.Advance(0.3f);
        Assert.Equal(1, _w.Count("AD_Show_Interstitial"));
        _w.Advance(5.1f);
        _w.Card.Close();
        _w.Advance(0.3f);
        Assert.NotNull(price);
        Assert.Equal((int)AdType.IntNormal, price!.adtype);
        Assert.StartsWith("player-token_", price.sign);
        Assert.Equal(0, ads.passLevelCnt);
        // Exact equality works because Advance steps the native clock and leaves this one where it
        // is.
        Assert.Equal(_w.Clock.UtcNow, ads.LastIntAdTime);
        Assert.False(ads.IsADShowing);
        // Reloaded 0.1 s after the close (and loaded after the network's latency).
        _w.Advance(0.5f);
        Assert.True(ads.isInterstitialReady());
    }

    [Theory]
    [InlineData("0.02", "0.01", "1", "1", "Reward")]
    [InlineData("0.01", "0.01", "1", "1", "Interstitial")]
    [InlineData("0.005", "0.01", "1", "1", "Interstitial")]
    [InlineData("0.02", "0.01", "0", "1", "Interstitial")]
    [InlineData("0.02", "0.01", "0", "0", null)]
    public void A_video_request_shows_the_dearer_ad_or_says_none_is_ready(string videoPrice, string intPrice, string videoFill, string intFill, string? shown)
    {
        // Equal minimum and maximum pin each price. The rows show that a tie goes to the
        // interstitial, and that a fill rate of 0 takes a format out even if it is the dearer one.
        Use(new()
        {
            ["Ads:Reward:PriceMin"] = videoPrice, ["Ads:Reward:PriceMax"] = videoPrice, ["Ads:Reward:FillRate"] = videoFill,
            ["Ads:Interstitial:PriceMin"] = intPrice, ["Ads:Interstitial:PriceMax"] = intPrice, ["Ads:Interstitial:FillRate"] = intFill,
        });
        // Pacing would refuse an interstitial (no play time yet): the video's fallback ignores it.
        _w.InitAds("{\"IntAdStartTime\":100}");
        string? failed = null;
        bool began = _w.Ads.showVideo("red", null, reason => failed = reason);
        _w.Advance(1.5f);
        if (shown is null)
        {
            Assert.False(began);
            // With nothing to show, the caller gets a reason and the player a tip.
            Assert.Equal("video_intad_not_ready", failed);
            Assert.Equal(["no_video_hints"], _w.Tips);
            return;
        }
        Assert.True(began);
        Assert.Equal(shown, _w.Card.Ad!.Type);
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_says_so_and_a_watched_one_pays_once()
    {
        _w.InitAds();
        var closes = new List<(bool Rewarded, AdPriceInfo? Price)>();
        Assert.True(_w.Ads.showVideo("red", (rewarded, price) => closes.Add((rewarded, price))));
        _w.Advance(6f); // the close button is up after 5 s; the video runs 15 s
        _w.Card.Close();
        _w.Advance(0.5f);
        // The list comparison also proves that the close was reported just once.
        Assert.Equal([false], closes.Select(c => c.Rewarded));
        Assert.Equal(["ad_not_finished"], _w.Tips);
        Assert.Equal(0, _w.Count("AD_Reward_Reward"));

        // The views' video buttons act only on a reward.
        int granted = 0;
        ((IViewAds)_w.Ads).ShowVideo("button", ViewAds.NoVideoTip, () => granted++);
        // 15.5 s outlasts the 15 s video, so this close counts as watched.
        _w.Advance(15.5f);
        _w.Card.Close();
        _w.Advance(0.5f);
        Assert.Equal(1, granted);
        Assert.Equal(1, _w.Count("AD_Reward_Reward"));
        // The skipped video counts as a close too, hence two closes against one reward.
        Assert.Equal(2, _w.Count("AD_Close_Reward"));
    }

    [Fact]
    public void Every_callback_runs_on_the_main_thread_while_the_network_answers_on_its_own()
    {
        _w.InitAds("{\"IntAdStartTime\":0,\"adLoadingTime\":0.1}");
        // Without a separate network thread the checks below would pass trivially.
        Assert.NotEqual(_w.MainThreadId, _w.Platform.Ads.ThreadId);
        var threads = new List<int>();
        _w.Ads.loadInterstitial("t", () => threads.Add(Environment.CurrentManagedThreadId));
        _w.Advance(1);
        _w.Ads.showVideo("t", (_, _) => threads.Add(Environment.CurrentManagedThreadId));
        _w.Advance(16);
        _w.Card.Close();
        _w.Advance(0.5f);
        _w.Ads.showAppOpen("t", (_, _) => threads.Add(Environment.CurrentManagedThreadId));
        _w.Advance(3.5f);
        _w.Card.Close();
        _w.Advance(0.5f);
        // Assert.All passes on an empty list, so the number of callbacks is checked first.
        Assert.True(threads.Count >= 3);
        Assert.All(threads, id => Assert.Equal(_w.MainThreadId, id));
    }

    [Fact]
    public void A_second_show_while_one_is_on_screen_is_refused_and_a_failed_show_clears_the_flag()
    {
        // Only interstitials fail to show; the video that opens the test still works.
        Use(new() { ["Ads:Interstitial:ShowFailureRate"] = "1" });
        _w.InitAds("{\"IntAdStartTime\":0,\"adLoadingTime\":0.1}");
        var ads = _w.Ads;
        Assert.True(ads.showVideo("first"));
        string? second = null;
        Assert.False(ads.showVideo("second", null, reason => second = reason));
        Assert.Equal(AdManager.ShowingReason, second);
        _w.Advance(16);
        _w.Card.Close();
        _w.Advance(0.5f);

        string? failed = null;
        // Accepted at first: the failure comes from the network later, so it arrives through the
        // callback and not as the return value.
        Assert.True(ads.showInterstitial("broken", null, reason => failed = reason, ignoreCfg: true));
        _w.Advance(0.5f);
        Assert.StartsWith("[3002]", failed);
        Assert.False(ads.IsADShowing);
    }

    [Fact]
    public void Failed_video_loads_back_off_2_4_8_16_32_then_64_seconds()
    {
        // Each load fails, and without latency the measured gaps hold nothing but the back-off.
        Use(new() { ["Ads:Reward:FillRate"] = "0", ["Ads:Reward:LatencySeconds"] = "0" });
        _w.InitAds(loadAdOnInit: false);
        Vexel.Timer.CancelAllRegisteredTimers(); // without the 30-second top-up, only the back-off loads
        var retries = new List<float>();
        float start = _w.World.Time.time;
        _w.Ads.loadVideo("first");
        // Frame by frame, so each retry is timed by the frame that queued it.
        int seen = AnalyticsRecorder.Count;
        // The seven expected gaps add up to 190 s; one more second leaves room for frame steps,
        // and an eighth retry would be due only 64 s after the seventh.
        for (float end = start + 2 + 4 + 8 + 16 + 32 + 64 + 64 + 1; _w.World.Time.time < end;)
        {
            _w.Advance(0.05f, 0.05f);
            if (AnalyticsRecorder.Count == seen) continue;
            // Reads only the records added since the last look, so no retry is counted twice.
            var fresh = AnalyticsRecorder.Records(seen);
            seen += fresh.Count;
            foreach (var (_, name, p) in fresh)
                if (name == "AD_Request_Reward" && (string)p["source"] == "LoadFaildReload") retries.Add(_w.World.Time.time);
        }
        // Pairs each retry with the one before it, the first with start: retries at 2, 6 and 14 s
        // give 2, 4 and 8. Rounding absorbs the 0.05 s frame steps.
        var gaps = retries.Prepend(start).Zip(retries, (a, b) => MathF.Round(b - a)).ToArray();
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], gaps);
        // The first load and its seven retries have all failed.
        Assert.Equal(8, _w.Ads.retryAttemptVideo);
    }
}
