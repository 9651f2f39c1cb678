using Vexel.Prefs;

namespace Vexel;

/// <summary>Connects the preferences store to the game: its serialiser and encoder, and the whole store as text.</summary>
public static class PrefsHelper
{
    static PrefsHelper() => ProcessStatics.Register(static () => Sender = null);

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

    /// <summary>What sends the game data: the start-up installs the upload of a bound account's progress.</summary>
    public static Action? Sender { get; set; }

    /// <summary>The game-data sender handed to the analytics facade at start-up; nothing is sent until a sender is installed.</summary>
    public static void SendGameData() => Sender?.Invoke();
}
