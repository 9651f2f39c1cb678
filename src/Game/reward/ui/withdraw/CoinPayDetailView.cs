/*
 * Shows one payout, taken from the CoinPayDetailContext that opened the dialog. OnEnter copies the
 * record and the isDetail flag, and Refresh derives every text and mark from them, so it can be
 * run again after either changes. The status decides both the visible mark and the wording of the
 * time line.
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
    /// <summary>
    /// Matters for a finished payout only: true shows its time, false the same notice as a payout
    /// under review.
    /// </summary>
    public bool isDetail;

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        if (context is CoinPayDetailContext c)
        {
            netInfo = c.netInfo;
            isDetail = c.isDetail;
        }
        Refresh();
    }

    public void Refresh()
    {
        // Without a record the window stays as it was.
        if (netInfo is not { } info) return;
        icon?.UpdateIcon(info.payment);
        if (TextDesc is not null) TextDesc.text = info.desc ?? string.Empty;
        // The money is net of the fee while the coin line below shows the full amount: pay 1000
        // and tax 50 give 950 here and "-1000" there.
        if (TextRp is not null) TextRp.text = PayRegionMgr.Instance.GetMoneyStr(info.pay - info.tax, info.payment ?? string.Empty, true);
        if (TextCoin is not null) TextCoin.text = "-" + info.pay.ToString(CultureInfo.InvariantCulture) + " " + LangProxy.getText("text_coins");
        feeObj?.SetActive(info.tax > 0);
        if (TextFee is not null) TextFee.text = PayTexts.Fee(info.tax, info.payment);
        reviewMark?.SetActive(info.status == BaseConfig.STATUS_RED_REACH_ING);
        successMark?.SetActive(info.status == BaseConfig.STATUS_RED_REACH_FINISH);
        // Any status other than the two named ones counts as failed, as in the default case of the
        // time text below.
        failMark?.SetActive(info.status is not BaseConfig.STATUS_RED_REACH_ING and not BaseConfig.STATUS_RED_REACH_FINISH);
        if (TextTime is null) return;
        TextTime.supportRichText = true;
        // A finished payout with no time of its own falls back to the request time. The failure
        // text quotes the full amount, with no fee taken off.
        TextTime.text = info.status switch
        {
            BaseConfig.STATUS_RED_REACH_ING => PayTexts.InRed(LangProxy.getText("txt_onedayreceive")),
            // The same local time as the list shows.
            BaseConfig.STATUS_RED_REACH_FINISH => isDetail ? PayTexts.LocalTime(info.time > 0 ? info.time : info.requestTime)
                : PayTexts.InRed(LangProxy.getText("txt_onedayreceive")),
            _ => PayTexts.InRed(RedrawManager.Format(LangProxy.getText("txt_withdrawfailinfo"),
                Vexel.Device.StrategyManager.GetCurrencyValue(PayRegionMgr.Instance.GetCashCode(), (double)RedrawManager.MoneyOf(info.pay)))),
        };
    }
}
