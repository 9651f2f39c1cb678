using Microsoft.Extensions.Configuration;

namespace Blokari.Engine.Platform;

/// <summary>
/// The one configuration of the program: the shipped "appsettings.json" beside it, overridden by
/// environment variables "BLOKARI_…" ("__" separates sections: BLOKARI_Backend__BaseUrl) and then by
/// command-line switches (--Backend:BaseUrl=…).
/// </summary>
public static class EngineConfiguration
{
    public const string SettingsFile = "appsettings.json";
    public const string EnvironmentPrefix = "BLOKARI_";

    /// <exception cref="InvalidDataException">The settings file exists but is not valid JSON.</exception>
    public static IConfigurationRoot Build(string[] args, string? baseDir = null)
    {
        baseDir ??= AppContext.BaseDirectory;
        try
        {
            return new ConfigurationBuilder()
                .SetBasePath(baseDir)
                .AddJsonFile(SettingsFile, optional: true, reloadOnChange: false)
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine(args ?? [])
                .Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"Cannot read settings '{Path.Combine(baseDir, SettingsFile)}': {e.Message}", e);
        }
    }
}
