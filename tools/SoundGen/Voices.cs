/*
 * Synthesises single notes and drum hits, sample by sample, into new buffers that the callers
 * scale and mix into a longer track. Each sample is a waveform at time t = i / rate multiplied by
 * an envelope. Lead and Bass add a release after the requested seconds, so their buffers run
 * longer than asked; the other voices fade within it. The class keeps no state between calls.
 */
namespace Blokari.SoundGen;

/// <summary>Instrument voices: each returns one note as a buffer of samples.</summary>
public static class Voices
{
    /// <summary>FM bell: bright strike that mellows as the modulation index falls.</summary>
    public static float[] Bell(float freq, float seconds, int rate, float brightness = 2.2f, float decay = 0.35f)
    {
        var n = Dsp.Samples(seconds, rate);
        var buf = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            // The index falls from brightness towards zero, leaving a nearly plain sine: the
            // default 2.2 is down to about 0.81 after 0.12 s.
            var index = brightness * MathF.Exp(-t / 0.12f);
            var mod = MathF.Sin(Dsp.TwoPi * freq * 3.5f * t) * index;
            var carrier = MathF.Sin(Dsp.TwoPi * freq * t + mod);
            var partial = 0.18f * MathF.Sin(Dsp.TwoPi * freq * 2.76f * t) * MathF.Exp(-t / 0.08f);
            // Decay is a fraction of the note length here, while Mallet takes it in seconds: a 0.4
            // s bell with decay 0.3 passes 0.12 s to the envelope.
            buf[i] = (carrier + partial) * Dsp.Env(t, seconds, 0.003f, seconds * decay, 0.03f);
        }
        return buf;
    }

    /// <summary>Soft mallet: a sine with a quickly fading fourth harmonic.</summary>
    public static float[] Mallet(float freq, float seconds, int rate, float decay = 0.22f)
    {
        var n = Dsp.Samples(seconds, rate);
        var buf = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var s = MathF.Sin(Dsp.TwoPi * freq * t) + 0.28f * MathF.Sin(Dsp.TwoPi * freq * 4 * t) * MathF.Exp(-t / 0.03f);
            buf[i] = s * Dsp.Env(t, seconds, 0.002f, decay, 0.02f);
        }
        return buf;
    }

    /// <summary>Lead: triangle plus a soft octave, gentle vibrato, rounded attack and release.</summary>
    public static float[] Lead(float freq, float seconds, int rate)
    {
        var release = 0.12f;
        // A one-beat melody note asks for 0.46 s and gets 0.58 s, so its release overlaps the next
        // note by 0.08 s.
        var total = seconds + release;
        var n = Dsp.Samples(total, rate);
        var buf = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var vib = 1 + 0.004f * MathF.Sin(Dsp.TwoPi * 5.2f * t) * MathF.Min(1, t / 0.3f);
            // Phase is counted in cycles and summed step by step because the vibrato keeps
            // changing the frequency; multiplying that changing frequency by t would bend the
            // pitch ever further as t grows.
            phase += freq * vib / rate;
            var p = (float)(phase - Math.Floor(phase));
            // The triangle runs from 1 at p = 0 through 0 at p = 0.25 to -1 at p = 0.5, then back
            // up.
            var tri = 4 * MathF.Abs(p - 0.5f) - 1;
            var sine = MathF.Sin(Dsp.TwoPi * p * 2);
            var attack = MathF.Min(1, t / 0.02f);
            var sustain = 0.75f + 0.25f * MathF.Exp(-t / 0.15f);
            // Squaring rel below rounds the fade: halfway through the release the gain is 0.25,
            // not 0.5.
            var rel = t < seconds ? 1 : MathF.Max(0, 1 - (t - seconds) / release);
            buf[i] = (0.8f * tri + 0.22f * sine) * attack * sustain * rel * rel;
        }
        Dsp.LowPass(buf, 2800, rate);
        return buf;
    }

    /// <summary>
    /// The pitch is constant, so phase comes straight from t. The triangle starts at its peak, and
    /// the 6 ms attack keeps that from being heard as a click.
    /// </summary>
    public static float[] Bass(float freq, float seconds, int rate)
    {
        var release = 0.06f;
        var n = Dsp.Samples(seconds + release, rate);
        var buf = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var p = freq * t - MathF.Floor(freq * t);
            var tri = 4 * MathF.Abs(p - 0.5f) - 1;
            var s = MathF.Sin(Dsp.TwoPi * freq * t) * 0.8f + tri * 0.3f;
            var env = MathF.Min(1, t / 0.006f) * (0.7f + 0.3f * MathF.Exp(-t / 0.12f));
            var rel = t < seconds ? 1 : MathF.Max(0, 1 - (t - seconds) / release);
            buf[i] = s * env * rel;
        }
        return buf;
    }

    /// <summary>Warm pad chord: detuned triangles with a slow swell.</summary>
    public static float[] Pad(float[] freqs, float seconds, int rate)
    {
        var n = Dsp.Samples(seconds, rate);
        var buf = new float[n];
        foreach (var f in freqs)
            foreach (var detune in new[] { -0.004f, 0.004f })
            {
                // The two copies of a tone lie 0.8% apart and beat slowly against each other,
                // about twice a second at 262 Hz.
                var ff = f * (1 + detune);
                for (var i = 0; i < n; i++)
                {
                    var t = i / (float)rate;
                    var p = ff * t - MathF.Floor(ff * t);
                    // Dividing by the number of triangles, six for a three-note chord, keeps the
                    // sum within -1 to 1 for any chord size.
                    buf[i] += (4 * MathF.Abs(p - 0.5f) - 1) / (freqs.Length * 2);
                }
            }
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var swell = MathF.Min(1, t / 0.35f);
            // The fade lies inside the requested length. Bgm asks for 2.3 s in a 2 s bar, so the
            // fade starts at 1.9 s and crosses the next chord's swell.
            var rel = MathF.Min(1, (seconds - t) / 0.4f);
            buf[i] *= swell * swell * rel;
        }
        Dsp.LowPass(buf, 1400, rate);
        return buf;
    }

    /// <summary>
    /// The pitch drops from 128 Hz towards 48 Hz, so phase is accumulated to keep the wave
    /// continuous during the sweep.
    /// </summary>
    public static float[] Kick(int rate, float seconds = 0.22f)
    {
        var n = Dsp.Samples(seconds, rate);
        var buf = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var f = 48 + 80 * MathF.Exp(-t / 0.03f);
            phase += Dsp.TwoPi * f / rate;
            buf[i] = MathF.Sin(phase) * Dsp.Env(t, seconds, 0.002f, 0.09f, 0.02f);
        }
        return buf;
    }

    /// <summary>Filtered noise burst: a shaker with a high cutoff, a soft snap with a middle one.</summary>
    public static float[] NoiseHit(int rate, uint seed, float cutoff, float q, float decay, float seconds, bool highPass)
    {
        var n = Dsp.Samples(seconds, rate);
        var buf = new float[n];
        var noise = new Dsp.Noise(seed);
        var svf = new Dsp.Svf(rate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            // Process has to run first, as the next line reads the band it has just computed.
            svf.Process(noise.Next(), cutoff, q);
            buf[i] = (highPass ? svf.High : svf.Band) * Dsp.Env(t, seconds, 0.002f, decay, 0.01f);
        }
        return buf;
    }
}
