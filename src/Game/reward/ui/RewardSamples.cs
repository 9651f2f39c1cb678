using Blokari.Protocol;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>What the reward screens' showcase samples share: a payment region and a credited amount.</summary>
public static class RewardSamples
{
    /// <summary>The payment region of the reward screens' samples.</summary>
    public static readonly PaymentInfo Region = new()
    {
        region = "US", countryName = "United States", currency = "USD", unit = "$", rate = 10000, bigCash = 1000000, payment = ["PayPal"],
    };

    /// <summary>The credited amount the reward dialog shows.</summary>
    public const int Reward = 1500;

    /// <summary>Makes <see cref="Region"/> the player's region.</summary>
    public static void UseRegion() => PayRegionMgr.Instance.OnPaymentList(new[] { Region });
}
