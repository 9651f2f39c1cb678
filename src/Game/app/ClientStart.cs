using System.Collections;
using System.Text.Json;
using Blokari.Engine;
using Vexel;
using Vexel.Analytics;
using Vexel.Config;
using Vexel.Net;

namespace Blokari;

/// <summary>
/// The backend half of the start path, run as a routine beside the game screen so the first frame never waits:
/// the services (embedded, a server, or off), the remote configuration, the backend client, analytics, login.
/// Every wait has a time-out with a logged fallback; without services the puzzle plays alone.
/// </summary>
public static class ClientStart
{
    public const float ServicesStartTimeoutSeconds = 30f;
    public const string AttributionUrlSetting = "Attribution:Url";

    public static IEnumerator Run(BackendStart backend, Task servicesStarted)
    {
        float deadline = Time.unscaledTime + ServicesStartTimeoutSeconds;
        while (!servicesStarted.IsCompleted && Time.unscaledTime < deadline) yield return null;
        if (backend.IsOff) GameLog.Log("ClientStart: Backend:Url is off; the game plays without the reward economy");
        else if (!servicesStarted.IsCompleted) GameLog.Error($"ClientStart: the embedded services did not start within {ServicesStartTimeoutSeconds} s; the game plays without the reward economy");
        else if (backend.Failure is { } failure) GameLog.Error("ClientStart: the embedded services failed to start: " + failure + "; the game plays without the reward economy");
        else GameLog.Log("ClientStart: reward services at " + backend.BaseUrl);
        backend.Apply();

        bool fetched = false;
        ProductManager.Instance?.GetRemoteConfig(() => fetched = true);
        while (!fetched) yield return null;

        BlockManager.inst.Init(true, Vexel.Config.PelliqConfig.ToJson(), null, null);
        if (BlockManager.inst.isWorking())
        {
            ThirdSDK.Instance?.Init(KeyConfigFor(backend.BaseUrl), ThirdConfigJson(), BlockManager.inst.GetPelliqDataJson(), null, PrefsHelper.SendGameData);
            BlockManager.inst.Login();
            string? attribution = GameSettings.Get(AttributionUrlSetting);
            AttributionSDK.Instance.ServiceUrl = string.IsNullOrWhiteSpace(attribution) ? backend.BaseUrl : attribution;
            if (GameData.IsRealUser == 1) AttributionSDK.Instance.GetVexelSecurit();
        }
    }

    /// <summary>The key configuration with the ingest at the services unless a setting names another receiver.</summary>
    private static string? KeyConfigFor(string? servicesUrl)
    {
        string? text = LocalCfgManager.GetSingleton().GetConfigCfg();
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(servicesUrl)) return text;
        try
        {
            var define = JsonSerializer.Deserialize<ThirdDefine>(text, ConfigJson.Options) ?? new ThirdDefine();
            if (string.IsNullOrWhiteSpace(define.HOSTED_URL)) define.HOSTED_URL = servicesUrl;
            return JsonSerializer.Serialize(define, ConfigJson.Options);
        }
        catch (JsonException e)
        {
            GameLog.Error("ClientStart: the key configuration cannot be read: " + e.Message);
            return text;
        }
    }

    private static string ThirdConfigJson() => JsonSerializer.Serialize(ProductManager.Config.thirdConfig ?? new ThirdConfig(), ConfigJson.Options);
}
