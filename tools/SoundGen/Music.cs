namespace Blokari.SoundGen;

/// <summary>
/// The background tune: 12 bars at 120 BPM in C major (24 s), mallet arpeggios over a soft pad and bass,
/// a triangle lead, light drums. Everything that rings past the end is folded back onto the start,
/// so the file loops without a seam.
/// </summary>
public static class Music
{
    public const int Rate = 22050;
    private const float Beat = 0.5f;
    private const int BeatsPerBar = 4;

    // Chord per bar: root (MIDI) and the chord tones above it.
    private static readonly (int Root, int[] Tones)[] Chords =
    [
        (48, [60, 64, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [55, 59, 62]),
        (48, [60, 64, 67]), (40, [55, 59, 64]), (41, [57, 60, 65]), (43, [55, 59, 62]),
        (45, [57, 60, 64]), (41, [57, 60, 65]), (38, [57, 62, 65]), (43, [55, 59, 62]),
    ];

    // Melody per bar: (note, start beat, beats).
    private static readonly (int Note, float At, float Len)[][] Melody =
    [
        [(76, 0, 1), (79, 1, 1), (84, 2, 1.5f), (83, 3.5f, 0.5f)],
        [(81, 0, 1.5f), (79, 1.5f, 0.5f), (76, 2, 2)],
        [(77, 0, 1), (81, 1, 1), (84, 2, 1), (81, 3, 1)],
        [(79, 0, 2), (83, 2, 1), (86, 3, 1)],
        [(88, 0, 1.5f), (86, 1.5f, 0.5f), (84, 2, 1), (79, 3, 1)],
        [(83, 0, 1.5f), (79, 1.5f, 0.5f), (76, 2, 2)],
        [(77, 0, 1), (81, 1, 1), (84, 2, 1.5f), (86, 3.5f, 0.5f)],
        [(86, 0, 1), (83, 1, 1), (79, 2, 2)],
        [(84, 0, 1), (88, 1, 1), (86, 2, 1), (84, 3, 1)],
        [(81, 0, 2), (84, 2, 1), (81, 3, 1)],
        [(77, 0, 1), (81, 1, 1), (86, 2, 1), (84, 3, 1)],
        [(83, 0, 1.5f), (81, 1.5f, 0.5f), (79, 2, 1), (74, 3, 1)],
    ];

    public static float[] Bgm()
    {
        var bars = Chords.Length;
        var barSamples = Dsp.Samples(Beat * BeatsPerBar, Rate);
        var dry = new float[bars * barSamples];
        int At(int bar, float beat) => bar * barSamples + Dsp.Samples(beat * Beat, Rate);

        for (var bar = 0; bar < bars; bar++)
        {
            var (root, tones) = Chords[bar];
            Dsp.MixWrapped(dry, Voices.Pad(tones.Select(n => Dsp.Midi(n)).ToArray(), Beat * BeatsPerBar + 0.3f, Rate), At(bar, 0), 0.16f);
            foreach (var beat in new[] { 0f, 2f })
                Dsp.MixWrapped(dry, Voices.Bass(Dsp.Midi(root), Beat * 1.6f, Rate), At(bar, beat), 0.42f);
            Dsp.MixWrapped(dry, Voices.Bass(Dsp.Midi(root + 12), Beat * 0.4f, Rate), At(bar, 3.5f), 0.25f);
            // Arpeggio of eighths over the chord, up and back down.
            int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
            for (var e = 0; e < 8; e++)
            {
                var idx = pattern[e];
                var note = idx < tones.Length ? tones[idx] : tones[0] + 12;
                Dsp.MixWrapped(dry, Voices.Mallet(Dsp.Midi(note), 0.4f, Rate, 0.18f), At(bar, e * 0.5f), e % 2 == 0 ? 0.2f : 0.14f);
            }
            foreach (var (note, at, len) in Melody[bar])
                Dsp.MixWrapped(dry, Voices.Lead(Dsp.Midi(note), len * Beat * 0.92f, Rate), At(bar, at), 0.27f);
            // Drums: soft kick on 1 and 3, a snap on 2 and 4, shaker on the off-beats.
            foreach (var beat in new[] { 0f, 2f })
                Dsp.MixWrapped(dry, Voices.Kick(Rate), At(bar, beat), 0.5f);
            foreach (var beat in new[] { 1f, 3f })
                Dsp.MixWrapped(dry, Voices.NoiseHit(Rate, (uint)(bar * 8 + (int)beat + 1), 1800, 1.2f, 0.05f, 0.15f, highPass: false), At(bar, beat), 0.22f);
            for (var e = 0; e < 8; e++)
                Dsp.MixWrapped(dry, Voices.NoiseHit(Rate, (uint)(1000 + bar * 8 + e), 7000, 0.9f, 0.022f, 0.06f, highPass: true), At(bar, e * 0.5f + 0.25f), e % 2 == 1 ? 0.07f : 0.045f);
        }
        var wet = Dsp.Reverb(dry, Rate, 1.4f, 0.45f, 0, wrap: true);
        for (var i = 0; i < dry.Length; i++) dry[i] += wet[i] * 0.22f;
        return Dsp.Finish(dry, Rate, loop: true);
    }
}
