using System.Text.Json;
using prefs;
using Vexel.Config;
using Vexel.Prefs;

namespace Vexel.Net;

/// <summary>
/// What of the local progress travels with a bound account to another installation: the level and the sign-in
/// day. A bound account keeps them at the services as its game data (sent when they change, after the user
/// record is saved); a recovered account brings them back.
/// </summary>
public static class CarriedProgress
{
    public sealed class Record
    {
        public int nextLevel = 1;
        public TodaySignin? todaySignin;
    }

    private static string? _lastSent;

    static CarriedProgress() => ProcessStatics.Register(() => _lastSent = null);

    /// <summary>True when the services last said the account is bound.</summary>
    public static bool IsBound
    {
        get => PrefsManager.GetValue(PrefsKeys.KEY_ACCOUNT_BOUND, false);
        set
        {
            PrefsManager.SetValue(PrefsKeys.KEY_ACCOUNT_BOUND, value);
            PrefsManager.inst.ManualySave();
        }
    }

    /// <summary>The progress as the services keep it; none before the game data is loaded.</summary>
    public static string? Text()
        => GameData.Prefs is { } prefs
            ? JsonSerializer.Serialize(new Record { nextLevel = prefs.nextLevel, todaySignin = prefs.todaySignin }, ConfigJson.Options)
            : null;

    /// <summary>The game-data sender: a bound account's progress goes to the services when it changed since it was last sent.</summary>
    public static void SendIfBound()
    {
        if (!IsBound || !BlockManager.inst.isLogin || Text() is not { } text || text == _lastSent) return;
        _lastSent = text;
        BlockManager.inst.SendGameData(text);
    }

    /// <summary>Takes over a recovered account's progress; text that is no progress record is logged and changes nothing.</summary>
    public static void Apply(string? text)
    {
        if (string.IsNullOrEmpty(text) || GameData.Prefs is not { } prefs) return;
        Record? record;
        try
        {
            record = JsonSerializer.Deserialize<Record>(text, ConfigJson.Options);
        }
        catch (JsonException e)
        {
            GameLog.Warning("CarriedProgress: the recovered account's game data is no progress record: " + e.Message);
            return;
        }
        if (record is null) return;
        prefs.nextLevel = Math.Max(1, record.nextLevel);
        if (record.todaySignin is { } signin) prefs.todaySignin = signin;
        GameData.SaveData(true);
        _lastSent = text;
    }
}
