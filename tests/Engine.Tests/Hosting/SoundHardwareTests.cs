/*
 * Checks the probe that says why sound cannot play, or returns null when it can. Environment
 * variables come from a dictionary and device nodes are plain files in a temporary folder, so the
 * machine's own sound setup has no influence.
 */
using Blokari.Engine.Hosting.Window;

namespace Blokari.Engine.Tests.Hosting;

public sealed class SoundHardwareTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("blokari-sound-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Variables absent from the dictionary read as null. The default device folder does not exist
    /// until a test creates it.
    /// </summary>
    private string? Missing(Dictionary<string, string> env, string? devSnd = null) =>
        SoundHardware.Missing(name => env.GetValueOrDefault(name), devSnd ?? Path.Combine(_dir, "snd"));

    [Fact]
    public void No_server_and_no_playback_device_is_reported_before_openal_starts()
    {
        Assert.NotNull(Missing([]));
        var snd = Directory.CreateDirectory(Path.Combine(_dir, "snd")).FullName;
        File.WriteAllText(Path.Combine(snd, "controlC0"), "");
        File.WriteAllText(Path.Combine(snd, "pcmC0D0c"), ""); // capture only
        Assert.NotNull(Missing([]));
    }

    [Fact]
    public void A_playback_device_a_sound_server_or_a_chosen_driver_is_used()
    {
        var snd = Directory.CreateDirectory(Path.Combine(_dir, "snd")).FullName;
        File.WriteAllText(Path.Combine(snd, "pcmC0D0p"), "");
        Assert.Null(Missing([]));

        // The variable must name the folder above pulse, hence Parent.
        var runtime = Directory.CreateDirectory(Path.Combine(_dir, "run", "pulse")).Parent!.FullName;
        File.WriteAllText(Path.Combine(runtime, "pulse", "native"), "");
        // The "none" folder is never created, so the playback node made above cannot account for
        // the result.
        Assert.Null(Missing(new() { ["XDG_RUNTIME_DIR"] = runtime }, Path.Combine(_dir, "none")));
        Assert.Null(Missing(new() { ["ALSOFT_DRIVERS"] = "null" }, Path.Combine(_dir, "none")));
    }
}
