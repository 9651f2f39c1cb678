namespace Blokari.Engine.Hosting.Window;

/// <summary>Tells before SDL starts whether a window can be shown at all.</summary>
internal static class DisplayProbe
{
    /// <summary>Why no display is available, or null when one is (or cannot be known on this system).</summary>
    public static string? Missing(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var driver = environment("SDL_VIDEODRIVER");
        if (!string.IsNullOrWhiteSpace(driver))
        {
            // SDL accepts a comma-separated list of drivers to try.
            foreach (var name in driver.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                if (name.Equals("offscreen", StringComparison.OrdinalIgnoreCase)) return null;
        }
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "neither DISPLAY nor WAYLAND_DISPLAY is set. Run it in a desktop session, under xvfb-run, or with SDL_VIDEODRIVER=offscreen.";
    }
}
