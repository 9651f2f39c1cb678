/*
 * Fetches the payout history, lists one row per record and filters the list by status. OnEnter
 * clears the old rows, wires the filter toggles once, subscribes and asks TakeOutModel for the
 * history; the answer reaches OnHistory, which hands the records to Show. Show instantiates a
 * CoinPayHistoryItem for each record, and ApplyFilter then only switches rows on or off, so a
 * change of filter needs no new request. A click on a row opens the detail dialog with its record.
 */
using System.Globalization;
using Blokari.Engine;
using Blokari.Engine.Input;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The payout history, newest first as the services send it, with a status filter: the toggle named 0 shows all,
/// 1 under review, 2 paid, 3 refused. Each payout opens its detail.
/// </summary>
public sealed class CoinPayHistoryView : DialogBase
{
    public RectTransform? content;
    public Template? itemTemplate;
    public Toggle[] filters = [];
    public Text? txtEmpty;

    public readonly List<CoinPayHistoryItem> items = new();
    public int filter;
    private Action<object?>? _onHistory;
    private bool _wired;

    public override void OnEnter(BaseContext context)
    {
        // Cleared before the enter is announced, so that what is shown on entering stays.
        Clear();
        StopListening();
        base.OnEnter(context);
        // The dialog can be entered more than once, and a second round of listeners would run the
        // filter twice per switch.
        if (!_wired)
        {
            _wired = true;
            foreach (var toggle in filters)
            {
                var t = toggle;
                t.onValueChanged.AddListener(on => { if (on) OnStatusFilter(t); });
            }
        }
        // When BlockManager is not working no request is sent: the rows at hand are filtered, and
        // with none the empty text appears.
        if (!Vexel.Net.BlockManager.inst.isWorking())
        {
            ApplyFilter();
            return;
        }
        // Subscription and loading tip come before the request, so that OnHistory is in place and
        // has a tip to pop even if the answer comes back at once.
        _onHistory = OnHistory;
        Message.AddListener(OPERATION.REDPAY_HISTORY, _onHistory);
        LoadingTipContext.Push(RedrawManager.LoadingText);
        TakeOutModel.Instance.DoGetHistory(false);
    }

    public override void OnExit(BaseContext context)
    {
        StopListening();
        base.OnExit(context);
    }

    protected override void Update()
    {
        base.Update();
        if (hasEntered && BackKey.Take()) UIPopSelf();
    }

    private void OnHistory(object? payload)
    {
        LoadingTipContext.Pop();
        // One answer per request: later histories on the same message do not rebuild the list
        // until the dialog is entered again.
        StopListening();
        if (payload is IEnumerable<CoinPayHistoryInfo> records) Show(records.Where(r => r is not null).ToList());
        else ContextManagerEx.PushTip("txt_redraw_history_failed");
    }

    /// <summary>The records in the order received, first at the top, under the current filter.</summary>
    public void Show(IReadOnlyList<CoinPayHistoryInfo> records)
    {
        // Rows are cleared before the check, so a view without content or template ends up with an
        // empty items list.
        Clear();
        if (content is null || itemTemplate is null) return;
        foreach (var record in records)
        {
            var item = itemTemplate.Instantiate(World, content, worldPositionStays: false).GetComponent<CoinPayHistoryItem>()!;
            item.SetInfo(record);
            items.Add(item);
        }
        ApplyFilter();
    }

    /// <summary>A filter toggle switched on: its name is the status shown (0 for all).</summary>
    public void OnStatusFilter(Toggle toggle)
    {
        if (!int.TryParse(toggle.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out filter)) filter = 0;
        ApplyFilter();
    }

    private void ApplyFilter()
    {
        int shown = 0;
        foreach (var item in items)
        {
            // A toggle named 2 keeps the rows whose status is 2; a row without info passes only
            // under 0.
            bool show = filter == 0 || item.info?.status == filter;
            item.gameObject.SetActive(show);
            if (show) shown++;
        }
        txtEmpty?.gameObject.SetActive(shown == 0);
    }

    private void Clear()
    {
        if (content is not null) WithdrawLayout.ClearChildren(content);
        items.Clear();
    }

    private void StopListening()
    {
        if (_onHistory is null) return;
        Message.RemoveListener(OPERATION.REDPAY_HISTORY, _onHistory);
        _onHistory = null;
    }
}

/// <summary>One payout in the history: the money received (after the fee), the order number, the status and its time.</summary>
public sealed class CoinPayHistoryItem : Behaviour
{
    public Text? TextCash;
    public Text? TextOrder;
    public Text? TextStatus;
    public Text? TextTime;
    public CashIcon? icon;
    public Button? button;
    public string CashTemplate = "{0}";
    public string TexTemplate = " ({0})";
    public CoinPayHistoryInfo? info;

    public void SetInfo(CoinPayHistoryInfo record)
    {
        // info is null only until the first record is set, so the click is wired once however
        // often the row is refilled.
        if (info is null) button?.onClick.AddListener(OnClick);
        info = record;
        string cash = string.Format(CultureInfo.InvariantCulture, CashTemplate, PayRegionMgr.Instance.GetMoneyStr(record.pay - record.tax, record.payment ?? string.Empty, true));
        // For pay 1000 and tax 50 the text is the money for 950 coins, then the fee in brackets
        // through TexTemplate; without a fee the brackets are left out.
        if (record.tax > 0) cash += string.Format(CultureInfo.InvariantCulture, TexTemplate, PayTexts.Fee(record.tax, record.payment));
        if (TextCash is not null) TextCash.text = cash;
        if (TextOrder is not null) TextOrder.text = record.desc ?? string.Empty;
        icon?.UpdateIcon(record.payment);
        if (TextStatus is not null)
        {
            TextStatus.supportRichText = true;
            TextStatus.text = PayTexts.Status(record);
        }
        if (TextTime is not null)
        {
            TextTime.supportRichText = true;
            TextTime.text = record.status == BaseConfig.STATUS_RED_REACH_ING
                ? PayTexts.InRed(LangProxy.getText("txt_onedayreceive")) : PayTexts.LocalTime(record.time);
        }
    }

    public void OnClick()
    {
        if (info is not null) CoinPayDetailContext.Push(info, true);
    }
}
