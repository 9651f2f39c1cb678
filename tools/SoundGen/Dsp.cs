namespace Blokari.SoundGen;

/// <summary>Small synthesis toolkit: oscillators, envelopes, filters, a room reverb, mixing and normalising.</summary>
public static class Dsp
{
    public const float TwoPi = MathF.PI * 2;

    public static float Midi(double note) => (float)(440.0 * Math.Pow(2, (note - 69) / 12.0));

    public static int Samples(double seconds, int rate) => (int)Math.Round(seconds * rate);

    /// <summary>Attack, hold and an exponential decay; a short linear release at the end keeps the tail click-free.</summary>
    public static float Env(float t, float length, float attack, float decay, float release = 0.01f)
    {
        if (t < 0 || t >= length) return 0;
        var a = attack > 0 && t < attack ? t / attack : 1f;
        a = a * a * (3 - 2 * a); // smooth start
        var d = MathF.Exp(-MathF.Max(0, t - attack) / MathF.Max(decay, 1e-4f));
        var r = length - t < release ? (length - t) / release : 1f;
        return a * d * r;
    }

    /// <summary>Deterministic white noise in [-1, 1].</summary>
    public sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>State-variable filter (Chamberlin), for swept band-pass and low-pass noise.</summary>
    public sealed class Svf(int rate)
    {
        private float _low, _band;

        public float Low { get; private set; }
        public float Band { get; private set; }
        public float High { get; private set; }

        public void Process(float input, float cutoff, float q)
        {
            var f = 2 * MathF.Sin(MathF.PI * MathF.Min(cutoff, rate / 6f) / rate);
            var damp = 1 / MathF.Max(q, 0.5f);
            _low += f * _band;
            var high = input - _low - damp * _band;
            _band += f * high;
            Low = _low; Band = _band; High = high;
        }
    }

    /// <summary>One-pole low-pass over a whole buffer.</summary>
    public static void LowPass(float[] buf, float cutoff, int rate)
    {
        var a = 1 - MathF.Exp(-TwoPi * cutoff / rate);
        var y = 0f;
        for (var i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    public static void Mix(float[] into, float[] voice, int start, float gain)
    {
        for (var i = 0; i < voice.Length; i++)
        {
            var j = start + i;
            if (j >= 0 && j < into.Length) into[j] += voice[i] * gain;
        }
    }

    /// <summary>Like Mix, wrapping past the end back to the start: what rings past the loop point sounds at its beginning.</summary>
    public static void MixWrapped(float[] into, float[] voice, int start, float gain)
    {
        for (var i = 0; i < voice.Length; i++)
            into[((start + i) % into.Length + into.Length) % into.Length] += voice[i] * gain;
    }

    /// <summary>A small Schroeder room: four combs in parallel, two all-passes in series. Returns the wet signal only.</summary>
    public static float[] Reverb(float[] dry, int rate, float roomSeconds, float damping, int tailSamples, bool wrap)
    {
        var length = dry.Length + (wrap ? 0 : tailSamples);
        var wet = new float[length];
        int[] combMs = [29, 37, 41, 44];
        var passes = wrap ? 3 : 1; // in a loop the tail of the end feeds the start
        foreach (var ms in combMs)
        {
            var delay = Math.Max(1, ms * rate / 1000);
            var feedback = MathF.Pow(0.001f, delay / (float)rate / roomSeconds);
            var line = new float[delay];
            var pos = 0;
            var filtered = 0f;
            for (var pass = 0; pass < passes; pass++)
                for (var i = 0; i < length; i++)
                {
                    var input = i < dry.Length ? dry[i] : 0;
                    var outSample = line[pos];
                    filtered = outSample * (1 - damping) + filtered * damping;
                    line[pos] = input + filtered * feedback;
                    pos = (pos + 1) % delay;
                    if (pass == passes - 1) wet[i] += outSample * 0.25f;
                }
        }
        foreach (var ms in new[] { 5.0, 1.7 })
        {
            var delay = Math.Max(1, (int)(ms * rate / 1000));
            var line = new float[delay];
            var pos = 0;
            var input = (float[])wet.Clone();
            for (var pass = 0; pass < passes; pass++)
                for (var i = 0; i < length; i++)
                {
                    var buffered = line[pos];
                    line[pos] = input[i] + 0.5f * buffered;
                    pos = (pos + 1) % delay;
                    if (pass == passes - 1) wet[i] = -0.5f * input[i] + buffered;
                }
        }
        return wet;
    }

    /// <summary>Dry plus wet reverb, with room for the tail after the dry signal ends.</summary>
    public static float[] WithReverb(float[] dry, int rate, float room, float wetGain, float tailSeconds)
    {
        var tail = Samples(tailSeconds, rate);
        var wet = Reverb(dry, rate, room, 0.35f, tail, wrap: false);
        var outBuf = new float[dry.Length + tail];
        for (var i = 0; i < outBuf.Length; i++) outBuf[i] = (i < dry.Length ? dry[i] : 0) + wet[i] * wetGain;
        return outBuf;
    }

    /// <summary>Removes DC, fades both ends and scales the peak to the given level (0.708 is -3 dBFS).</summary>
    public static float[] Finish(float[] buf, int rate, float peak = 0.708f, float fadeIn = 0.002f, float fadeOut = 0.02f, bool loop = false)
    {
        var mean = 0.0;
        foreach (var s in buf) mean += s;
        mean /= buf.Length;
        for (var i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
        if (!loop)
        {
            var fi = Math.Max(1, Samples(fadeIn, rate));
            var fo = Math.Max(1, Samples(fadeOut, rate));
            for (var i = 0; i < fi && i < buf.Length; i++) buf[i] *= i / (float)fi;
            for (var i = 0; i < fo && i < buf.Length; i++) buf[buf.Length - 1 - i] *= i / (float)fo;
        }
        var max = 0f;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-6f) throw new InvalidDataException("A synthesised sound came out silent.");
        var g = peak / max;
        for (var i = 0; i < buf.Length; i++) buf[i] *= g;
        return buf;
    }

    /// <summary>Drops trailing near-silence (below -60 dB of the peak), keeping a short margin.</summary>
    public static float[] TrimTail(float[] buf, int rate)
    {
        var max = 0f;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        var threshold = max * 0.001f;
        var end = buf.Length;
        while (end > 1 && MathF.Abs(buf[end - 1]) < threshold) end--;
        end = Math.Min(buf.Length, end + Samples(0.02, rate));
        return buf[..end];
    }
}
