/*
 * Plays a clip by building a SoundEffect from its samples on first use, caching that in the clip's
 * Native slot, and wrapping a fresh instance in a Voice. The device lists the voices it started:
 * each Play first sweeps out the ended ones, and Dispose releases the remainder. Cached effects
 * stay with their clips when the device is disposed.
 */
using System.Runtime.InteropServices;
using Blokari.Engine.Audio;
using Blokari.Engine.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Plays engine audio clips through MonoGame's OpenAL backend: one sound effect per clip,
/// one instance per playing voice. <see cref="TryCreate"/> returns null when the machine has no sound device.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();
    private bool _disposed;

    private MonoGameAudioDevice() { }

    public bool IsAudible => true;

    /// <summary>Opens the sound device; null (with the reason) when there is none or it cannot start.</summary>
    public static MonoGameAudioDevice? TryCreate(out string? failure)
    {
        try
        {
            // Making a sound effect starts OpenAL; a machine without a sound card fails here.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            failure = null;
            return new MonoGameAudioDevice();
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            failure = e.Message;
            return null;
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Ended voices are dropped only here, so they keep their instances until the next Play or
        // Dispose.
        ReleaseFinished();
        var effect = EffectOf(clip);
        var instance = effect.CreateInstance();
        instance.IsLooped = loop;
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        instance.Play();
        var voice = new Voice(instance);
        _voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _voices.Count; i++) _voices[i].Release();
        _voices.Clear();
    }

    private static SoundEffect EffectOf(AudioClip clip)
    {
        // While a live effect is cached the samples are not read again; a disposed one is rebuilt.
        if (clip.Native is SoundEffect cached && !cached.IsDisposed) return cached;
        var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray();
        // AsBytes keeps the machine's byte order, while SoundEffect expects little-endian 16-bit
        // PCM.
        if (!BitConverter.IsLittleEndian) SwapBytes(bytes);
        // Any channel count other than 2 is played as mono.
        var channels = clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;
        var effect = new SoundEffect(bytes, clip.SampleRate, channels) { Name = clip.name };
        clip.Native = effect;
        return effect;
    }

    private static void SwapBytes(byte[] pcm)
    {
        // Swaps each pair in place, so 12 34 becomes 34 12; an odd last byte is left alone.
        for (int i = 0; i + 1 < pcm.Length; i += 2) (pcm[i], pcm[i + 1]) = (pcm[i + 1], pcm[i]);
    }

    private void ReleaseFinished()
    {
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            // A paused voice is kept, since its holder may still resume it.
            if (_voices[i].IsPlaying || _voices[i].IsPaused) continue;
            _voices[i].Release();
            _voices.RemoveAt(i);
        }
    }

    private sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        /// <summary>
        /// The device can release a voice its caller still holds; from then on this flag keeps
        /// members off the disposed instance, so calls do nothing and Volume reads 0.
        /// </summary>
        private bool _released;

        public bool IsPlaying => !_released && instance.State == SoundState.Playing;
        public bool IsPaused => !_released && instance.State == SoundState.Paused;

        public float Volume
        {
            get => _released ? 0f : instance.Volume;
            set { if (!_released) instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        public void Stop() { if (!_released) instance.Stop(); }
        public void Pause() { if (!_released && instance.State == SoundState.Playing) instance.Pause(); }
        /// <summary>
        /// Only a paused sound resumes; a stopped one stays stopped.
        /// </summary>
        public void Resume() { if (!_released && instance.State == SoundState.Paused) instance.Resume(); }

        public void Release()
        {
            if (_released) return;
            _released = true;
            instance.Dispose();
        }
    }
}
