using Microsoft.Extensions.Configuration;

namespace Blokari.Engine.Platform;

/// <summary>The application's private data directory: "$XDG_DATA_HOME/Blokari", by default "~/.local/share/Blokari".</summary>
public static class DataPaths
{
    public const string AppFolder = "Blokari";

    /// <summary>The setting that overrides the data directory (tests and several profiles side by side).</summary>
    public const string DataDirectorySetting = "DataDirectory";

    /// <summary>The data directory for a configuration: its "DataDirectory" setting, else the platform's default.</summary>
    public static string Resolve(IConfiguration? configuration = null, Func<string, string?>? environment = null)
    {
        var configured = configuration?[DataDirectorySetting];
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        // XDG asks for an absolute path; a relative one is ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
