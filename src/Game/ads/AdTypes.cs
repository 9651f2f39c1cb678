namespace Vexel.Ads;

/// <summary>The kind of a closed ad, stamped into <see cref="AdPriceInfo"/>.</summary>
public enum AdType
{
    Reward = 0,
    IntNormal = 1,
    AppOpen = 2,
}

/// <summary>Advertising messages on the bus.</summary>
public enum AdMsgType
{
    /// <summary>No payload.</summary>
    BannerAdClicked = 0,
    /// <summary>Payload: the revenue as a double.</summary>
    AddRevenue = 1,
    /// <summary>No payload.</summary>
    InterstitialAdClicked = 2,
}

/// <summary>
/// What a closed ad hands to its caller, for the reward backend: the network, the placement, the ad's sign (the
/// network's signed receipt for a completed view), its price, kind and mediation.
/// </summary>
public sealed class AdPriceInfo
{
    public int platform;
    public string adkey = "";
    public string sign = "";
    public double price;
    public int adtype;
    public int mediation;
    /// <summary>A watched view whose receipt the ad server has not given yet (it did not answer at the close); else empty.</summary>
    public string pendingImpression = "";

    /// <summary>The view was watched but its receipt is still to be asked for (<see cref="VxApi.RedeemReceipt"/>).</summary>
    public bool NeedsReceipt => pendingImpression.Length > 0;

    public static AdPriceInfo From(AdReportInfo info, AdType type) => new()
    {
        platform = info.network_firm_id,
        adkey = info.networkplacement,
        sign = info.custom_data,
        price = info.vl_revenue,
        adtype = (int)type,
        mediation = info.vl_mediation,
        pendingImpression = info.pending_impression,
    };
}
