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
