/*
 * Checks the withdrawal bar against a fixed slot table and changing balances. The constructor
 * stores the table, loads it into RedrawManager and only then instantiates the game screen that
 * holds the bar. Each test sets a balance with LoggedIn, and a refresh message or showing the
 * screen again makes the bar update.
 */
using Blokari.Core;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Payment;
using Vexel.Prefs;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>The next-withdrawal bar of the game screen over a stored slot table: the way left, or the tap once it is reached.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class RedrawProcessTests : IDisposable
{
    private readonly RewardKit _kit = new();
    private readonly RedrawProcess _bar;

    public RedrawProcessTests()
    {
        var table = new List<ResRedPaymentInfo>
        {
            new() { payment = "PayPal", payList = [new() { amount = 3000, last = 0, max = 1 }, new() { amount = 50000, last = 2, max = 3 }] },
        };
        PrefsManager.inst.SetString(PrefsKeys.KEY_REDRAW_INFO, ProtocolJson.Serialize(table));
        RedrawManager.Instance.LoadData();
        var screen = GameViewTemplate.Register().Instantiate(_kit.World, _kit.Root);
        _bar = screen.transform.Find("redrawProcess")!.GetComponent<RedrawProcess>()!;
        _kit.Step(2);
    }

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(20000, false, "$ 3 more to your next withdrawal", 20000)]
    [InlineData(50000, true, "Tap to withdraw now!", 50000)]
    [InlineData(90000, true, "Tap to withdraw now!", 50000)]
    public void The_bar_aims_at_the_smallest_slot_with_payouts_left(int balance, bool reached, string text, int value)
    {
        RewardKit.LoggedIn(balance);
        Message.Send(Vexel.MsgType.ON_RED_REFRESH_AMOUNT);
        // The bar's fade and value are checked only after this second, once they have settled.
        _kit.Wait(1f);
        Assert.Equal(1f, _bar.cg!.alpha);
        Assert.Equal(reached, _bar.objHighlight!.activeSelf);
        Assert.Equal(text, _bar.txtProcess!.label!.text);
        Assert.Equal("$ 5", _bar.txtCash!.text);
        Assert.Equal(50000, _bar.barProcess!.maxValue);
        Assert.Equal(value, _bar.barProcess.value);
    }

    [Fact]
    public void Hidden_under_another_screen_it_waits_and_refreshes_when_shown_again()
    {
        RewardKit.LoggedIn(20000);
        _kit.Wait(1f);
        var screen = _bar.transform.parent!.gameObject;
        screen.SetActive(false);
        RewardKit.LoggedIn(50000);
        // Sent while the screen is inactive, so the new text must come from showing it again.
        Message.Send(Vexel.MsgType.ON_RED_REFRESH_AMOUNT);
        _kit.Wait(1f);
        screen.SetActive(true);
        _kit.Wait(1f);
        Assert.Equal("Tap to withdraw now!", _bar.txtProcess!.label!.text);
        Assert.True(_bar.objHighlight!.activeSelf);
    }
}
