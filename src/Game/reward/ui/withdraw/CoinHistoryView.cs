/*
 * Fetches the coin credits and lists them. OnEnter empties the list, pushes a loading tip and
 * starts the query; OnHistory receives the answer, removes the tip and either reports failure or
 * passes the records to Show. Show rebuilds the list from scratch, with CoinHistoryItem.SetInfo
 * filling each row.
 */
using System.Globalization;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Net;

namespace Vexel.UI;

/// <summary>Where the coins came from: one line per credit, the last record received on top, then a closing hint.</summary>
public sealed class CoinHistoryView : DialogBase
{
    public RectTransform? content;
    public Template? itemTemplate;
    public Template? hintTemplate;

    public override void OnEnter(BaseContext context)
    {
        // Cleared before the enter is announced, so that what is shown on entering stays.
        Clear();
        base.OnEnter(context);
        // Without a working BlockManager no query starts and no loading tip is pushed, so there is
        // none to pop later.
        if (!BlockManager.inst.isWorking()) return;
        LoadingTipContext.Push(Vexel.Payment.RedrawManager.LoadingText);
        BlockManager.inst.QueryCoinHistory(OnHistory);
    }

    private void OnHistory(CoinHistoryInfo[]? records)
    {
        // Popped before the result is examined, so that failure and success both remove the tip
        // pushed in OnEnter.
        LoadingTipContext.Pop();
        // Null means the query failed; an empty array goes on to Show and yields just the hint.
        if (records is null)
        {
            ContextManagerEx.PushTip("txt_coin_history_failed");
            return;
        }
        Show(records);
    }

    public void Show(IEnumerable<CoinHistoryInfo> records)
    {
        Clear();
        if (content is null || itemTemplate is null) return;
        foreach (var record in records)
        {
            if (record is null) continue;
            var go = itemTemplate.Instantiate(World, content, worldPositionStays: false);
            // Moving each new row to the top reverses the input: records A, B, C appear as C, B,
            // A.
            go.transform.SetAsFirstSibling();
            go.GetComponent<CoinHistoryItem>()!.SetInfo(record);
        }
        // Added after the loop and not moved, so it stays below the rows.
        if (hintTemplate is not null) hintTemplate.Instantiate(World, content, worldPositionStays: false);
    }

    private void Clear()
    {
        if (content is not null) WithdrawLayout.ClearChildren(content);
    }
}

/// <summary>One credit: its source, its local time and the coins.</summary>
public sealed class CoinHistoryItem : Behaviour
{
    public Text? txtFrom;
    public Text? txtTime;
    public Text? txtValue;
    public CoinHistoryInfo? info;

    public void SetInfo(CoinHistoryInfo record)
    {
        info = record;
        // The source number becomes part of the text key: 3 looks up "COIN_FROM_3".
        if (txtFrom is not null) txtFrom.text = LangProxy.getText("COIN_FROM_" + record.from.ToString(CultureInfo.InvariantCulture));
        if (txtTime is not null) txtTime.text = PayTexts.LocalTime(record.time);
        if (txtValue is not null) txtValue.text = "+" + record.coin.ToString(CultureInfo.InvariantCulture);
    }
}
