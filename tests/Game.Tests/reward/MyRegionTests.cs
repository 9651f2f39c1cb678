/*
 * Builds the region bar on a headless canvas and checks its text, flag, channel tiles, ticks and
 * scroll position as the selected region changes. PayRegionMgr holds the selection: the
 * constructor fills its list and selects PH, Build creates the widget, and the tests change the
 * region directly or through the window that a tap opens. Text and flag follow a change at once,
 * while ticks and the removal of old tiles need further frames, so the number of steps before an
 * assertion matters.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Payment;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>The region bar on the headless host: what it shows of the selected region, how it follows changes, the window it opens.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class MyRegionTests : IDisposable
{
    // No flag picture, a channel without an icon and more tiles than the list shows at once.
    private static readonly string[] ThaiChannels = ["TrueMoney", "PayPal", "Amazon", "GCash"];
    private static readonly PaymentInfo Thailand = new() { region = "TH", countryName = "Thailand", currency = "THB", unit = "฿", rate = 350, payment = [.. ThaiChannels] };

    private readonly RewardKit _kit = new();

    public MyRegionTests()
    {
        // Runs before each test, as xUnit creates a new instance for each one. The list has to be
        // in place before a region can be chosen from it.
        PayRegionMgr.Instance.OnPaymentList(new[] { RewardKit.Dollars, RewardKit.Philippines, Thailand });
        PayRegionMgr.Instance.ChangeRegion("PH");
    }

    public void Dispose() => _kit.Dispose();

    private MyRegion Build()
    {
        // The template is registered before it is built, and the canvas gets a raycaster because
        // the tests tap on the widget.
        MyRegionTemplate.Register();
        var canvas = new GameObject(_kit.World, "canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        canvas.transform.anchoredPosition = new Vector2(540, 960);
        canvas.transform.sizeDelta = new Vector2(1080, 1920);
        var region = MyRegionTemplate.Build(canvas.transform, Vector2.Zero);
        // Lets the delayed tick of the first channel happen, so that the tests start from a
        // settled widget.
        _kit.Step(2);
        return region;
    }

    private static string[] Channels(MyRegion region) => region.channels.Select(t => t.gameObject.name).ToArray();

    private static bool[] Ticks(MyRegion region) => region.channels.Select(t => t.isOn).ToArray();

    private static bool[] Icons(MyRegion region) => region.channels.Select(t => t.GetComponentInChildren<CashIcon>()!.image!.enabled).ToArray();

    /// <summary>
    /// Compares the whole visible state. The flag object and its sprite must agree, so a hidden
    /// flag that still holds the previous region's picture fails. Call it only after the frame of a
    /// change is over, or the old tiles still count as children.
    /// </summary>
    private static void AssertShows(MyRegion region, string text, bool flag, string[] channels)
    {
        Assert.Equal(text, region.txtRegion!.text);
        Assert.Equal(flag, region.flag!.gameObject.activeSelf);
        Assert.Equal(flag, region.flag.sprite is not null);
        Assert.Equal(channels, Channels(region));
        // The old tiles are gone once the frame is over: only the current ones remain in the list.
        Assert.Equal(channels, region.channelList!.Children.Select(c => c.gameObject.name));
    }

    [Fact]
    public void It_shows_the_selected_regions_flag_country_currency_and_channels_with_the_first_one_ticked()
    {
        var region = Build();
        AssertShows(region, "Philippines:PHP", flag: true, ["GCash", "Maya"]);
        Assert.Equal([true, true], Icons(region));
        Assert.Equal([true, false], Ticks(region));
        Assert.Equal(0f, region.scroll!.horizontalNormalizedPosition);
    }

    [Theory]
    [InlineData("TH", "Thailand:THB", false, new[] { "TrueMoney", "PayPal", "Amazon", "GCash" }, new[] { false, true, true, true })]
    [InlineData("US", ":USD", true, new[] { "PayPal" }, new[] { true })]
    public void A_change_of_region_refreshes_it_and_a_region_without_a_picture_shows_no_flag(string code, string text, bool flag, string[] channels, bool[] icons)
    {
        var region = Build();
        PayRegionMgr.Instance.ChangeRegion(code);
        Assert.Equal(text, region.txtRegion!.text);
        Assert.Equal(channels, Channels(region));
        Assert.All(region.channels, t => Assert.False(t.isOn)); // ticked a frame later
        _kit.Step();
        AssertShows(region, text, flag, channels);
        Assert.Equal(icons, Icons(region));
        // True only at index 0: four Thai channels give true, false, false, false, and the one US
        // channel gives true.
        Assert.Equal(channels.Select((_, i) => i == 0), Ticks(region));
    }

    [Fact]
    public void A_scrolled_list_goes_back_to_its_first_page_on_a_change()
    {
        PayRegionMgr.Instance.ChangeRegion("TH");
        var region = Build();
        region.scroll!.horizontalNormalizedPosition = 1f;
        // Guards the test itself: if the tiles fitted the list, nothing would have scrolled and
        // the reset checked below would prove nothing.
        Assert.True(region.channelList!.anchoredPosition.X < 0, "four tiles do not overflow the list");
        // TH is already selected, so the test goes by way of PH to get a real change that ends
        // with the same four overflowing tiles.
        PayRegionMgr.Instance.ChangeRegion("PH");
        PayRegionMgr.Instance.ChangeRegion("TH");
        _kit.Step();
        Assert.Equal(0f, region.scroll.horizontalNormalizedPosition);
        Assert.Equal([true, false, false, false], Ticks(region));
    }

    [Fact]
    public void A_hidden_widget_catches_up_when_it_is_shown_again_its_channels_a_frame_later()
    {
        var region = Build();
        region.gameObject.SetActive(false);
        PayRegionMgr.Instance.ChangeRegion("TH");
        // While inactive the widget keeps its old text, so the refresh checked below comes from
        // showing it again.
        Assert.Equal("Philippines:PHP", region.txtRegion!.text);
        region.gameObject.SetActive(true);
        Assert.Equal("Thailand:THB", region.txtRegion.text);
        Assert.False(region.flag!.gameObject.activeSelf);
        // Activation refreshes text and flag at once but leaves the old tiles. The first step
        // swaps in the new channels, and the second ticks the first one and clears the old
        // children.
        Assert.Equal(["GCash", "Maya"], Channels(region));
        _kit.Step();
        Assert.Equal(ThaiChannels, Channels(region));
        _kit.Step();
        AssertShows(region, "Thailand:THB", flag: false, ThaiChannels);
        Assert.Equal([true, false, false, false], Ticks(region));
    }

    [Fact]
    public void A_tap_on_a_channel_opens_the_region_window_where_ok_without_a_touch_keeps_the_region()
    {
        var region = Build();
        // Taps the second tile, Maya, which is not the ticked one; the window still starts from
        // PH, the selected region.
        _kit.Dialogs.Tap(region.channels[1]);
        _kit.Step(2);
        var window = _kit.Dialogs.View<SelectRegionWindow>(SelectRegionContext.uiType);
        Assert.True(window.hasEntered);
        Assert.Equal("PH", window.selectedRegion);
        _kit.Dialogs.Tap(window.btnOk!);
        _kit.Step(2);
        Assert.Equal("PH", PayRegionMgr.Instance.SelectedCurency);
        Assert.Equal("Philippines:PHP", region.txtRegion!.text);
    }

    [Fact]
    public void A_region_chosen_in_the_window_it_opened_shows_on_it()
    {
        var region = Build();
        _kit.Dialogs.Tap(region.txtRegion!);
        _kit.Step(2);
        var window = _kit.Dialogs.View<SelectRegionWindow>(SelectRegionContext.uiType);
        // Choosing an item and confirming it are separate taps with a frame between them; the bar
        // is checked after OK.
        _kit.Dialogs.Tap(window.items.Single(i => i.region == "TH").transform);
        _kit.Step();
        _kit.Dialogs.Tap(window.btnOk!);
        _kit.Step(2);
        AssertShows(region, "Thailand:THB", flag: false, ThaiChannels);
    }

    [Fact]
    public void A_destroyed_widget_stops_listening()
    {
        // Compared as a difference, since other objects may already listen to this message.
        int before = Message.ListenerCount(Vexel.Payment.MsgType.CHANGE_PAY_TYPE);
        var region = Build();
        Assert.Equal(before + 1, Message.ListenerCount(Vexel.Payment.MsgType.CHANGE_PAY_TYPE));
        GameObject.Destroy(region.gameObject);
        // Destruction takes effect when the frame ends, so the count is read only after a step.
        _kit.Step();
        Assert.Equal(before, Message.ListenerCount(Vexel.Payment.MsgType.CHANGE_PAY_TYPE));
    }
}
