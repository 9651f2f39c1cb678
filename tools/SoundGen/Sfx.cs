namespace Blokari.SoundGen;

/// <summary>The sound effects, each a short recipe over the voices.</summary>
public static class Sfx
{
    public const int Rate = 44100;

    // C major pentatonic from C5, as MIDI notes.
    private static double Penta(int degree) => 72 + 12 * (degree / 5) + new[] { 0, 2, 4, 7, 9 }[degree % 5];

    public static float[] ButtonClick()
    {
        const float seconds = 0.12f;
        var buf = new float[Dsp.Samples(seconds, Rate)];
        var phase = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            var f = 420 + 760 * MathF.Exp(-t / 0.012f);
            phase += Dsp.TwoPi * f / Rate;
            buf[i] = MathF.Sin(phase) * Dsp.Env(t, seconds, 0.0015f, 0.032f, 0.02f);
        }
        Dsp.Mix(buf, Voices.NoiseHit(Rate, 7, 3200, 2, 0.005f, 0.03f, highPass: false), 0, 0.25f);
        return Dsp.Finish(buf, Rate);
    }

    public static float[] ViewOpen()
    {
        const float seconds = 0.45f;
        var dry = new float[Dsp.Samples(seconds, Rate)];
        var noise = new Dsp.Noise(11);
        var svf = new Dsp.Svf(Rate);
        for (var i = 0; i < dry.Length; i++)
        {
            var t = i / (float)Rate;
            var cutoff = 500 * MathF.Pow(8, MathF.Min(1, t / 0.32f));
            svf.Process(noise.Next(), cutoff, 1.4f);
            var env = MathF.Sin(MathF.PI * MathF.Min(1, t / 0.4f));
            dry[i] = svf.Band * env * env * 0.55f;
        }
        Dsp.Mix(dry, Voices.Bell(Dsp.Midi(88), 0.4f, Rate, 1.6f, 0.3f), Dsp.Samples(0.09, Rate), 0.32f);
        Dsp.Mix(dry, Voices.Bell(Dsp.Midi(95), 0.32f, Rate, 1.4f, 0.3f), Dsp.Samples(0.15, Rate), 0.26f);
        return Dsp.Finish(Dsp.TrimTail(Dsp.WithReverb(dry, Rate, 0.7f, 0.35f, 0.35f), Rate), Rate);
    }

    /// <summary>
    /// Wheel ticks timed to the pointer passing the slot borders while it slows down
    /// (four turns over the clip, easing out). The wheel plays two copies at once, so the peak is kept at -9 dBFS.
    /// </summary>
    public static float[] Spin()
    {
        const float seconds = 2.4f;
        var buf = new float[Dsp.Samples(seconds, Rate)];
        const int borders = 32;
        // The last border is reached as the clip ends; its tick would be cut, so it is left out.
        for (var k = 1; k < borders; k++)
        {
            var t = seconds * (1 - MathF.Sqrt(1 - k / (float)borders));
            var start = Dsp.Samples(t, Rate);
            var pitch = k % 2 == 0 ? 2100f : 1900f;
            Dsp.Mix(buf, Voices.Mallet(pitch, 0.05f, Rate, 0.011f), start, 0.55f);
            Dsp.Mix(buf, Voices.NoiseHit(Rate, (uint)(100 + k), 3800, 3, 0.005f, 0.03f, highPass: false), start, 0.7f);
            Dsp.Mix(buf, Voices.Mallet(pitch / 2, 0.06f, Rate, 0.02f), start, 0.25f);
        }
        // A soft whirr that fades as the wheel slows.
        var noise = new Dsp.Noise(5);
        var svf = new Dsp.Svf(Rate);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            svf.Process(noise.Next(), 700, 0.8f);
            var speed = MathF.Max(0, 1 - t / seconds);
            buf[i] += svf.Band * 0.05f * speed * MathF.Min(1, t / 0.05f);
        }
        return Dsp.Finish(buf, Rate, peak: 0.355f);
    }

    public static float[] BlockRemove()
    {
        const float seconds = 0.2f;
        var dry = new float[Dsp.Samples(seconds, Rate)];
        var phase = 0f;
        for (var i = 0; i < dry.Length; i++)
        {
            var t = i / (float)Rate;
            var f = 300 + 520 * (1 - MathF.Exp(-t / 0.025f));
            phase += Dsp.TwoPi * f / Rate;
            var s = MathF.Sin(phase) + 0.25f * MathF.Sin(2 * phase);
            dry[i] = s * Dsp.Env(t, seconds, 0.003f, 0.055f, 0.03f);
        }
        Dsp.Mix(dry, Voices.NoiseHit(Rate, 3, 2600, 1.5f, 0.004f, 0.03f, highPass: false), 0, 0.35f);
        Dsp.Mix(dry, Voices.Bell(Dsp.Midi(96), 0.15f, Rate, 1.0f, 0.25f), Dsp.Samples(0.01, Rate), 0.1f);
        // Every block of a group plays this within a few tenths of a second, so it peaks at -6 dBFS to leave headroom.
        return Dsp.Finish(Dsp.TrimTail(Dsp.WithReverb(dry, Rate, 0.35f, 0.12f, 0.15f), Rate), Rate, peak: 0.5f);
    }

    /// <summary>Combo chimes: a rising pentatonic run, longer and higher for every tier, with sparkle from the third tier on.</summary>
    public static float[] Combo(int tier)
    {
        var notes = 3 + tier;
        const float step = 0.075f;
        var length = notes * step + 0.7f;
        var dry = new float[Dsp.Samples(length, Rate)];
        for (var i = 0; i < notes; i++)
        {
            var note = Penta(tier + i);
            var last = i == notes - 1;
            var start = Dsp.Samples(i * step, Rate);
            Dsp.Mix(dry, Voices.Bell(Dsp.Midi(note), last ? 0.7f : 0.3f, Rate, 1.8f, last ? 0.4f : 0.25f), start, 0.4f);
            Dsp.Mix(dry, Voices.Mallet(Dsp.Midi(note - 12), last ? 0.5f : 0.25f, Rate, last ? 0.2f : 0.1f), start, 0.3f);
        }
        if (tier >= 2)
        {
            var rng = new Random(40 + tier);
            for (var i = 0; i < 3 + tier * 2; i++)
            {
                var t = notes * step + (float)rng.NextDouble() * 0.4f;
                var note = Penta(10 + rng.Next(5));
                Dsp.Mix(dry, Voices.Bell(Dsp.Midi(note), 0.2f, Rate, 1.2f, 0.3f), Dsp.Samples(t, Rate), 0.09f);
            }
        }
        return Dsp.Finish(Dsp.TrimTail(Dsp.WithReverb(dry, Rate, 0.9f, 0.3f, 0.5f), Rate), Rate);
    }

    public static float[] LevelFinish()
    {
        const float length = 1.4f;
        var dry = new float[Dsp.Samples(length, Rate)];
        double[] run = [72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++)
        {
            var start = Dsp.Samples(i * 0.1, Rate);
            Dsp.Mix(dry, Voices.Mallet(Dsp.Midi(run[i]), 0.3f, Rate, 0.15f), start, 0.35f);
            Dsp.Mix(dry, Voices.Bell(Dsp.Midi(run[i] + 12), 0.25f, Rate, 1.4f, 0.25f), start, 0.12f);
        }
        var chordAt = Dsp.Samples(0.42, Rate);
        foreach (var note in new double[] { 72, 76, 79, 84, 88 })
            Dsp.Mix(dry, Voices.Bell(Dsp.Midi(note), 0.95f, Rate, 1.6f, 0.45f), chordAt, 0.16f);
        Dsp.Mix(dry, Voices.Lead(Dsp.Midi(84), 0.55f, Rate), chordAt, 0.22f);
        Dsp.Mix(dry, Voices.Pad([Dsp.Midi(60), Dsp.Midi(64), Dsp.Midi(67)], 0.9f, Rate), chordAt, 0.3f);
        Dsp.Mix(dry, Voices.Bass(Dsp.Midi(48), 0.6f, Rate), chordAt, 0.35f);
        for (var i = 0; i < 6; i++)
            Dsp.Mix(dry, Voices.Bell(Dsp.Midi(100 - i * 2), 0.18f, Rate, 1.0f, 0.3f), Dsp.Samples(0.5 + i * 0.06, Rate), 0.07f);
        return Dsp.Finish(Dsp.TrimTail(Dsp.WithReverb(dry, Rate, 1.0f, 0.3f, 0.6f), Rate), Rate);
    }
}
