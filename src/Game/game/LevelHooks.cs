using Vexel;

namespace Blokari.Core;

/// <summary>
/// What the level flow calls in the reward, ad and attribution managers. Each manager installs its member when
/// it starts; without them the reward economy is off (<see cref="BoardHooks.IsRedPacketWorking"/>) and none of
/// these is reached on the paths a player can take.
/// </summary>
public static class LevelHooks
{
    static LevelHooks() => ProcessStatics.Register(Reset);

    /// <summary>
    /// The red-packet controller's <c>ShowReward</c> for the interstitial after a level (source, reward-finish,
    /// ad-close with "rewarded"), with ad watching required and no reward dialog.
    /// </summary>
    public static Action<Blokari.Protocol.COIN_FROM, Action, Action<bool>>? ShowInterstitialReward;

    /// <summary>The red-packet controller's <c>isShowingReward</c>.</summary>
    public static Func<bool> IsShowingReward = NotShowing;

    /// <summary>The ad manager's <c>OnPassLevel</c>, which paces the interstitials.</summary>
    public static Action? OnPassLevel;

    /// <summary>The attribution wrapper's security request, run once a newcomer has finished the tutorial.</summary>
    public static Action? AttributionSecurityRequest;

    internal static void Reset()
    {
        ShowInterstitialReward = null;
        IsShowingReward = NotShowing;
        OnPassLevel = null;
        AttributionSecurityRequest = null;
    }

    private static bool NotShowing() => false;
}
