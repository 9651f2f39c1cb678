/*
 * Synthesises the listed sounds one after another, writes each as a WAV file under the
 * repository's audio folder, and prints its length, peak and size. The list holds functions, not
 * samples, so no synthesis happens until the final loop calls them. An exception stops the run
 * with exit code 1.
 */
using Blokari.SoundGen;
using Blokari.Tools;

try
{
    var root = RepoRoot.Find();
    var audioDir = Path.Combine(root, "src", "Game", "Resources", "audio");
    var sounds = new List<(string Name, Func<float[]> Make, int Rate)>
    {
        ("button_click", Sfx.ButtonClick, Sfx.Rate),
        ("viewopen", Sfx.ViewOpen, Sfx.Rate),
        ("spin", Sfx.Spin, Sfx.Rate),
        ("block_remove", Sfx.BlockRemove, Sfx.Rate),
        ("level_finish", Sfx.LevelFinish, Sfx.Rate),
        ("bgm", Music.Bgm, Music.Rate),
    };
    string[] comboNames = ["combo_good", "combo_great", "combo_excellent", "combo_amazing", "combo_unbelievable"];
    for (var tier = 0; tier < comboNames.Length; tier++)
    {
        // The lambda runs after this loop has ended, when tier itself is 5; the copy keeps each
        // tier's own value.
        var t = tier;
        // Tier 0 goes in at index 4, after block_remove, and tier 4 at index 8, which pushes
        // level_finish to 9.
        sounds.Insert(4 + tier, (comboNames[tier], () => Sfx.Combo(t), Sfx.Rate));
    }

    long total = 0;
    foreach (var (name, make, rate) in sounds)
    {
        var samples = make();
        var file = Path.Combine(audioDir, name + ".wav");
        var bytes = Wav.Write(file, samples, rate);
        total += bytes;
        var peak = samples.Max(MathF.Abs);
        Console.WriteLine($"wrote Resources/audio/{name}.wav {samples.Length / (double)rate:F2} s {rate} Hz peak {20 * Math.Log10(peak):F1} dBFS {bytes / 1024.0:F0} KB");
    }
    Console.WriteLine($"sound: {sounds.Count} files, {total / 1024.0:F0} KB");
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine($"sound generation failed: {e}");
    return 1;
}
