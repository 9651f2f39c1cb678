using Vexel.Prefs;

namespace Vexel;

/// <summary>Connects the preferences store to the game: its serialiser and encoder, and the whole store as text.</summary>
public static class PrefsHelper
{
    /// <summary>Installs the game's JSON serialiser and file encoder; runs before the store is initialised.</summary>
    public static void Init()
    {
        PrefsManager.jsonHelper = PrefsCodec.Instance;
        PrefsManager.inst.encryptionHelper = PrefsCodec.Instance;
    }

    /// <summary>Replaces the whole store by <paramref name="data"/> (as the backend returns it) and writes it.</summary>
    public static void SyncGameData(string? data) => PrefsManager.inst.SyncData(data);

    /// <summary>The whole store as plain JSON text.</summary>
    public static string GetSaveDataStr() => PrefsManager.inst.GetDataAsString();
}
