namespace Vexel.Ads;

/// <summary>Ad kinds; the native side receives them by name.</summary>
public enum VxAdType
{
    Interstitial = 0,
    Reward = 1,
    AppOpen = 2,
    Banner = 3,
    MREC = 4,
    InterstitialNative = 5,
    NONE = 6,
    MREC_Main = 7,
    MREC_Lang = 8,
}

/// <summary>Native card layouts, passed by name in <see cref="CustomData.customData"/>.</summary>
public enum NativeAdUIType
{
    mrec_lang = 0,
    mrec_mini_dark = 1,
}

/// <summary>Sent as JSON with every load.</summary>
public sealed class CustomData
{
    public string userId = "";
    public string customData = "";
}

/// <summary>The ad description the native side attaches to its events; its text form is its JSON.</summary>
public sealed class AdReportInfo
{
    public string adgroup_name = "";
    public string adnode_name = "";
    public string countryCode = "";
    public string adUnitId = "";
    public string adFormat = "";
    public double vl_revenue;
    public string networkName = "";
    public int network_firm_id;
    public string networkplacement = "";
    public string mediation = "";
    public int vl_mediation;
    public string custom_data = "";
    /// <summary>A watched view's impression when the ad server gave no receipt at its close.</summary>
    public string pending_impression = "";

    public override string ToString() => System.Text.Json.JsonSerializer.Serialize(this, AdJson.Options);
}

internal static class AdJson
{
    public static readonly System.Text.Json.JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>The ad info of a native event; an empty record when the text is not one.</summary>
    public static AdReportInfo Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new AdReportInfo();
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<AdReportInfo>(json, Options) ?? new AdReportInfo();
        }
        catch (System.Text.Json.JsonException)
        {
            return new AdReportInfo();
        }
    }
}
