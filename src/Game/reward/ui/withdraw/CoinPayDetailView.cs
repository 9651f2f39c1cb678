/*
 * Shows one payout in a dialog and keeps it current while the dialog is open. OnEnter takes the
 * record from the context, subscribes to the payout history message and draws; each history that
 * arrives then goes through OnHistory, which swaps in the record with the same desc and draws
 * again. Refresh is the one place that writes the parts, all from netInfo. OnExit and OnDestroy
 * both unsubscribe.
 */
using System.Globalization;
using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>One payout: channel, order number, money received, coins taken, fee, and its state with a mark.</summary>
public sealed class CoinPayDetailView : DialogBase
{
    public CashIcon? icon;
    public Text? TextDesc;
    public Text? TextRp;
    public Text? TextCoin;
    public GameObject? feeObj;
    public Text? TextFee;
    public Text? TextTime;
    public GameObject? reviewMark;
    public GameObject? successMark;
    public GameObject? failMark;

    public CoinPayHistoryInfo? netInfo;
    public bool isDetail;

    private Action<object?>? _onHistory;

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        if (context is CoinPayDetailContext c)
        {
            netInfo = c.netInfo;
            isDetail = c.isDetail;
        }
        _onHistory ??= OnHistory;
        // Removing first keeps a single subscription when the dialog is entered again without an
        // exit in between.
        Message.RemoveListener(OPERATION.REDPAY_HISTORY, _onHistory);
        Message.AddListener(OPERATION.REDPAY_HISTORY, _onHistory);
        Refresh();
    }

    public override void OnExit(BaseContext context)
    {
        if (_onHistory is not null) Message.RemoveListener(OPERATION.REDPAY_HISTORY, _onHistory);
        base.OnExit(context);
    }

    protected override void OnDestroy()
    {
        if (_onHistory is not null) Message.RemoveListener(OPERATION.REDPAY_HISTORY, _onHistory);
        base.OnDestroy();
    }

    // Every re-read of the history (the follow-up of payouts under review) brings this payout's outcome here too.
    private void OnHistory(object? payload)
    {
        // A payload of another type, a current record with a null desc or a history that lacks
        // this desc leaves the dialog as it was.
        if (payload is not IEnumerable<CoinPayHistoryInfo> history || netInfo?.desc is not { } desc) return;
        var fresh = history.FirstOrDefault(e => e is not null && e.desc == desc);
        if (fresh is null) return;
        netInfo = fresh;
        Refresh();
    }

    public void Refresh()
    {
        if (netInfo is not { } info) return;
        icon?.UpdateIcon(info.payment);
        if (TextDesc is not null) TextDesc.text = info.desc ?? string.Empty;
        // With pay 1000 and tax 50 this shows the money for 950 coins, while TextCoin below shows
        // the full 1000.
        if (TextRp is not null) TextRp.text = PayRegionMgr.Instance.GetMoneyStr(info.pay - info.tax, info.payment ?? string.Empty, true);
        // Any status other than under review or finished counts as refused; failMark and the
        // failure text below follow the same split.
        bool refused = info.status is not BaseConfig.STATUS_RED_REACH_ING and not BaseConfig.STATUS_RED_REACH_FINISH;
        string coins = info.pay.ToString(CultureInfo.InvariantCulture);
        // A refused payout gave its coins back: it reads as a refund, not as coins taken.
        if (TextCoin is not null) TextCoin.text = refused ? LangProxy.getText("txt_coins_refunded", "val", coins) : "-" + coins + " " + LangProxy.getText("text_coins");
        feeObj?.SetActive(info.tax > 0);
        if (TextFee is not null) TextFee.text = PayTexts.Fee(info.tax, info.payment);
        reviewMark?.SetActive(info.status == BaseConfig.STATUS_RED_REACH_ING);
        successMark?.SetActive(info.status == BaseConfig.STATUS_RED_REACH_FINISH);
        failMark?.SetActive(info.status is not BaseConfig.STATUS_RED_REACH_ING and not BaseConfig.STATUS_RED_REACH_FINISH);
        if (TextTime is null) return;
        TextTime.supportRichText = true;
        // A finished payout shows a time only if isDetail is set: its own time, or requestTime
        // when time is zero or negative. Otherwise it shows the same waiting text as one under
        // review.
        TextTime.text = info.status switch
        {
            BaseConfig.STATUS_RED_REACH_ING => PayTexts.InRed(LangProxy.getText("txt_onedayreceive")),
            // The same local time as the list shows.
            BaseConfig.STATUS_RED_REACH_FINISH => isDetail ? PayTexts.LocalTime(info.time > 0 ? info.time : info.requestTime)
                : PayTexts.InRed(LangProxy.getText("txt_onedayreceive")),
            _ => PayTexts.InRed(TakeOutModel.FailureText(info)),
        };
    }
}
