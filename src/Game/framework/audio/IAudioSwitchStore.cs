namespace Vexel;

/// <summary>
/// Where the audio manager keeps its two switches (1 = muted). The shell hands it the player's preferences
/// store; until then the switches live in memory.
/// </summary>
public interface IAudioSwitchStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);

    /// <summary>Writes the switches through at once.</summary>
    void SaveNow();
}

/// <summary>Switches kept in memory only: the audio manager's store before it is given one.</summary>
internal sealed class MemoryAudioSwitchStore : IAudioSwitchStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) => _values.GetValueOrDefault(key, defaultValue);
    public void SetInt(string key, int value) => _values[key] = value;
    public void SaveNow() { }
}
