using Blokari.NativeDesktop.Ads;

namespace Vexel.Ads;

/// <summary>
/// The proxy the native network calls on its own thread. It parses the ad info and hands each event to its
/// client on the main thread, so that the clients, the ad manager and every caller's callback run there.
/// </summary>
public sealed class ADListener(IAdListener client) : IVxAdListener
{
    public void OnAdGroupLoadStart(string listName, string unitId) => ToMain(() => client.OnAdGroupLoadStart(listName, unitId));
    public void OnAdLoad(string listName, string unitId, string adInfo) => ToMain(() => client.OnAdLoad(listName, unitId, AdJson.Parse(adInfo)));
    public void OnAdFail(string listName, string unitId, string errorMsg) => ToMain(() => client.OnAdFail(listName, unitId, errorMsg));
    public void OnAdImpression(string listName, string unitId, string adInfo) => ToMain(() => client.OnAdImpression(listName, unitId, AdJson.Parse(adInfo)));
    public void OnAdImpressionFaild(string listName, string unitId, string adInfo, string errorMsg)
        => ToMain(() => client.OnAdImpressionFaild(listName, unitId, AdJson.Parse(adInfo), errorMsg));
    public void OnAdClick(string listName, string unitId, string adInfo) => ToMain(() => client.OnAdClick(listName, unitId, AdJson.Parse(adInfo)));
    public void OnAdClose(string listName, string unitId, string adInfo, bool isRewarded)
        => ToMain(() => client.OnAdClose(listName, unitId, AdJson.Parse(adInfo), isRewarded));
    public void OnReward(string listName, string unitId, string adInfo) => ToMain(() => client.OnReward(listName, unitId, AdJson.Parse(adInfo)));

    private static void ToMain(Action action) => Loom.QueueOnMainThread(action);
}

/// <summary>The native network's answer to initialisation, brought to the main thread.</summary>
public sealed class InitListener(Action<bool>? onInited) : IInitListener
{
    public void OnInited(bool success) => Loom.QueueOnMainThread(() =>
    {
        GameLog.Log("InitListener OnInit:" + success);
        onInited?.Invoke(success);
    });
}
