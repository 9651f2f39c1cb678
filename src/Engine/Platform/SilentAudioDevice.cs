namespace Blokari.Engine.Platform;

/// <summary>
/// The device of a machine without sound: plays nothing, and reports each voice as ended once its clip's
/// length has passed on the world's real clock (looping voices play until stopped). The world's audio
/// system advances it; give each world its own.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentVoice> _voices = new();

    public bool IsAudible => false;

    /// <summary>Voices that have not ended yet.</summary>
    public int PlayingCount => _voices.Count;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new SilentVoice(clip.length, loop) { Volume = volume };
        if (voice.IsPlaying) _voices.Add(voice);
        return voice;
    }

    /// <summary>Lets real time pass for the voices.</summary>
    public void Advance(float realSeconds)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Advance(realSeconds);
            if (!v.IsPlaying) _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
    }

    private sealed class SilentVoice(float length, bool loop) : IAudioVoice
    {
        private float _played;
        private bool _stopped;
        private bool _paused;

        public bool IsPlaying => !_stopped && (loop || _played < length);
        public float Volume { get; set; }

        public void Advance(float seconds)
        {
            if (!_paused) _played += seconds;
        }

        public void Stop() => _stopped = true;
        public void Pause() => _paused = true;
        public void Resume() => _paused = false;
    }
}
