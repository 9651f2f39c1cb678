using Vexel.Config;

namespace Blokari.DataGen;

/// <summary>
/// The shipped "product" record: every field at its default, with the records that default to absent
/// written as empty records, which every reader treats the same as absent, so that the file shows each key.
/// </summary>
internal static class ShippedProduct
{
    public static ProductConfig Create() => new()
    {
        attributionConfig = new AttributionConfig(),
        AdConfigDic = new OrderedDictionary<float, AdConfig>(),
        gameConfig = new GameConfig(),
        crossAppConfig = new CrossApps(),
        thirdConfig = new ThirdConfig { hostedAnalyticsConfig = new HostedAnalyticsConfig { HOSTED_REPORT_EVENTS = [] } },
        versionConfig = new NewVersionConfig(),
        businessConfig = new BusinessConfig(),
    };
}
