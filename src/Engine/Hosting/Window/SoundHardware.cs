namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Tells before OpenAL is started whether the machine has anything to play sound on: a sound server
/// (PulseAudio, PipeWire) or an ALSA playback device. Without one, starting OpenAL only makes the sound
/// library print its complaints on the console; the host takes the silent device instead.
/// </summary>
internal static class SoundHardware
{
    public const string AlsaDevices = "/dev/snd";

    /// <summary>Null when there is something to play on, else why not.</summary>
    public static string? Missing(Func<string, string?> environment, string alsaDevices = AlsaDevices)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // A driver chosen by hand (OpenAL Soft's own setting) is the user's call.
        if (!string.IsNullOrEmpty(environment("ALSOFT_DRIVERS")) || !string.IsNullOrEmpty(environment("PULSE_SERVER"))) return null;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        try
        {
            if (Directory.Exists(alsaDevices) && Directory.EnumerateFileSystemEntries(alsaDevices, "pcmC*p").Any()) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{alsaDevices} cannot be read: {e.Message}";
        }
        return "no sound server and no playback device";
    }
}
