/*
 * Exercises the backend client's operations against real services and compares its local user data
 * with their answers. Requests are sent through the client, and their results are awaited as
 * messages that the kit records by operation. Other tests cover how error codes become dialogs,
 * including holding them back during the launch, and how the counters roll over at midnight. Those
 * tests replace the static error hook or the static clock to observe or steer the client.
 */
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Net;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

[Collection(MainThreadCollection.Name)]
public sealed class ClientOperationTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    /// <summary>
    /// The client is not started yet, so a test can install its own clock first; Start below starts
    /// it and logs in.
    /// </summary>
    private readonly ClientKit _kit = new(services.BaseUrl, start: false);

    public void Dispose() => _kit.Dispose();

    private void Start()
    {
        _kit.Start();
        _kit.Login();
    }

    [Fact]
    public void Credits_the_bank_and_the_histories_keep_the_shown_balance_on_the_ledger()
    {
        Start();
        int refreshes = 0;
        Message.AddListener(Vexel.Net.MsgType.NOTIFY_UI_REFRESH, _ => refreshes++);

        _kit.Client.QueryCoin((int)COIN_FROM.过关红包, 1, "ad", AdReceiptSource.For(_kit.RootUrl), 0.003, 0, 0);
        var first = Assert.IsType<BaseResponseInfo>(_kit.Await(OPERATION.PERFORM_COIN));
        _kit.Client.QueryCoin((int)COIN_FROM.过关红包, 1, "ad", AdReceiptSource.For(_kit.RootUrl), 0.003, 0, 0);
        // The kit keeps earlier messages, so seen: 1 skips the first credit's answer; without it
        // the same object would come back at once.
        var second = Assert.IsType<BaseResponseInfo>(_kit.Await(OPERATION.PERFORM_COIN, seen: 1));
        var user = _kit.Client.UserData;
        Assert.True(first.credit > 0 && second.credit > 0);
        // totalCoin adds up both credits, while curCoinCash holds only the latest one.
        Assert.Equal(first.credit + second.credit, user.totalCoin);
        Assert.Equal(second.credit, user.curCoinCash);
        Assert.Equal(second.count, user.redPkgCnt);
        Assert.Equal(2, user.dailyRedPkgCnt);
        Assert.Equal(second.saveToday, user.bankToday);
        Assert.True(refreshes >= 2);

        // Savings of today are not collectable yet: the bank pays nothing and the balance stays the ledger's.
        _kit.Client.SaveBankReward();
        var bank = Assert.IsType<BaseResponseInfo>(_kit.Await(OPERATION.PERFORM_BANK));
        Assert.Equal(0, bank.credit);
        Assert.Equal(0, user.bank);
        Assert.Equal(first.credit + second.credit, user.totalCoin);

        CoinHistoryInfo[]? history = null;
        _kit.Client.QueryCoinHistory(h => history = h);
        _kit.Main.PumpUntil(() => history is not null);
        // The history lists the newest credit first.
        Assert.Equal([second.credit, first.credit], history!.Select(h => h.coin).Take(2));

        _kit.Client.QueryCoinPayHistory();
        Assert.Empty(Assert.IsType<CoinPayHistoryInfo[]>(_kit.Await(OPERATION.REDPAY_HISTORY)));
        Assert.Equal(0, user.withCount);

        ResSyncData? sync = null;
        _kit.Client.SyncData(s => sync = s);
        _kit.Main.PumpUntil(() => sync is not null);
        // The last word is the ledger's: after credits, bank and histories the local total must
        // still equal it.
        Assert.Equal(user.totalCoin, sync!.total);
    }

    [Fact]
    public void A_server_error_opens_the_error_dialog_with_the_texts_of_its_code()
    {
        Start();
        (string Title, string Info)? shown = null;
        // The hook receives text keys built from the code, such as ERR_TITLE_90018, and not the
        // translated texts.
        NetErrorMgr.OnShowError = (title, info, ok, _) => shown = (title, info);
        // A source that pays nothing: the services answer 90018, and the request ends empty.
        _kit.Client.QueryCoin(12345, 1, "ad", "sign-" + Guid.NewGuid(), 0.001, 0, 0);
        Assert.Null(_kit.Await(OPERATION.PERFORM_COIN));
        Assert.Equal(("ERR_TITLE_90018", "ERR_INFO_90018"), shown);
        Assert.Empty(_kit.Messages("TRANSPORT_HTTP_ERROR"));
        Assert.Single(_kit.Handler.AttemptsAt("credit/coin")); // a server error is not retried

        // The view is looked up after one more frame.
        _kit.Main.Host.Step();
        var view = _kit.Dialogs.View<CommonDialogView>(UITypeDefine.NativeDialogView);
        Assert.Equal(LangProxy.getText("ERR_TITLE_90018"), view.txtTitle!.text);
        Assert.Equal(LangProxy.getText("ERR_INFO_90018"), view.txtContext!.text);
        // Guards the comparison above, which would also hold if the lookup merely gave the key
        // back.
        Assert.NotEqual("ERR_INFO_90018", view.txtContext.text);
        Assert.Equal(LangProxy.getText("LB_NO"), view.txtRightBtn!.text);
    }

    [Fact]
    public void Error_dialogs_held_during_the_launch_show_afterwards_in_their_order()
    {
        var shown = new List<string>();
        NetErrorMgr.OnShowError = (title, _, _, _) => shown.Add(title);
        NetErrorMgr.Instance.HoldDialogs();
        NetErrorMgr.Instance.ShowErrorByMsg(SpriteManager.AccountMovedCode, "moved");
        NetErrorMgr.Instance.ShowErrorByMsg((int)ERROR_CODE.ERROR, "failed");
        Assert.Empty(shown);
        NetErrorMgr.Instance.ReleaseDialogs();
        // Held dialogs come out in the order they were raised, one for each error.
        Assert.Equal(["ERR_TITLE_90030", "ERR_TITLE_500"], shown);
        NetErrorMgr.Instance.ShowErrorByMsg((int)ERROR_CODE.ERROR, "again");
        // After the release a new error is shown at once, as the third.
        Assert.Equal(3, shown.Count);
    }

    [Fact]
    public void Every_code_the_services_send_has_its_texts_in_every_language()
    {
        // Codes from outside the ERROR_CODE enum are added by hand, so a further one of that kind
        // is covered only if it is listed here.
        int[] codes = [.. Enum.GetValues<ERROR_CODE>().Select(c => (int)c), (int)ErrorType.Error90013, 90429, SpriteManager.AccountMovedCode];
        foreach (string lang in new[] { "en", "pt", "es", "id", "vi", "zh" })
        {
            LangProxy.ChangeLanguage(lang);
            foreach (int code in codes)
            {
                (string Title, string Info)? shown = null;
                NetErrorMgr.OnShowError = (title, info, _, _) => shown = (LangProxy.getText(title), LangProxy.getText(info));
                NetErrorMgr.Instance.ShowErrorByMsg(code, "raw message");
                Assert.NotNull(shown);
                // Relies on a key without a text keeping its ERR_ prefix in the result.
                Assert.DoesNotContain("ERR_", shown!.Value.Title + shown.Value.Info);
            }
        }
    }

    [Fact]
    public void The_day_change_while_the_game_runs_resets_the_daily_counters_once()
    {
        var clock = new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0), ManualClock.Fixed(2));
        // One minute before local midnight, so the first frames must leave the counters untouched.
        clock.SetLocal(new DateTime(2026, 6, 1, 23, 59, 0));
        // Installed before the client starts, so that it takes its current day from this clock.
        // The kit's Dispose puts the system clock back.
        UtilTool.Runtime.TimeUtil.Clock = clock;
        _kit.Start();
        var user = _kit.Client.UserData;
        user.dailyRedPkgCnt = 4;
        user.RedrawDayCnt = 2;
        user.bankToday = 50;
        user.bank = 10;
        _kit.Client.SaveData();
        int days = 0;
        Message.AddListener(Vexel.Net.MsgType.TOMORROW_COMMING, _ => days++);
        _kit.Main.Host.StepFrames(3);
        Assert.Equal((4, 2, 50, 10), (user.dailyRedPkgCnt, user.RedrawDayCnt, user.bankToday, user.bank));

        clock.SetLocal(new DateTime(2026, 6, 2, 0, 0, 1));
        _kit.Main.Host.StepFrames(3);
        Message.Send(Vexel.MsgType.TOMORROW_COMMING); // the shell's own day change comes too; nothing resets twice
        Assert.Equal(1, days);
        // The day's savings of 50 replace the 10 in the bank, giving 50 and not 60, and bankToday
        // drops to 0. A second reset would move that 0 into the bank, so the 50 also shows that
        // the change ran once.
        Assert.Equal((0, 0, 0, 50), (user.dailyRedPkgCnt, user.RedrawDayCnt, user.bankToday, user.bank));
    }
}
