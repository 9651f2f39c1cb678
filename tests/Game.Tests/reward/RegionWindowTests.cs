/*
 * Exercises the region selection window on the headless RewardKit. The kit first sets up the US
 * alone; the constructor then hands PayRegionMgr three regions, so the order US, PH, TH gives the
 * item indices that the tests use. Open pushes the window's context, steps frames and fetches the
 * view. Taps go through the dialog kit, and the outcome is read from the window's items and from
 * PayRegionMgr, which changes only on OK.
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
    // No flag picture, and a channel without an icon.
    private static readonly PaymentInfo Thailand = new() { region = "TH", countryName = "Thailand", currency = "THB", unit = "฿", rate = 350, payment = ["TrueMoney", "PayPal"] };

    private readonly RewardKit _kit = new();

    /// <summary>
    /// The kit's field initialiser has run before this body, so PayRegionMgr is already initialised
    /// and this list replaces the kit's single region.
    /// </summary>
    public RegionWindowTests() => PayRegionMgr.Instance.OnPaymentList(new[] { RewardKit.Dollars, RewardKit.Philippines, Thailand });

    public void Dispose() => _kit.Dispose();

    private SelectRegionWindow Open()
    {
        // Pushing the context only starts the opening; the view is fetched after two frames have
        // been stepped.
        SelectRegionContext.Push();
        _kit.Step(2);
        return _kit.Dialogs.View<SelectRegionWindow>(SelectRegionContext.uiType);
    }

    [Fact]
    public void EveryOfferedRegionIsListedWithTheSelectedOneOnAndOkWithoutAChangeKeepsIt()
    {
        var window = Open();
        Assert.Equal(["US", "PH", "TH"], window.items.Select(i => i.region));
        Assert.Equal([true, false, false], window.items.Select(i => i.toggle!.isOn));
        _kit.Dialogs.Tap(window.btnOk!);
        _kit.Step(2);
        Assert.Equal("US", PayRegionMgr.Instance.SelectedCurency);
    }

    /// <summary>
    /// For Thailand the first icon is null because TrueMoney has no picture; its image is disabled,
    /// yet its child stays in the row.
    /// </summary>
    [Theory]
    [InlineData(1, "PHP", "Philippines", true, new[] { "GCash", "Maya" }, new[] { "GCash_S", "Maya_S" })]
    [InlineData(2, "THB", "Thailand", false, new[] { "TrueMoney", "PayPal" }, new[] { null, "PayPal_S" })]
    public void EachItemShowsItsRegionAndARowOfSmallChannelIconsHidingTheMissingOnes(int index, string currency, string country, bool flag, string[] channels, string?[] icons)
    {
        var item = Open().items[index];
        Assert.Equal(currency, item.txtCurrency!.text);
        Assert.Equal(country, item.txtCountry!.text);
        Assert.Equal(flag, item.flag!.gameObject.activeSelf);
        Assert.Equal(channels, item.channelList!.Children.Select(c => c.gameObject.name));
        Assert.Equal(icons, item.channels.Select(c => c.image!.sprite?.name));
        Assert.Equal(icons.Select(i => i is not null), item.channels.Select(c => c.image!.enabled));
        // Side by side, a missing icon keeping its place.
        var xs = item.channelList.Children.Select(c => c.localPosition.X).ToArray();
        // Neighbouring icons are one icon width plus one gap apart, compared to three decimals.
        Assert.Equal(SelectRegionWindowTemplate.ChannelSize + SelectRegionWindowTemplate.ChannelSpacing, xs[1] - xs[0], 3);
    }

    [Fact]
    public void ChoosingAnotherRegionAndOkMakesItThePlayersRegion()
    {
        int changes = 0;
        // Subscribed after the constructor has delivered its list, so only changes made from here
        // on are counted.
        Message.AddListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _ => changes++);
        var window = Open();
        _kit.Dialogs.Tap(window.items[1].transform);
        _kit.Step();
        Assert.Equal("PH", window.selectedRegion);
        Assert.False(window.items[0].toggle!.isOn);
        // The tap alters only the window's own choice; the player's region stays US until OK.
        Assert.Equal("US", PayRegionMgr.Instance.SelectedCurency);
        _kit.Dialogs.Tap(window.btnOk!);
        _kit.Step(2);
        Assert.Equal("PH", PayRegionMgr.Instance.SelectedCurency);
        Assert.Equal("₱", PayRegionMgr.Instance.GetCashCode());
        Assert.Equal(1, changes);
    }
}
