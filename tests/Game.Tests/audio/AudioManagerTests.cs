/*
 * Drives the game's AudioManager on a hosted world with a silent audio device, covering the mute
 * switches, the music source, one-shots, looped sounds and preloading. The tests act through
 * AudioManager.Instance, move time on with the host, then look at the sources, the device's
 * playing count or the preferences file. MainThread creates the world before each test and is
 * disposed after it, and the shared collection keeps these tests from running beside others that
 * use the same statics.
 */
using Blokari.Engine;
using Blokari.Engine.Audio;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.Prefs;

namespace Blokari.Game.Tests.audio;

[Collection(MainThreadCollection.Name)]
public sealed class AudioManagerTests : IDisposable
{
    private readonly MainThread _main = new();

    /// <summary>
    /// The field initialiser for _main has run by now, so the manager exists. The store set here
    /// has to write to _main.DataDirectory, because Stored reads the switches back from there.
    /// </summary>
    public AudioManagerTests() => AudioManager.Instance!.SwitchStore = PrefsManager.inst;

    public void Dispose() => _main.Dispose();

    private World World => _main.Host.World;
    private AudioManager Audio => AudioManager.Instance!;
    private int Playing => ((SilentAudioDevice)World.Services.Audio).PlayingCount;

    [Fact]
    public void The_switches_store_the_negation_of_enabled_and_reach_the_file_at_once()
    {
        Assert.False(Audio.IsSoundMuted);
        Assert.False(Audio.IsMusicMuted);

        Audio.SetSoundMuted(false);
        Audio.SetMusicMuted(false);
        // A stored 1 means enabled, so unmuting both gives (1, 1). The toggle below turns sound
        // off and gives (0, 1).
        Assert.Equal((1, 1), Stored());

        Audio.ToggleSound();
        Assert.False(Audio.IsSoundMuted);
        Assert.Equal((0, 1), Stored());
        Audio.SetMusicMuted(true);
        Assert.Equal((0, 0), Stored());
    }

    [Fact]
    public void With_effects_muted_sounds_are_silent_but_the_music_plays()
    {
        Audio.IsSoundMuted = true;

        Assert.Null(Audio.Play(eAudioId.block_remove));
        Assert.Null(Audio.Play("button_click"));
        Audio.PlayMusic("bgm");

        Assert.True(Audio.musicAS!.isPlaying);
        Assert.True(Audio.musicAS.loop);
        Assert.Equal(AudioManager.MAX_MUSIC_VOL, Audio.musicAS.volume);
        Assert.Equal(1, Playing);
    }

    [Fact]
    public void Music_started_while_muted_is_silent_and_muting_a_playing_music_silences_it_at_once()
    {
        Audio.IsMusicMuted = true;
        Audio.PlayMusic("bgm");
        // Muting works through the volume: the source exists and keeps playing at 0, so unmuting
        // can bring it back without a restart.
        Assert.Equal(0f, Audio.musicAS!.volume);

        Audio.IsMusicMuted = false;
        Assert.Equal(AudioManager.MAX_MUSIC_VOL, Audio.musicAS.volume);
        Audio.IsMusicMuted = true;
        Assert.Equal(0f, Audio.musicAS.volume);
        Assert.True(Audio.musicAS.isPlaying);

        // Asking for full volume must not override the mute. After unmuting, SetMusicVolume(false)
        // gives 0 by itself, so both conditions have to allow sound.
        Audio.SetMusicVolume(true);
        Assert.Equal(0f, Audio.musicAS.volume);
        Audio.IsMusicMuted = false;
        Audio.SetMusicVolume(false);
        Assert.Equal(0f, Audio.musicAS.volume);
    }

    [Fact]
    public void A_sound_without_a_resource_logs_each_request_and_plays_nothing()
    {
        _main.Faults.Expect("load audioclip failured:no_such_sound");
        Assert.Null(Audio.Play("no_such_sound"));
        Assert.Null(Audio.Play("no_such_sound"));

        // Two requests give two errors, so a failed load is reported again and not remembered
        // silently.
        Assert.Equal(2, _main.Lines.Count(l => l.Level == LogLevel.Error && l.Text == "load audioclip failured:no_such_sound"));
        Assert.Equal(0, Playing);
        Assert.Null(Audio.Play(eAudioId.none));
    }

    [Fact]
    public void A_one_shot_removes_its_object_after_its_length_and_two_seconds()
    {
        var source = Audio.Play(eAudioId.button_click)!;
        Assert.Equal(("AudioSource", 0.8f, false), (source.name, source.volume, source.loop));
        Assert.Same(Audio.transform, source.transform.parent);
        float length = source.clip!.length;

        // The object is still there at length + 1.9 s and gone at length + 2.1 s, which brackets
        // the two-second margin.
        _main.Host.Advance(length + 1.9f);
        Assert.False(source.gameObject.IsDestroyed);
        _main.Host.Advance(0.2f);
        Assert.True(source.gameObject.IsDestroyed);
    }

    [Fact]
    public void Stopping_pauses_a_source_and_removes_it_shortly_after()
    {
        var loop = Audio.Play(eAudioId.spin, isLoop: true)!;
        _main.Host.Advance(5f);
        Assert.True(loop.isPlaying);

        Audio.Stop(loop);
        Assert.False(loop.isPlaying);
        // Removal is delayed, so the object is checked only after a further 0.15 s.
        _main.Host.Advance(0.15f);
        Assert.True(loop.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_second_music_replaces_the_first()
    {
        Audio.PlayMusic("bgm");
        var first = Audio.musicAS!;
        Audio.PlayMusic("bgm");
        _main.Host.Advance(0.2f);

        Assert.True(first.gameObject.IsDestroyed);
        Assert.True(Audio.musicAS!.isPlaying);
        Assert.Equal(1, Playing);

        Audio.SetMusicPause(true);
        Assert.False(Audio.musicAS.isPlaying);
        Audio.SetMusicPause(false);
        Audio.StopMusic();
        Assert.False(Audio.musicAS.isPlaying);
    }

    [Fact]
    public void Preloaded_sounds_are_cached_on_a_later_frame()
    {
        World.Resources.DecodeOnWorker = false;
        Audio.PreloadAudioClips(["spin", "no_such_sound"]);
        // Even with decoding off the worker, nothing is cached within the call itself. The missing
        // clip is later left out of the dictionary.
        Assert.Empty(Audio.dictionary);

        _main.Host.StepFrames(2);

        Assert.Equal(["spin"], Audio.dictionary.Keys);
    }

    private (int sound, int music) Stored()
    {
        // A second PrefsManager reads the file afresh, so a value held only in the live store
        // would show up as -1.
        var file = new PrefsManager(_main.DataDirectory);
        return (file.GetInt(AudioManager.KEY_SOUND_EFFECT, -1), file.GetInt(AudioManager.KEY_SOUND_MUSIC, -1));
    }
}
