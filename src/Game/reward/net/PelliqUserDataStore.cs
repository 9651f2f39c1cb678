using UtilTool.Runtime;
using System.Text.Json;
using Blokari.Protocol;
using Vexel.Prefs;

namespace Vexel.Net;

/// <summary>Reads and writes the user record under "KEY_PELLIQUSERINFO" of the preferences store.</summary>
internal static class PelliqUserDataStore
{
    /// <summary>
    /// The stored record, or none. A record last saved on another local day has its daily counters reset;
    /// <paramref name="countersDay"/> is the local day the counters now belong to.
    /// </summary>
    public static PelliqUserData? ReadData(out DateOnly countersDay)
    {
        countersDay = Today;
        string? json = PrefsManager.inst.hasInit ? PrefsManager.inst.GetString(PrefsKeys.KEY_PELLIQUSERINFO, string.Empty) : null;
        if (string.IsNullOrEmpty(json)) return null;
        PelliqUserData? record;
        try
        {
            record = ProtocolJson.Deserialize<PelliqUserData>(json);
        }
        catch (JsonException e)
        {
            GameLog.Error($"BlockManager: the stored user record cannot be read ({ProtocolJson.Where(e)}); a new one is made");
            return null;
        }
        if (record is null) return null;
        record.curCoinCash = 0;
        if (DayOf(record.lastSaveTime) != countersDay) record.ResetDaily();
        return record;
    }

    /// <summary>Stamps the save time, writes the record and the preferences file at once.</summary>
    public static void SaveData(PelliqUserData record)
    {
        record.lastSaveTime = TimeUtil.CurrentSeconds;
        if (!PrefsManager.inst.hasInit)
        {
            GameLog.Warning("BlockManager: the preferences store is not ready; the user record is kept in memory");
            return;
        }
        PrefsManager.inst.SetString(PrefsKeys.KEY_PELLIQUSERINFO, ProtocolJson.Serialize(record));
        PrefsManager.inst.ManualySave();
    }

    public static DateOnly Today => DateOnly.FromDateTime(TimeUtil.LocalNow);

    /// <summary>The local date of local wall-clock seconds since 1970.</summary>
    public static DateOnly DayOf(long localSeconds) => DateOnly.FromDateTime(TimeUtil.GetDateTimeByTimeStamp(localSeconds, false));
}
