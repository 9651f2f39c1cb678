using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The reward dialog: the coins the services have credited and what they are worth. The claim button (shown
/// 2 s after opening) and the close buttons all claim the amount; every amount is worth its money in the selected region.
/// </summary>
public sealed class GetRewardView : DialogBase
{
    public const float ClaimDelay = 2f;

    public COIN_FROM CoinFrom;
    public int rewardValue;
    public Action<int>? onClose;

    public Text? txtCoin;
    public Text? txtCash;
    public GameObject? objClaim;
    public GameObject? objEffect;
    public AnimatedButton? btnClaim;
    public LocalizedText? txtTitle;
    public int doubleCnt;

    private Timer? _claimTimer;
    private Action? _claim;

    public override void OnInit()
    {
        base.OnInit();
        _claim = OnClickClaim;
        btnClaim?.onClick.AddListener(_claim);
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        var c = (GetRewardContext)context;
        rewardValue = c.rewardValue;
        onClose = c.onClose;
        CoinFrom = c.CoinFrom;
        source = CoinFrom.ToString();
        txtTitle?.SetupTextID(source);
        if (objClaim is not null)
        {
            objClaim.SetActive(false);
            Timer.Cancel(_claimTimer);
            var claim = objClaim;
            _claimTimer = Timer.Register(ClaimDelay, () => claim.SetActive(true), autoDestroyOwner: this);
        }
        doubleCnt = 0;
        // Closing the reward dialog claims the amount, whichever button closes it.
        foreach (var button in new[] { mCloseBtn, mBottomCloseBtn })
        {
            if (button is null) continue;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(_claim!);
        }
        if (txtCoin is not null) txtCoin.text = "+" + rewardValue;
        if (txtCash is not null) txtCash.text = "=" + PayRegionMgr.Instance.GetCashCode() + " " + PelliqTools.GetCoinStr(rewardValue, true, false);
    }

    /// <summary>Claims the amount shown (once per showing) and closes.</summary>
    public void OnClickClaim()
    {
        var close = onClose;
        onClose = null;
        close?.Invoke(rewardValue);
        UIPopSelf();
    }

    public override void OnExitAnimateEnd(BaseContext context) => SetActive(false);
}
