/*
 * Opens each screen by pushing its context for a logged-in player, waits for the view to load,
 * then finds a widget by its transform path and checks its text or the effect of a tap. The paths
 * tie the tests to the view's node names, so renaming a node breaks them.
 */
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>The small widgets of the withdrawal screens: the order number's copy button and the coin rate.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class WithdrawWidgetTests : IDisposable
{
    private readonly RewardKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void The_payout_details_copy_button_puts_the_order_number_on_the_clipboard_and_says_so()
    {
        RewardKit.LoggedIn(0);
        // The record is built by hand, so the screen needs no real payout and its desc is the
        // exact text expected on the clipboard.
        CoinPayDetailContext.Push(new CoinPayHistoryInfo { desc = "W2027010400017", pay = 50000, status = BaseConfig.STATUS_RED_REACH_FINISH, payment = "PayPal" }, true);
        _kit.Wait(1f);
        var view = _kit.Dialogs.View<CoinPayDetailView>(UITypeDefine.CoinPayDetailView);
        var copy = view.transform.Find("panel/info/btnCopy")!;
        _kit.Dialogs.Host.Tap(copy);
        _kit.Step(2);
        Assert.Equal("W2027010400017", _kit.World.Services.Clipboard.GetText());
        // The tip must be on top of the stack. Anything else there gives null, which fails the
        // comparison.
        Assert.Equal(LangProxy.getText(CopyText.CopiedTip), _kit.Dialogs.Stack.PeekOrNull() is TipContext t ? t.content : null);
    }

    [Fact]
    public void The_coin_history_names_the_coin_rate()
    {
        RewardKit.LoggedIn(0);
        CoinHistoryContext.Push();
        _kit.Wait(1f);
        var view = _kit.Dialogs.View<CoinHistoryView>(UITypeDefine.CoinHistoryView);
        var rate = view.transform.Find("panel/coinValue")!.GetComponent<Text>()!;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LangProxy.getText(CoinValue.Format), "10000", ""), rate.text);
        // The check above formats its expected text with the same language entry, so it would pass
        // even if that entry lost its placeholder. This one would not.
        Assert.StartsWith("10000", rate.text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_balance_panels_button_opens_the_coin_history()
    {
        RewardKit.LoggedIn(0);
        RedMainContent.Push();
        _kit.Wait(2f);
        var view = _kit.Dialogs.View<RedMainView>(UITypeDefine.RedMainView);
        _kit.Dialogs.Host.Tap(view.transform.Find("panel/coinInfo/btnCoinHistory")!);
        _kit.Wait(1f);
        Assert.True(_kit.Dialogs.View<CoinHistoryView>(UITypeDefine.CoinHistoryView).gameObject.activeSelf);
    }
}
