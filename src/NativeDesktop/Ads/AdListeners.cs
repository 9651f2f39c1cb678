namespace Blokari.NativeDesktop.Ads;

/// <summary>
/// What the ad network tells the game about one ad type, on the network's own thread. <c>adInfo</c> is the ad's
/// report record as JSON; <c>listName</c> and <c>unitId</c> name the mediation group and the ad unit.
/// </summary>
public interface IVxAdListener
{
    void OnAdGroupLoadStart(string listName, string unitId);
    void OnAdLoad(string listName, string unitId, string adInfo);
    void OnAdFail(string listName, string unitId, string errorMsg);
    void OnAdImpression(string listName, string unitId, string adInfo);
    void OnAdImpressionFaild(string listName, string unitId, string adInfo, string errorMsg);
    void OnAdClick(string listName, string unitId, string adInfo);
    void OnAdClose(string listName, string unitId, string adInfo, bool isRewarded);
    void OnReward(string listName, string unitId, string adInfo);
}

/// <summary>The network's answer to initialisation, once, on its thread.</summary>
public interface IInitListener
{
    void OnInited(bool success);
}
