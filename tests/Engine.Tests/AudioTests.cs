/*
 * Checks audio sources against two devices, and the WAV reader against files built in memory. The
 * playback tests step a headless host by hand: its silent device ends voices by elapsed time,
 * while HoldingDevice lets a test see the pause and volume calls that reach a voice. The reader
 * tests pass bytes from Wav to WavReader and compare the decoded samples, or the message of the
 * refusal.
 */
using System.Text;
using Blokari.Engine.Audio;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;

namespace Blokari.Engine.Tests;

public class AudioTests : HostTests
{
    private readonly HeadlessHost _host;

    public AudioTests() => _host = NewHost();

    /// <summary>
    /// At 1000 Hz mono one sample is one millisecond, so Clip(0.5f) holds 500 zero samples and
    /// lasts 0.5 s.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("beep", new short[(int)(seconds * 1000)], 1000, 1);

    [Fact]
    public void A_silent_voice_ends_once_its_length_has_passed_on_the_real_clock()
    {
        Assert.False(_host.World.Services.Audio.IsAudible);
        var source = new GameObject(_host.World, "s").AddComponent<AudioSource>();
        source.clip = Clip(0.5f);
        source.Play();
        // Game time stands still from here, so only the unscaled clock can end the voice: it still
        // plays after 0.4 s and is over at 0.5 s.
        _host.World.Time.timeScale = 0f;
        _host.StepFrames(4, 0.1f);
        Assert.True(source.isPlaying);
        _host.Step(0.1f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Looping_plays_until_stopped_and_pause_holds_the_clip()
    {
        var source = new GameObject(_host.World, "music").AddComponent<AudioSource>();
        source.clip = Clip(0.2f);
        source.loop = true;
        source.Play();
        // One second is five times the clip's length, so a voice that did not loop would have
        // ended.
        _host.StepFrames(10, 0.1f);
        Assert.True(source.isPlaying);
        source.Pause();
        Assert.False(source.isPlaying);
        source.UnPause();
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Application_pause_holds_voices_and_destroying_a_source_stops_them()
    {
        var device = (SilentAudioDevice)_host.World.Services.Audio;
        var source = new GameObject(_host.World, "s").AddComponent<AudioSource>();
        source.clip = Clip(0.3f);
        source.Play();
        source.PlayOneShot(Clip(0.3f));
        _host.World.NotifyPause(true);
        // The 0.5 s spent paused exceeds the 0.3 s clips; both voices survive only because the
        // pause stops their clock.
        _host.StepFrames(5, 0.1f);
        _host.World.NotifyPause(false);
        Assert.Equal(2, device.PlayingCount);
        GameObject.Destroy(source.gameObject);
        // The two steps add just 0.02 s, far less than the clips have left, so the count drops
        // because of the destroy and not because the voices ran out.
        _host.Step(0.01f);
        _host.Step(0.01f);
        Assert.Equal(0, device.PlayingCount);
    }

    /// <summary>A device like a real one: a held voice reports that it is not playing.</summary>
    private sealed class HoldingDevice : IAudioDevice
    {
        public readonly List<Voice> Voices = new();
        public bool IsAudible => true;
        public IAudioVoice Play(AudioClip clip, float volume, bool loop)
        {
            var v = new Voice { Volume = volume };
            Voices.Add(v);
            return v;
        }
        public void Dispose() { }

        public sealed class Voice : IAudioVoice
        {
            public bool Paused;
            public bool Stopped;
            /// <summary>
            /// A paused voice looks the same as a finished one here, so the source has to remember
            /// that it was held and must not drop the voice.
            /// </summary>
            public bool IsPlaying => !Paused && !Stopped;
            public float Volume { get; set; }
            public void Stop() => Stopped = true;
            public void Pause() => Paused = true;
            public void Resume() => Paused = false;
        }
    }

    [Fact]
    public void Voices_held_by_an_application_pause_resume_with_it_and_volume_follows_mute()
    {
        var device = new HoldingDevice();
        var host = NewHost(new Platform.EngineServices { Log = { ToConsole = false }, Audio = device });
        var source = new GameObject(host.World, "music").AddComponent<AudioSource>();
        source.clip = Clip(1f);
        source.loop = true;
        source.volume = 0.8f;
        source.Play();
        host.World.NotifyPause(true);
        // Frames run while the voice reports that it is not playing; a source that took this for
        // the end would fail the isPlaying check after the resume.
        host.StepFrames(3);
        host.World.NotifyPause(false);
        host.Step();
        Assert.True(source.isPlaying);
        source.mute = true;
        Assert.Equal(0f, device.Voices[0].Volume);
        source.mute = false;
        host.World.Audio.volume = 0.5f;
        // The source's own volume and the world's are multiplied, 0.8 * 0.5 = 0.4, and the voice
        // gets the result at once, without a step.
        Assert.Equal(0.4f, device.Voices[0].Volume, 5);
    }

    /// <summary>
    /// Builds a 44-byte header followed by the data. The argument types set the field widths, int
    /// for four bytes and ushort for two, so changing a type shifts all that follows.
    /// </summary>
    private static byte[] Wav(ushort format, ushort channels, ushort bits, byte[] data, int rate = 8000)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own eight-byte chunk header: 44 - 8 = 36, plus the data.
        w.Write(36 + data.Length);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 16-bit stereo at 8000 Hz gives 32000 and 4.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    [Fact]
    public void Wav_16_bit_stereo_and_8_bit_mono()
    {
        // Samples are little-endian with left and right interleaved: 00 80 is 0x8000, the lowest
        // short, and FF 7F is 0x7FFF, the highest.
        var stereo = WavReader.Read("s", Wav(1, 2, 16, [0x01, 0x00, 0xFF, 0xFF, 0x00, 0x80, 0xFF, 0x7F]), "s.wav");
        Assert.Equal(new short[] { 1, -1, short.MinValue, short.MaxValue }, stereo.Samples);
        Assert.Equal(2, stereo.Channels);
        Assert.Equal(8000, stereo.SampleRate);

        var mono = WavReader.Read("m", Wav(1, 1, 8, [128, 0, 255]), "m.wav");
        // 8-bit samples are unsigned around 128 and are widened by (b - 128) << 8: 128 gives 0, 0
        // gives -32768 and 255 gives 32512.
        Assert.Equal(new short[] { 0, -32768, 127 << 8 }, mono.Samples);
    }

    [Theory]
    [InlineData(3, 1, 16, "not PCM")]
    [InlineData(1, 6, 16, "6 channels")]
    [InlineData(1, 1, 24, "24-bit")]
    public void Unsupported_wav_files_are_refused_naming_the_file(int format, int channels, int bits, string why)
    {
        // Twelve data bytes make whole frames in all three rows (2, 12 and 3 bytes a frame), so
        // the refusal comes from the format fields and not from a cut-off frame.
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read("x", Wav((ushort)format, (ushort)channels, (ushort)bits, new byte[12]), "audio/x.wav"));
        Assert.Contains("audio/x.wav", e.Message);
        Assert.Contains(why, e.Message);
        // Bytes with no RIFF header at all must raise the same exception type, so a caller needs
        // to catch only one.
        Assert.Throws<InvalidDataException>(() => WavReader.Read("x", "not a wav file"u8, "audio/x.wav"));
    }
}
