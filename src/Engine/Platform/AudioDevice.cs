namespace Blokari.Engine.Platform;

/// <summary>A decoded sound: 16-bit PCM samples, interleaved when stereo.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentException($"Audio clip '{name}' has {channels} channels; 1 or 2 are supported.");
        if (sampleRate <= 0) throw new ArgumentException($"Audio clip '{name}' has sample rate {sampleRate}.");
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>The device's own object for the clip, made by the device.</summary>
    public object? Native { get; set; }
}

/// <summary>A playing sound, as the device tracks it.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
    void Pause();
    void Resume();
}

/// <summary>
/// Where sounds are played. The window host supplies a real device; where the machine has none,
/// the silent device plays nothing and reports each voice as ended once its length has passed.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for the silent device.</summary>
    bool IsAudible { get; }
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
}
