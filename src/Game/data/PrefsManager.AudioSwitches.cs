namespace Vexel.Prefs;

/// <summary>The store keeps the audio manager's switches: the shell hands the store to it at start-up.</summary>
public sealed partial class PrefsManager : IAudioSwitchStore
{
    void IAudioSwitchStore.SaveNow() => ManualySave();
}
