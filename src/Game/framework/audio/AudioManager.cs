using Blokari.Engine;
using Blokari.Engine.Audio;
using Blokari.Engine.Platform;

namespace Vexel;

/// <summary>
/// Plays short sounds by name from the "audio" resources and one looping background music, honouring the
/// two switches (sound effects muted, music muted) of the store it is given. Every sound plays at volume 0.8 from a child
/// object "AudioSource"; one-shot sources remove themselves after their sound.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public const string AUDIO_ROOT = "audio";
    public const string KEY_SOUND_EFFECT = "SoundEffect";
    public const string KEY_SOUND_MUSIC = "SoundMusic";
    public const float MAX_MUSIC_VOL = 0.8f;

    private const float SourceVolume = 0.8f;
    private const float OneShotLinger = 2f;
    private const float StopDelay = 0.1f;

    /// <summary>Loaded sounds by name; it only grows.</summary>
    public readonly Dictionary<string, AudioClip> dictionary = new(StringComparer.Ordinal);

    /// <summary>The source playing the music, or none.</summary>
    public AudioSource? musicAS;

    /// <summary>Where the switches are kept: the player's preferences once the shell hands them over.</summary>
    public IAudioSwitchStore SwitchStore { get; set; } = new MemoryAudioSwitchStore();

    public bool IsSoundMuted
    {
        get => SwitchStore.GetInt(KEY_SOUND_EFFECT, 0) == 1;
        set => Store(KEY_SOUND_EFFECT, value);
    }

    public bool IsMusicMuted
    {
        get => SwitchStore.GetInt(KEY_SOUND_MUSIC, 0) == 1;
        set
        {
            Store(KEY_SOUND_MUSIC, value);
            if (musicAS) musicAS!.volume = value ? 0f : MAX_MUSIC_VOL;
        }
    }

    /// <summary>Takes "sound effects enabled" and stores its negation.</summary>
    public void SetSoundMuted(bool enabled) => IsSoundMuted = !enabled;

    /// <summary>Takes "music enabled" and stores its negation.</summary>
    public void SetMusicMuted(bool enabled) => IsMusicMuted = !enabled;

    public void ToggleSound() => IsSoundMuted = !IsSoundMuted;

    public void ToggleMusic() => IsMusicMuted = !IsMusicMuted;

    public AudioSource? Play(eAudioId id, bool isLoop = false, bool isCheckMuted = true)
        => id == eAudioId.none ? null : Play(id.ToString(), isLoop, isCheckMuted);

    public AudioSource? Play(string name, bool isLoop = false, bool isCheckMuted = true)
    {
        if (isCheckMuted && IsSoundMuted) return null;
        var clip = GetClip(name);
        if (clip is null)
        {
            GameLog.Error("load audioclip failured:" + name);
            return null;
        }
        return Play(clip, isLoop, isCheckMuted);
    }

    public AudioSource? Play(AudioClip sound, bool isLoop = false, bool isCheckMuted = true)
    {
        if (isCheckMuted && IsSoundMuted) return null;
        var go = new GameObject(World, "AudioSource");
        go.transform.SetParent(transform, worldPositionStays: false);
        var source = go.AddComponent<AudioSource>();
        source.volume = SourceVolume;
        source.clip = sound;
        source.loop = isLoop;
        source.Play();
        if (!isLoop) source.AttachTimer(sound.length + OneShotLinger, () => GameObject.Destroy(go));
        return source;
    }

    /// <summary>Pauses a source and removes its object shortly after.</summary>
    public void Stop(AudioSource? source)
    {
        if (!source) return;
        source!.Pause();
        var go = source.gameObject;
        source.AttachTimer(StopDelay, () => GameObject.Destroy(go));
    }

    /// <summary>Plays the music looping whatever the sound switch says; silent (volume 0) while music is muted.</summary>
    public void PlayMusic(string name)
    {
        // Only one music plays: a new one replaces the old instead of playing over it for ever.
        if (musicAS) Stop(musicAS);
        musicAS = Play(name, true, false);
        if (musicAS) musicAS!.volume = IsMusicMuted ? 0f : MAX_MUSIC_VOL;
    }

    public void StopMusic()
    {
        if (musicAS && musicAS!.isPlaying) musicAS.Stop();
    }

    public void SetMusicPause(bool isPause)
    {
        if (!musicAS) return;
        if (isPause) musicAS!.Pause();
        else musicAS!.UnPause();
    }

    /// <summary>Volume 0 when <paramref name="value"/> is false or music is muted, else full.</summary>
    public void SetMusicVolume(bool value)
    {
        if (musicAS) musicAS!.volume = !value || IsMusicMuted ? 0f : MAX_MUSIC_VOL;
    }

    /// <summary>Loads a sound into the cache on a later frame.</summary>
    public void PreloadAudioClip(string name)
    {
        if (dictionary.ContainsKey(name)) return;
        World.Resources.LoadAsync<AudioClip>(AUDIO_ROOT + "/" + name, clip =>
        {
            if (clip is not null) dictionary[name] = clip;
        });
    }

    public void PreloadAudioClips(IEnumerable<string> names)
    {
        foreach (var name in names) PreloadAudioClip(name);
    }

    private AudioClip? GetClip(string name)
    {
        if (dictionary.TryGetValue(name, out var clip)) return clip;
        clip = World.Resources.Load<AudioClip>(AUDIO_ROOT + "/" + name);
        if (clip is not null) dictionary[name] = clip;
        return clip;
    }

    private void Store(string key, bool muted)
    {
        SwitchStore.SetInt(key, muted ? 1 : 0);
        SwitchStore.SaveNow();
    }
}
