using Blokari.Protocol;

namespace Vexel.UI;

public partial class GetRewardContext
{
    static GetRewardContext() => GetRewardViewTemplate.Register();

    /// <summary>Shows <paramref name="rewardValue"/> credited coins; <paramref name="onClose"/> gets the amount finally claimed.</summary>
    public static void Push(COIN_FROM coinFrom, int rewardValue, Action<int>? onClose)
        => ContextManager.PushContext(new GetRewardContext { CoinFrom = coinFrom, rewardValue = rewardValue, onClose = onClose });
}

public partial class BigCashContext
{
    static BigCashContext() => BigCashViewTemplate.Register();
}

public partial class RedMainContent
{
    public static void Push() => ContextManager.PushContext(new RedMainContent());
}

public partial class FlyContext
{
    internal static readonly Blokari.Engine.Resources.Template Template = FlyViewTemplate.Register();
}

public partial class RedRewardContext
{
    static RedRewardContext() => RedRewardViewTemplate.Register();

    /// <summary>
    /// A red packet for <paramref name="coinFrom"/>: with rewards inactive it ends at once (<paramref name="onRewardFinish"/>
    /// with true); with <paramref name="hasUI"/> the red-packet dialog opens; otherwise the reward is paid for and credited directly.
    /// </summary>
    public static void Push(COIN_FROM coinFrom, string title, bool hasUI, Action<bool>? onRewardFinish, bool isNeedWatchAD, UIType uIType)
    {
        if (!SpriteManager.IsRedPacketWorking())
        {
            onRewardFinish?.Invoke(true);
            return;
        }
        if (hasUI)
        {
            ContextManager.PushContext(new RedRewardContext(uIType)
            {
                coinFrom = coinFrom, title = title, onRewardFinish = onRewardFinish, isNeedWatchAD = isNeedWatchAD,
            });
            return;
        }
        // An ad that fails or is skipped ends the packet too, so the caller never waits for a credit that will not come;
        // a credit that fails ends it as not rewarded (the sign-in then stays claimable).
        SpriteManager.Instance?.ShowReward(coinFrom, () => onRewardFinish?.Invoke(SpriteManager.Instance.lastClaimCredited), rewarded =>
        {
            if (!rewarded) onRewardFinish?.Invoke(false);
        }, isNeedWatchAD, true, AnimatedButton.AD_TYPE.激励视频);
    }
}
