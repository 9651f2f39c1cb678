using System.Text.Json.Nodes;

namespace Vexel.Config;

/// <summary>
/// The reward backend client's configuration as built into the app; its JSON is handed to the client
/// at launch. Only the backend's base address comes from the settings ("Backend:Url").
/// </summary>
public static class PelliqConfig
{
    public const string RootUrlSetting = "Backend:Url";

    public const int EcpmGetErrCoin = 3;
    public const bool hasWx30cent = true;
    public const int MaxFreeCashCnt = 3;
    public const int FreeCashTimeDt = 120;
    public const int RedrawDayLimitMax = int.MaxValue;
    public const int rewardInLimitedMode = 2;
    public const double COIN_VALUE = 100.0;
    public const string channel = "quibly";
    public const string tokenPix = "";
    public const bool tokenUsePix = false;

    private static string? _rootUrl;

    static PelliqConfig() => ProcessStatics.Register(() => _rootUrl = null);

    /// <summary>
    /// The backend's base address (ending with "/"): the setting, unless the shell set another one at
    /// start-up (the embedded services' address); the empty text when there is none.
    /// </summary>
    public static string rootUrl
    {
        get => _rootUrl ??= GameSettings.Get(RootUrlSetting) ?? string.Empty;
        set => _rootUrl = value;
    }

    /// <summary>The record as the backend client reads it.</summary>
    public static string ToJson() => new JsonObject
    {
        [nameof(EcpmGetErrCoin)] = EcpmGetErrCoin,
        [nameof(hasWx30cent)] = hasWx30cent,
        [nameof(MaxFreeCashCnt)] = MaxFreeCashCnt,
        [nameof(FreeCashTimeDt)] = FreeCashTimeDt,
        [nameof(RedrawDayLimitMax)] = RedrawDayLimitMax,
        [nameof(rewardInLimitedMode)] = rewardInLimitedMode,
        [nameof(COIN_VALUE)] = COIN_VALUE,
        [nameof(rootUrl)] = rootUrl,
        [nameof(channel)] = channel,
        [nameof(tokenPix)] = tokenPix,
        [nameof(tokenUsePix)] = tokenUsePix,
    }.ToJsonString();
}
