using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Ads;
using Vexel.Analytics;
using Vexel.Net;
using AD_TYPE = Vexel.UI.AnimatedButton.AD_TYPE;

namespace Vexel.UI;

/// <summary>
/// The red-packet dialog: an unopened red packet with a teaser amount rolling in, and a claim button that plays
/// a rewarded video. Closing it without claiming plays an interstitial instead (which may pay a reward too).
/// </summary>
public sealed class RedRewardView : DialogBase
{
    public const int TeaserMin = 20000000, TeaserMax = 25000000;
    public const string DailyFirstClick = "RED_DailyFirst_Click";

    public RedRewardContext? _context;
    public NumberChange? txtNumber;
    public AnimatedButton? btnClaim;
    public bool isClickAd;
    public bool isClaim;

    private readonly Random _random = new();

    public override void OnInit()
    {
        base.OnInit();
        btnClaim?.onClick.AddListener(OnClaimClick);
        btnClaim?.SetAdType(AD_TYPE.激励视频);
        // The button only wears the video badge; the claim shows the video itself.
        if (btnClaim is not null) btnClaim.needAd = false;
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        var controller = SpriteManager.Instance!;
        controller.isShowingReward = true;
        isClickAd = false;
        _context = (RedRewardContext)context;
        source = _context.coinFrom.ToString();
        mBottomCloseBtn?.gameObject.SetActive(_context.coinFrom is COIN_FROM.过关红包 or COIN_FROM.气泡红包);
        double coinValue = BlockManager.inst.COIN_VALUE;
        if (coinValue > 0) txtNumber?.RandomText(Math.Truncate(_random.Next(TeaserMin, TeaserMax) / coinValue));
        var ads = AdManager.Instance;
        if (!ads.isVideoReady()) ads.loadVideo(source);
    }

    public void OnClaimClick()
    {
        if (_context is not { } context) return;
        if (context.coinFrom == COIN_FROM.每日红包) AnalyticsTool.inst.EventBuild(DailyFirstClick, []);
        var controller = SpriteManager.Instance!;
        controller.ShowReward(context.coinFrom, () =>
        {
            // Shown and flown, or failed: either way the packet is over.
            controller.isShowingReward = false;
            context.onRewardFinish?.Invoke(true);
        }, rewarded =>
        {
            if (!rewarded) return;
            isClickAd = true;
            UIPopSelf();
        }, context.isNeedWatchAD, true, AD_TYPE.激励视频);
    }

    public override void OnExitAnimateEnd(BaseContext context)
    {
        SetActive(false);
        if (isClickAd || _context is not { } red) return;
        var controller = SpriteManager.Instance!;
        if (red.isNeedWatchAD)
        {
            controller.ShowReward(COIN_FROM.关红包插屏, () => red.onRewardFinish?.Invoke(true), rewarded =>
            {
                if (rewarded) return;
                controller.isShowingReward = false;
                red.onRewardFinish?.Invoke(false);
            }, red.isNeedWatchAD, false, AD_TYPE.插屏);
        }
        else
        {
            // Closed without claiming and without an ad to play: the packet ends, and its caller goes on.
            red.onRewardFinish?.Invoke(false);
        }
        controller.isShowingReward = false;
    }
}
