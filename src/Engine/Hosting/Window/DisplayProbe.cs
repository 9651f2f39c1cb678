namespace Blokari.Engine.Hosting.Window;

/// <summary>Tells before SDL starts whether a window can be shown at all.</summary>
internal static class DisplayProbe
{
    /// <summary>Why no display is available, or null when one is (or cannot be known on this system).</summary>
    public static string? Missing(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (OffscreenRequested(environment)) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "neither DISPLAY nor WAYLAND_DISPLAY is set. " + Advice;
    }

    public const string Advice = "Run it in a desktop session, under xvfb-run, or with SDL_VIDEODRIVER=offscreen.";

    /// <summary>True when SDL's offscreen driver was asked for (SDL takes a comma-separated list of drivers to try).</summary>
    public static bool OffscreenRequested(Func<string, string?> environment)
    {
        var driver = environment("SDL_VIDEODRIVER");
        if (string.IsNullOrWhiteSpace(driver)) return false;
        foreach (var name in driver.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (name.Equals("offscreen", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Why the started video driver shows nothing: SDL falls back to its offscreen driver when the
    /// display named in the environment cannot be opened. Null when the window can be seen or offscreen was asked for.
    /// </summary>
    public static string? Invisible(string? startedDriver, Func<string, string?> environment)
    {
        if (startedDriver is null || !startedDriver.Equals("offscreen", StringComparison.OrdinalIgnoreCase)) return null;
        if (OffscreenRequested(environment)) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display)) display = environment("WAYLAND_DISPLAY");
        return $"the display '{display}' could not be opened. " + Advice;
    }
}
