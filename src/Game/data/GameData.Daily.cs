using System.Globalization;
using prefs;
using UtilTool.Runtime;
using Vexel.Config;
using Vexel.Prefs;

namespace Vexel;

/// <summary>Counters that start afresh each local day, the daily sign-in cycle and the lucky-wheel allowance.</summary>
public sealed partial class GameData
{
    /// <summary>Days in the sign-in cycle.</summary>
    public const int SignInDays = 14;

    private static string Today => TimeUtil.LocalNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// A daily value: on the first read of a new day a key read on an earlier day goes back to
    /// <paramref name="defaultValue"/>. A key that was only written is not reset by its first read.
    /// </summary>
    public static T GetOneDayData<T>(string key, T defaultValue)
    {
        if (Prefs is not { } record) return defaultValue;
        if (record.OneDayDataResetStatus is null || record.OneDayDataResetStatus.Count == 0)
            record.OneDayDataResetStatus = new Dictionary<string, bool>();
        var flags = record.OneDayDataResetStatus;
        string today = Today;
        if (record.OneDaySaveTime != today)
        {
            foreach (var name in flags.Keys.ToArray()) flags[name] = false;
            record.OneDaySaveTime = today;
        }
        if (flags.TryGetValue(key, out bool readToday) && !readToday) SetOneDayData(key, defaultValue);
        flags[key] = true;
        return PrefsManager.GetValue(key, defaultValue);
    }

    /// <summary>Stores a daily value (under its key as it is) and saves to file.</summary>
    public static void SetOneDayData<T>(string key, T value)
    {
        PrefsManager.SetValue(key, value);
        SaveData(true);
    }

    public static int TodayOpenRedCnt
    {
        get => GetOneDayData(PrefsKeys.KEY_TODAY_OPEN_RED_CNT, 0);
        set => SetOneDayData(PrefsKeys.KEY_TODAY_OPEN_RED_CNT, value);
    }

    public static bool TodayHasAutoOpenBigCash
    {
        get => GetOneDayData(PrefsKeys.KEY_TODAY_HAS_AUTOOPEN_BIGCASH, false);
        set => SetOneDayData(PrefsKeys.KEY_TODAY_HAS_AUTOOPEN_BIGCASH, value);
    }

    /// <summary>Spins left today; a new day refills them to the configured maximum.</summary>
    public static int TodayLuckyCount
    {
        get
        {
            if (Prefs is not { } record) return 0;
            string today = Today;
            if (record.luckyTime != today)
            {
                record.luckyCount = ProductManager.Config.maxTurntableCount;
                record.luckyTime = today;
            }
            return record.luckyCount;
        }
        set
        {
            if (Prefs is not { } record) return;
            record.luckyCount = value;
            SaveData(true);
            Message.Send(MsgType.RED_DOT_CHANGE);
        }
    }

    /// <summary>The sign-in state; none while game data is not loaded.</summary>
    public static TodaySignin? todaySignIn => Prefs?.todaySignin;

    /// <summary>
    /// On a new calendar day moves the cycle on by one (13 wraps to 0) and makes today's reward due. Days that
    /// pass while the game is closed count as one. Kept in memory until the next save.
    /// </summary>
    /// <remarks>
    /// The day is the whole local date, kept in the record's <c>time</c>: comparing only the day of the month
    /// would miss the same day a month later. A record from before the date was kept falls back to the day of
    /// the month once.
    /// </remarks>
    public static void CheckToday()
    {
        if (todaySignIn is not { } signin) return;
        var now = TimeUtil.LocalNow;
        string today = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        bool sameDay = string.IsNullOrEmpty(signin.time) ? now.Day == signin.NowDay : signin.time == today;
        signin.time = today;
        if (sameDay) return;
        signin.dayIndex++;
        if (signin.dayIndex >= SignInDays || signin.dayIndex < 0) signin.dayIndex = 0;
        signin.NowDay = now.Day;
        signin.CanGet = true;
    }

    public static bool TodayCanGetSignIn() => todaySignIn?.CanGet ?? false;

    /// <summary>Takes today's sign-in and clears the sign-in red dot.</summary>
    public static void TodaySignIn()
    {
        if (todaySignIn is not { CanGet: true } signin) return;
        signin.CanGet = false;
        Message.Send(MsgType.RED_DOT_CHANGE, MsgSubType.RED_DOT_SIGN);
    }
}
