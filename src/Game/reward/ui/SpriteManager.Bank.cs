using Blokari.Protocol;
using Vexel.Net;
using Vexel.UI;

namespace Vexel;

public sealed partial class SpriteManager
{
    private Action<object?>? _onPerformBank;
    private Action? _onPigFinish;

    /// <summary>Whether a piggy-bank collect has been sent and not answered yet.</summary>
    public bool IsWaitBankMsg => _pigListening;

    private bool _pigListening;

    /// <summary>
    /// Empties the piggy bank into the balance: the services' reply is shown in the reward dialog and its coins fly
    /// to the money counter, then <paramref name="onFinish"/> runs. A failed collect shows the network tip and
    /// leaves the bank as it was. <paramref name="pkg1"/> and <paramref name="from"/> are the library's and not used.
    /// </summary>
    public void ClaimRedPigReward(int pkg1, COIN_FROM from, Action? onFinish = null)
    {
        if (_pigListening) return;
        _onPerformBank ??= OnPerformBank;
        if (BlockManager.inst.SaveBankReward() is null)
        {
            ContextManagerEx.HintNetError();
            return;
        }
        _onPigFinish = onFinish;
        _pigListening = true;
        Message.AddListener(OPERATION.PERFORM_BANK, _onPerformBank);
        LoadingTipContext.Push(LoadingText);
    }

    private void OnPerformBank(object? payload)
    {
        Message.RemoveListener(OPERATION.PERFORM_BANK, _onPerformBank!);
        _pigListening = false;
        LoadingTipContext.Pop();
        var finish = _onPigFinish;
        _onPigFinish = null;
        if (payload is not BaseResponseInfo r)
        {
            ContextManagerEx.HintNetError();
            return;
        }
        // The bank's reward dialog shows whatever the last ad-paid reward chose.
        showRewardUI = true;
        const COIN_FROM bank = COIN_FROM.红包存钱罐;
        ShowGetReward(r.credit, bank, amount => ShowRewardFlyAnim(bank.ToString(), amount, finish));
    }
}
