/*
 * Checks that the payment region window applies a choice when OK is tapped and not before. The
 * constructor replaces the kit's one-region list with dollars and pesos, then each test opens the
 * window through its context and taps it as a player would. A tap on a row moves the window's own
 * selectedRegion, while PayRegionMgr keeps the region in force until OK.
 */
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Payment;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

[Collection(MainThreadCollection.Name)]
public sealed class RegionWindowTests : IDisposable
{
    private static readonly PaymentInfo Philippines = new() { region = "PH", countryName = "Philippines", currency = "PHP", unit = "₱", rate = 178.5, payment = ["GCash", "Maya"] };

    private readonly RewardKit _kit = new();

    public RegionWindowTests() => PayRegionMgr.Instance.OnPaymentList(new[] { RewardKit.Dollars, Philippines });

    public void Dispose() => _kit.Dispose();

    private SelectRegionWindow Open()
    {
        SelectRegionContext.Push();
        _kit.Step(2);
        return _kit.Dialogs.View<SelectRegionWindow>(SelectRegionContext.uiType);
    }

    [Fact]
    public void EveryOfferedRegionIsListedWithTheSelectedOneOnAndOkWithoutAChangeKeepsIt()
    {
        var window = Open();
        Assert.Equal(["US", "PH"], window.items.Select(i => i.region));
        Assert.True(window.items[0].toggle!.isOn);
        Assert.False(window.items[1].toggle!.isOn);
        Assert.Equal("GCash  ·  Maya", window.items[1].txtChannels!.text);
        Assert.True(window.items[1].flag!.gameObject.activeSelf);
        _kit.Dialogs.Tap(window.btnOk!);
        _kit.Step(2);
        Assert.Equal("US", PayRegionMgr.Instance.SelectedCurency);
    }

    [Fact]
    public void ChoosingAnotherRegionAndOkMakesItThePlayersRegion()
    {
        int changes = 0;
        // Listening starts before the window opens, so the single change expected at the end
        // covers opening, choosing and confirming together.
        Message.AddListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _ => changes++);
        var window = Open();
        _kit.Dialogs.Tap(window.items[1].transform);
        _kit.Step();
        Assert.Equal("PH", window.selectedRegion);
        Assert.False(window.items[0].toggle!.isOn);
        // The choice is still pending here: the window holds PH, the manager US.
        Assert.Equal("US", PayRegionMgr.Instance.SelectedCurency);
        _kit.Dialogs.Tap(window.btnOk!);
        _kit.Step(2);
        Assert.Equal("PH", PayRegionMgr.Instance.SelectedCurency);
        Assert.Equal("₱", PayRegionMgr.Instance.GetCashCode());
        Assert.Equal(1, changes);
    }
}
