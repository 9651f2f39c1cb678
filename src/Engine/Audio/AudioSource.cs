using Blokari.Engine.Platform;

namespace Blokari.Engine.Audio;

/// <summary>
/// Plays a clip from an object: once or looping, at a volume, muted or not; also fire-and-forget one-shots.
/// Disabling or destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<IAudioVoice> _oneShots = new();
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _mute;
    private bool _paused;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }

    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool playOnAwake { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            RefreshVolume();
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshVolume();
        }
    }

    /// <summary>True while the clip plays (not while paused, not after its end).</summary>
    public bool isPlaying => _voice is { IsPlaying: true } && !_paused;

    private AudioSystem System => World.Audio;

    private float Effective(float scale = 1f) => _mute ? 0f : _volume * scale * System.volume;

    protected override void OnEnable()
    {
        System.Register(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        System.Unregister(this);
    }

    public void Play()
    {
        StopVoice();
        _paused = false;
        if (clip is null || !isActiveAndEnabled) return;
        _voice = System.Start(clip, Effective(), loop);
    }

    public void Stop()
    {
        StopVoice();
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i].Stop();
        _oneShots.Clear();
        _paused = false;
    }

    public void Pause()
    {
        if (_voice is null || _paused) return;
        _paused = true;
        _voice.Pause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (!System.IsApplicationPaused) _voice?.Resume();
    }

    /// <summary>Plays a clip once beside the main clip; <paramref name="volumeScale"/> scales the source's volume.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!isActiveAndEnabled) return;
        var voice = System.Start(oneShot, Effective(Math.Clamp(volumeScale, 0f, 1f)), loop: false);
        if (voice is not null) _oneShots.Add(voice);
    }

    private void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
    }

    internal void RefreshVolume()
    {
        if (_voice is not null) _voice.Volume = Effective();
        if (_mute) for (int i = 0; i < _oneShots.Count; i++) _oneShots[i].Volume = 0f;
    }

    /// <summary>Forgets ended voices; a device may report held voices as not playing, so none are dropped while held.</summary>
    internal void Prune()
    {
        if (System.IsApplicationPaused) return;
        if (_voice is not null && !_paused && !_voice.IsPlaying) _voice = null;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!_oneShots[i].IsPlaying) _oneShots.RemoveAt(i);
    }

    internal void OnApplicationPaused(bool paused)
    {
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (paused) _oneShots[i].Pause(); else _oneShots[i].Resume();
        }
        if (_paused || _voice is null) return;
        if (paused) _voice.Pause(); else _voice.Resume();
    }
}
