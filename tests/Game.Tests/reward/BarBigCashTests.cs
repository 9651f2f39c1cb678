/*
 * Builds the game screen from its template on a headless world and watches its big-cash bar react
 * to GameData and to the start of rewards. Values are set on the static game data, frames are
 * stepped so that the bar picks them up, and its texts, sprites and slider are then read.
 */
using Blokari.Core;
using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Config;
using Vexel.Net;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>The big-cash bar of the game screen: cash until its target, then cups; shown while rewards run (its tap: the launch tests).</summary>
[Collection(MainThreadCollection.Name)]
public sealed class BarBigCashTests : IDisposable
{
    private readonly RewardKit _kit = new();
    private readonly BarBigCash _bar;

    public BarBigCashTests()
    {
        var screen = GameViewTemplate.Register().Instantiate(_kit.World, _kit.Root);
        _bar = screen.transform.Find("barBigCash")!.GetComponent<BarBigCash>()!;
        _kit.Step(2);
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The switch happens at exactly 10000: 9999 still shows cash out of 10000, while 10000 with 3
    /// cups shows "3" out of 50.
    /// </summary>
    [Theory]
    [InlineData(120, 3, false, "120", 10000)]
    [InlineData(9999, 3, false, "9999", 10000)]
    [InlineData(10000, 3, true, "3", 50)]
    [InlineData(12000, 7, true, "7", 50)]
    public void The_bar_counts_cash_until_its_target_then_cups(int cash, int cups, bool showsCups, string text, int max)
    {
        GameData.Cup = cups;
        GameData.Cash = cash;
        _kit.Step();
        Assert.Equal(showsCups, _bar.sprCup!.activeSelf);
        Assert.Equal(!showsCups, _bar.sprCash!.activeSelf);
        Assert.Equal(text, _bar.txtProcess!.text);
        Assert.Equal(max, _bar.barProcess!.maxValue);
        // The slider stops at its maximum, whereas the text shows the plain number.
        Assert.Equal(Math.Min(max, showsCups ? cups : cash), _bar.barProcess.value);
        Assert.Equal("$ 1000000", _bar.txtRewardCash!.text);
    }

    [Fact]
    public void The_bar_shows_once_rewards_start_though_the_screen_was_built_before_and_is_the_cash_flights_target()
    {
        // The hidden bar is scaled to zero, so its transform can still be found and checked.
        Assert.Equal(0f, _bar.transform.localScale.X);
        RewardKit.LoggedIn(0);
        Assert.True(SpriteManager.IsRedPacketWorking());
        Assert.Equal(1f, _bar.transform.localScale.X);
        Assert.Same(_bar, _kit.Fly.curBigCashCoin);

        bool arrived = false;
        int before = GameData.Cash;
        // The cash is added in the arrival callback, so the text can only reach before + 1 once
        // the flight has ended.
        _kit.Fly.FlyToBarBigCash(1, 0f, () => { GameData.Cash += 1; arrived = true; }, null, 0.3f, 0.5f);
        _kit.Wait(3f);
        Assert.True(arrived);
        Assert.Equal((before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), _bar.txtProcess!.text);
    }
}
