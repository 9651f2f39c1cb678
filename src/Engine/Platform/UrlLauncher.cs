using System.Diagnostics;

namespace Blokari.Engine.Platform;

/// <summary>Opens web pages, mail and store links in the desktop's handler.</summary>
public interface IUrlLauncher
{
    /// <summary>True when the handler was started; a refused or failed URL is logged and gives false.</summary>
    bool Open(string url);
}

/// <summary>
/// Opens URLs with xdg-open. Only absolute http, https, mailto and market URLs are passed on, as one
/// argument and never through a shell, so a URL cannot become a command.
/// </summary>
public sealed class XdgUrlLauncher(EngineLog log, string program = "xdg-open") : IUrlLauncher
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto", "market"];

    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 8192) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        foreach (var c in url)
            if (char.IsControl(c)) return false;
        return Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) >= 0;
    }

    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            log.Warning($"OpenURL refused: '{url}' is not an http, https, mailto or market URL.");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            if (process is null)
            {
                log.Error($"OpenURL failed: {program} did not start for '{url}'.");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"OpenURL failed for '{url}': {e.Message}");
            return false;
        }
    }
}
