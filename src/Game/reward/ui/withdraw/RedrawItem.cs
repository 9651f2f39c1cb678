using System.Globalization;
using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Net;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// One withdrawal slot of a channel: its amount in money and coins, its fee and payouts left; the custom-amount
/// slot has an input for the money value (at most two decimals) with a hint that says what is wrong with it.
/// </summary>
public sealed class RedrawItem : Behaviour
{
    public Toggle? toggle;
    public Text? txtCoin;
    public Text? txtCash;
    public Text? txtInfo;
    public GameObject? feeGroup;
    public Text? txtFee;
    public GameObject? countGroup;
    public Text? txtCount;
    public InputField? input;
    public Button? btnAll;

    public string payment = string.Empty;
    public ResRedPayCntInfo? slot;

    private string _accepted = string.Empty;
    private Action<object?>? _onRedrawUi;

    public bool IsCustom => slot?.amount == -1;

    private bool _wired;

    // Templates set the fields after adding the component, so the listeners are added on the first fill.
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        toggle?.onValueChanged.AddListener(OnToggleChange);
        btnAll?.onClick.AddListener(OnClickWithdrawAll);
        if (input is null) return;
        input.onValueChanged.AddListener(OnValueChange);
        input.onEndEdit.AddListener(_ => CheckAmount());
        input.onSubmit.AddListener(_ => CheckAmount());
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    public void SetInfo(string payment, ResRedPayCntInfo slot)
    {
        Wire();
        this.payment = payment;
        this.slot = slot;
        RefreshInfo();
    }

    public void RefreshInfo()
    {
        if (slot is null) return;
        long fee = RedrawManager.FeeCoins(slot, Math.Max(0, slot.amount));
        feeGroup?.SetActive(fee > 0);
        if (txtFee is not null) txtFee.text = PayTexts.Fee(fee, payment);
        if (txtCoin is not null) txtCoin.text = IsCustom ? string.Empty : slot.amount.ToString(CultureInfo.InvariantCulture);
        if (txtCash is not null) txtCash.text = IsCustom ? PayRegionMgr.Instance.GetCashCode() : PayTexts.Money(slot.amount);
        if (countGroup is not null)
        {
            countGroup.SetActive(slot.max > 0);
            if (txtCount is not null)
                txtCount.text = slot.max == 1 ? LangProxy.getText("txt_onceaday")
                    : string.Format(CultureInfo.InvariantCulture, LangProxy.getText("txt_timesleft"),
                        slot.last < slot.max ? slot.last + "/" + slot.max : slot.max.ToString(CultureInfo.InvariantCulture));
        }
        if (txtInfo is not null) txtInfo.text = LangProxy.getText("txt_custom_hint");
    }

    /// <summary>Refuses a third decimal and a second point: the input keeps the last text it accepted.</summary>
    public void OnValueChange(string text)
    {
        if (input is null) return;
        if (IsAcceptable(text)) _accepted = text;
        else input.SetTextWithoutNotify(_accepted);
    }

    /// <summary>Digits with at most one point and at most two digits after it.</summary>
    public static bool IsAcceptable(string text)
    {
        int point = text.IndexOf('.');
        if (point >= 0 && (text.IndexOf('.', point + 1) >= 0 || text.Length - point - 1 > 2)) return false;
        foreach (char c in text)
            if (c != '.' && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>The typed amount in whole coins (money × coin value, truncated); none when it is no number.</summary>
    public long? TypedCoins()
    {
        if (input is null || !decimal.TryParse(input.text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal money)) return null;
        double rate = BlockManager.inst.COIN_VALUE;
        if (!(rate > 0) || !double.IsFinite(rate)) return null;
        decimal coins = decimal.Truncate(money * (decimal)rate);
        return coins > long.MaxValue ? long.MaxValue : (long)coins;
    }

    /// <summary>The hint under the custom amount: above the balance, below the slot's minimum, or the plain hint.</summary>
    public void CheckAmount()
    {
        if (txtInfo is null || slot is null || TypedCoins() is not { } coins) return;
        txtInfo.supportRichText = true;
        if (coins > BlockManager.inst.UserData.totalCoin)
            txtInfo.text = PayTexts.InRed(LangProxy.getText("txt_balance_not_enough"));
        else if (coins < slot.limit)
            txtInfo.text = PayTexts.InRed(LangProxy.getText("txt_custom_limit", "val", PayTexts.Money(slot.limit)));
        else txtInfo.text = LangProxy.getText("txt_custom_hint");
    }

    /// <summary>The whole balance as money with at most two decimals, checked like a typed amount.</summary>
    public void OnClickWithdrawAll()
    {
        if (input is null) return;
        double rate = BlockManager.inst.COIN_VALUE;
        string all = rate > 0 ? PelliqTools.GetMoneyString(BlockManager.inst.UserData.totalCoin / rate * 100d, true, false, 2) : string.Empty;
        _accepted = all;
        input.SetTextWithoutNotify(all);
        CheckAmount();
    }

    public void OnToggleChange(bool isOn)
    {
        if (input is null) return;
        if (isOn) input.ActivateInputField();
        else input.DeactivateInputField();
    }

    /// <summary>Starts a withdrawal of this slot; the custom slot only with a number at or above its minimum.</summary>
    public void RedrawClick()
    {
        if (slot is null) return;
        long coins = slot.amount;
        if (IsCustom)
        {
            if (TypedCoins() is not { } typed || typed < slot.limit)
            {
                CheckAmount();
                return;
            }
            coins = typed;
        }
        StopListening();
        _onRedrawUi = _ =>
        {
            RefreshInfo();
            if (input is not null) input.ActivateInputField();
            StopListening();
        };
        Message.AddListener(MsgType.UPDATE_REDRAW_UI, _onRedrawUi);
        RedrawManager.Instance.RedrawCash(payment, coins, RedrawManager.FeeCoins(slot, coins), IsCustom);
    }

    private void StopListening()
    {
        if (_onRedrawUi is null) return;
        Message.RemoveListener(MsgType.UPDATE_REDRAW_UI, _onRedrawUi);
        _onRedrawUi = null;
    }
}
