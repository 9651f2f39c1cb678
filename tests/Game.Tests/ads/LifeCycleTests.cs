/*
 * Checks the resume ad, the one-time unlock of interstitials and the saving of play time. Start
 * brings the ad layer up and Away plays an absence, both on the clocks of an AdWorld made for each
 * test. Time spent away passes only on the manual clock, while time in the game passes by stepping
 * frames.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.Ads;

namespace Blokari.Game.Tests.ads;

/// <summary>
/// Tests of one xUnit collection do not run at the same time, which matters because
/// AdManager.Instance and TimeUtil.Clock are shared by the whole process.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class LifeCycleTests : IDisposable
{
    private readonly AdWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void Start()
    {
        _w.Ads.onTip = _w.Tips.Add;
        AdStartup.InitAdModel("player-token", loadAdOnInit: true);
        _w.Advance(1);
    }

    private void Away(TimeSpan span, bool byFocus = false)
    {
        if (byFocus) _w.World.NotifyFocus(false);
        else _w.World.NotifyPause(true);
        // No frame runs while away; only the manual clock moves.
        _w.Clock.Advance(span);
        if (byFocus) _w.World.NotifyFocus(true);
        else _w.World.NotifyPause(false);
        _w.Advance(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coming_back_after_5_s_away_shows_an_app_open_ad_and_after_4_9_s_nothing(bool byFocus)
    {
        Start();
        // The short absence comes first, because the card shown after the long one would fail this
        // check.
        Away(TimeSpan.FromSeconds(4.9), byFocus);
        Assert.False(_w.CardShowing);
        Away(TimeSpan.FromSeconds(5.0), byFocus);
        Assert.Equal("AppOpen", _w.Card.Ad!.Type);
        Assert.Contains(_w.Events, e => e.Name == "AD_Show_AppOpen" && (string)e.Properties["source"] == AdStartup.ResumeSource);
    }

    [Fact]
    public void Leaving_while_a_video_plays_never_brings_a_resume_ad()
    {
        Start();
        Assert.True(_w.Ads.showVideo("red"));
        _w.Advance(0.5f);
        // Far beyond the 5 s limit, so the missing ad cannot be put down to too short an absence.
        Away(TimeSpan.FromMinutes(2));
        Assert.Equal("Reward", _w.Card.Ad!.Type);
        _w.Advance(16);
        _w.Card.Close();
        _w.Advance(1);
        Assert.False(_w.CardShowing);
        Assert.Equal(0, _w.Count("AD_Show_AppOpen"));
    }

    [Fact]
    public void Interstitials_unlock_once_and_play_time_is_kept_every_30_s()
    {
        _w.Ads.onTip = _w.Tips.Add;
        _w.InitAds("{\"IntAdStartTime\":20}");
        _w.Ads.GetAdConfigCallBack = () => new Vexel.Config.AdConfig { IntAdStartTime = 20 };
        UserLifeCycleMgr.Instance!.UnlockLifeCnt();
        _w.Advance(19);
        Assert.Equal(0, _w.Count("AD_UNLOCK_Interstitial"));
        _w.Advance(2);
        Assert.Equal(1, _w.Count("AD_UNLOCK_Interstitial"));
        var store = _w.World.Services.Settings;
        Assert.Equal("True", store.GetString(SettingsKeys.KEY_REPORT_UNLOCK));
        // The value is readable from memory while the file does not exist yet.
        Assert.False(File.Exists(store.FilePath));
        _w.Advance(10);
        Assert.Equal(1, _w.Count("AD_UNLOCK_Interstitial"));
        BackgroundFileWriter.Shared.Flush();
        // 19 + 2 + 10 = 31 s were stepped, but the file holds what was saved near 30 s.
        Assert.InRange(Reread(store).GetFloat(SettingsKeys.KEY_GAME_PLAY_TIME), 29.9f, 31f);

        // The quit writes the play time counted since, before it returns.
        _w.Advance(5);
        float played = UserLifeCycleMgr.Instance!.gameplayTime;
        Assert.True(played > 35f);
        _w.World.NotifyQuit();
        Assert.Equal(played, Reread(store).GetFloat(SettingsKeys.KEY_GAME_PLAY_TIME));
    }

    /// <summary>
    /// A second store on the same path shows what reached the disk, not what the first holds in
    /// memory.
    /// </summary>
    private static SettingsStore Reread(SettingsStore store) => new(store.FilePath, new EngineLog { ToConsole = false });
}
