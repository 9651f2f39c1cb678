using System.Globalization;
using prefs;
using UtilTool.Runtime;
using Vexel.Config;
using Vexel.Prefs;

namespace Vexel;

/// <summary>
/// The player's local progress: one <see cref="PrefsInfo"/> record kept in the preferences store as JSON
/// under "user_GamePrefs", plus daily counters kept there as entries of their own. Main thread only.
/// </summary>
public sealed partial class GameData : Singleton<GameData>
{
    public const string KeyPrefix = "user_";

    private PrefsInfo? _prefs;
    private bool _hasInit;
    private readonly RecordJson _recordJson = new();

    private GameData() { }

    /// <summary>A new player's items: 3 of <see cref="ItemType.Magnetic"/>.</summary>
    public static Dictionary<int, int> DefaultItems() => new() { [(int)ItemType.Magnetic] = 3 };

    public static bool hasInit => Instance._hasInit;

    /// <summary>The current record; loads it first when needed. None while the store is not initialised.</summary>
    public static PrefsInfo? Prefs
    {
        get
        {
            var data = Instance;
            if (!data._hasInit) Init();
            return data._prefs;
        }
    }

    /// <summary>Loads the record from the store (or makes a new one) and counts the start.</summary>
    public static void Init()
    {
        var data = Instance;
        if (!PrefsManager.inst.hasInit)
        {
            GameLog.Error("请等待 PrefsManager 完成初始化.");
            return;
        }
        data._hasInit = false;
        data._prefs = LoadRecord();
        GameLog.Log("GameData HandleConfig");
        if (data._prefs is null)
        {
            data._prefs = new PrefsInfo { itemLists = DefaultItems() };
            data._prefs.version++;
            SaveData(true); // nothing yet: the load has not completed
        }
        data._prefs.lastLoginTime = TimeUtil.GetTimeStampByUtcNow();
        data._hasInit = true;
        data._prefs.startAppCnt++;
        if (data._prefs.user_tag == -1)
        {
            data._prefs.user_tag = Random.Shared.Next(0, 9);
            SaveData(false);
        }
    }

    private static PrefsInfo? LoadRecord()
    {
        const string key = KeyPrefix + PrefsKeys.GamePrefs;
        if (!PrefsManager.inst.HasKey(key)) return null;
        var record = PrefsManager.GetValue<PrefsInfo?>(key, null);
        if (record is not null)
        {
            record.itemLists ??= new();
            record.todaySignin ??= new();
            return record;
        }
        // A new record replaces the unreadable one; its text is kept beside it so that no progress is destroyed.
        var text = PrefsManager.inst.GetString(key, string.Empty);
        if (!string.IsNullOrEmpty(text))
        {
            var aside = key + ".corrupt-" + TimeUtil.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            PrefsManager.inst.SetString(aside, text);
            GameLog.Error($"GameData: the stored record cannot be read; it is kept under \"{aside}\" and a new one is made");
        }
        return null;
    }

    /// <summary>Stores the record in the store's memory and, with <paramref name="writeIO"/>, writes the store's file. Nothing before <see cref="Init"/>.</summary>
    public static void SaveData(bool writeIO)
    {
        if (!Instance.StoreRecord()) return;
        if (writeIO) PrefsManager.inst.ManualySave();
    }

    /// <summary>The periodic save: as <see cref="SaveData"/> with true, but the file is written in the background; unchanged data costs nothing.</summary>
    public static void SaveDataInBackground()
    {
        if (Instance.StoreRecord()) PrefsManager.inst.SaveInBackground();
    }

    /// <summary>Puts the record's text in the store when it changed; false before <see cref="Init"/>.</summary>
    private bool StoreRecord()
    {
        if (!_hasInit || _prefs is null) return false;
        const string key = KeyPrefix + PrefsKeys.GamePrefs;
        var store = PrefsManager.inst;
        if (_recordJson.TextIfChanged(_prefs, store.GetString(key, string.Empty)) is { } text) store.SetString(key, text);
        return true;
    }

    /// <summary>
    /// A new player on this installation: progress, items, sign-in and payee details start afresh, while what belongs
    /// to the installation stays (the strategy verdict and its inputs, attribution, the language choice, the first start).
    /// </summary>
    public static void ForgetProgress()
    {
        if (Prefs is not { } old) return;
        Instance._prefs = new PrefsInfo
        {
            itemLists = DefaultItems(),
            version = old.version,
            startAppCnt = old.startAppCnt,
            lastLoginTime = old.lastLoginTime,
            OpenStrategy = old.OpenStrategy,
            CarrierFlag = old.CarrierFlag,
            IsRealUser = old.IsRealUser,
            IsShowCoin = old.IsShowCoin,
            AppFirstOpenTime = old.AppFirstOpenTime,
            HasReportRreferrerUrl = old.HasReportRreferrerUrl,
            HasReportFirstParams = old.HasReportFirstParams,
            user_tag = old.user_tag,
            HasSelectLang = old.HasSelectLang,
            AttributionFlag = old.AttributionFlag,
        };
        SaveData(true);
    }

    /// <summary>A value stored under "user_" + <paramref name="key"/>.</summary>
    public static T GetValue<T>(string key, T defaultValue) => PrefsManager.GetValue(KeyPrefix + key, defaultValue);

    public static void SetValue<T>(string key, T value) => PrefsManager.SetValue(KeyPrefix + key, value);

    public static int NextLevel
    {
        get => Prefs?.nextLevel ?? 1;
        set
        {
            if (Prefs is not { } record) return;
            record.nextLevel = value;
            SaveData(true);
        }
    }

    /// <summary>The level at which the next cup is due: the stored one, or the level plus the configured distance.</summary>
    public static int NextGetCupLevel
    {
        get
        {
            var record = Prefs;
            if (record is null) return 0;
            return record.nextGetCupLevel != 0 ? record.nextGetCupLevel : record.nextLevel + ProductManager.Config.bigCashRewardCupLevelDt;
        }
        set
        {
            if (Prefs is { } record) record.nextGetCupLevel = value;
        }
    }

    /// <summary>Setting marks the tutorial finished (whatever the value) and saves.</summary>
    public static bool HasFinishGuide
    {
        get => Prefs?.hasFinishGuide ?? false;
        set
        {
            if (Prefs is not { } record) return;
            record.hasFinishGuide = true;
            SaveData(true);
        }
    }

    public static int Cash
    {
        get => GetItemCnt(ItemType.Cash);
        set
        {
            SetItemCnt(ItemType.Cash, value);
            Message.Send(MsgType.ITEM_CHANGE);
        }
    }

    public static int Cup
    {
        get => GetItemCnt(ItemType.Cup);
        set
        {
            SetItemCnt(ItemType.Cup, value);
            Message.Send(MsgType.ITEM_CHANGE);
        }
    }

    /// <summary>Setting stores it, announces it (<see cref="MsgType.ShowCoinStatus"/>) and saves without writing the file.</summary>
    public static bool IsShowCoin
    {
        get => Prefs?.IsShowCoin ?? false;
        set
        {
            if (Prefs is not { } record) return;
            record.IsShowCoin = value;
            Message.Send(MsgType.ShowCoinStatus, value);
            SaveData(false);
        }
    }

    public static int IsRealUser
    {
        get => Prefs?.IsRealUser ?? 0;
        set
        {
            if (Prefs is not { } record) return;
            record.IsRealUser = value;
            SaveData(false);
        }
    }

    public static int GetUserTag() => Prefs?.user_tag ?? -1;

    /// <summary>The first start as a local calendar value; the first ask stores the local now.</summary>
    public static DateTime AppFirstOpenTime
    {
        get
        {
            var record = Prefs;
            if (record is not null && record.AppFirstOpenTime != 0) return TimeUtil.GetDateTimeByTimeStamp(record.AppFirstOpenTime, false);
            var now = TimeUtil.LocalNow;
            if (record is null) return now;
            record.AppFirstOpenTime = TimeUtil.GetTimeStampByDateTime(now);
            SaveData(true);
            return TimeUtil.GetDateTimeByTimeStamp(record.AppFirstOpenTime, false);
        }
    }

    /// <summary>True when more than 24 hours have passed since the first start.</summary>
    public static bool LoginMoreThan24hs()
    {
        var since = TimeUtil.LocalNow - AppFirstOpenTime;
        bool more = since > TimeSpan.FromHours(24);
        if (more) GameLog.Warning($"GameData: more than 24 hours since the first start ({since.TotalHours:F1} h)");
        return more;
    }
}
