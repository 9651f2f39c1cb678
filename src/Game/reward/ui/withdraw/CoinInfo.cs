using System.Globalization;
using Blokari.Engine;
using Blokari.Engine.UI;
using Vexel.Net;

namespace Vexel.UI;

/// <summary>The balance panel: the coins and what they are worth in the region's money; its button opens the coin history.</summary>
public sealed class CoinInfo : Behaviour
{
    public Text? txtCoinTotal;
    public Text? txtCoinRmb;
    public Button? btnHistory;

    public string rmbFormat = "{0}";

    private Action<object?>? _onItem;
    private Action<object?>? _onRefresh;

    protected override void OnEnable()
    {
        _onItem ??= p => { if (p is MsgItemUpdate { itemType: ItemType.Coin }) Refresh(); };
        _onRefresh ??= _ => Refresh();
        Message.AddListener(MsgType.ITEM_CHANGE, _onItem);
        Message.AddListener(Vexel.Net.MsgType.NOTIFY_UI_REFRESH, _onRefresh);
        // A change of region changes the money sign and the coin rate: the panel follows it as the counters do.
        Message.AddListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _onRefresh);
        Message.AddListener(MsgType.ON_RED_REFRESH_AMOUNT, _onRefresh);
        Refresh();
    }

    // Templates set the fields after adding the component (and a copy's fields only after its components were
    // enabled): the first frame wires the button and fills the texts.
    protected override void Start()
    {
        btnHistory?.onClick.AddListener(OpenCoinHistory);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_onItem is not null) Message.RemoveListener(MsgType.ITEM_CHANGE, _onItem);
        if (_onRefresh is null) return;
        Message.RemoveListener(Vexel.Net.MsgType.NOTIFY_UI_REFRESH, _onRefresh);
        Message.RemoveListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _onRefresh);
        Message.RemoveListener(MsgType.ON_RED_REFRESH_AMOUNT, _onRefresh);
    }

    public void Refresh()
    {
        int coins = BlockManager.inst.UserData.totalCoin;
        rmbFormat = Vexel.Payment.PayRegionMgr.Instance.GetCashCode() + " {0}";
        if (txtCoinTotal is not null) txtCoinTotal.text = coins.ToString(CultureInfo.InvariantCulture);
        if (txtCoinRmb is not null) txtCoinRmb.text = string.Format(CultureInfo.InvariantCulture, rmbFormat, Vexel.Payment.PelliqTools.GetCoinStr(coins, true, false));
    }

    /// <summary>Opens the coin history: where the coins came from.</summary>
    public void OpenCoinHistory() => CoinHistoryContext.Push();
}
