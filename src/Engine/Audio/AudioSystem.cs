using Blokari.Engine.Platform;

namespace Blokari.Engine.Audio;

/// <summary>
/// A world's sound: plays clips on the world's device (<c>world.Services.Audio</c>), keeps the audio sources
/// up to date once a frame, applies the master volume and pauses every sound while the application is paused.
/// A device that fails is logged, never thrown through.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private readonly List<IAudioVoice> _oneShots = new();
    private float _volume = 1f;

    internal AudioSystem(World world)
    {
        _world = world;
        world.Paused += OnApplicationPause;
    }

    public FramePhase Phase => FramePhase.AfterUpdate;

    public IAudioDevice Device => _world.Services.Audio;

    /// <summary>True while the application is paused: every voice is held.</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Master volume 0..1 over every sound of the world.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            for (int i = 0; i < _sources.Count; i++) _sources[i].RefreshVolume();
        }
    }

    /// <summary>Plays a clip once with no source; null when the device cannot play it.</summary>
    public IAudioVoice? PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        var voice = Start(clip, Math.Clamp(volumeScale, 0f, 1f) * _volume, loop: false);
        if (voice is not null) _oneShots.Add(voice);
        return voice;
    }

    internal IAudioVoice? Start(AudioClip clip, float volume, bool loop)
    {
        try
        {
            var voice = Device.Play(clip, volume, loop);
            if (IsApplicationPaused) voice.Pause();
            return voice;
        }
        catch (Exception e)
        {
            _world.Services.Log.Error($"Audio device failed to play '{clip.name}': {e.Message}");
            return null;
        }
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    public void Run(World world)
    {
        if (IsApplicationPaused) return;
        if (Device is SilentAudioDevice silent) silent.Advance(world.Time.unscaledDeltaTime);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!_oneShots[i].IsPlaying) _oneShots.RemoveAt(i);
        for (int i = 0; i < _sources.Count; i++) _sources[i].Prune();
    }

    private void OnApplicationPause(bool paused)
    {
        if (IsApplicationPaused == paused) return;
        IsApplicationPaused = paused;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (paused) _oneShots[i].Pause(); else _oneShots[i].Resume();
        }
        for (int i = 0; i < _sources.Count; i++) _sources[i].OnApplicationPaused(paused);
    }
}
