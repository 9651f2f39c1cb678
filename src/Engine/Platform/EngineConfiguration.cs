using Microsoft.Extensions.Configuration;

namespace Blokari.Engine.Platform;

/// <summary>
/// The one configuration of the program: the settings file shipped beside it (named by the program), overridden by
/// environment variables "BLOKARI_…" ("__" separates sections: BLOKARI_Backend__BaseUrl) and then by
/// command-line switches (--Backend:BaseUrl=…).
/// </summary>
public static class EngineConfiguration
{
    public const string EnvironmentPrefix = "BLOKARI_";

    /// <exception cref="InvalidDataException">The settings file exists but is not valid JSON.</exception>
    public static IConfigurationRoot Build(string[] args, string settingsFile, string? baseDir = null)
    {
        baseDir ??= AppContext.BaseDirectory;
        try
        {
            return new ConfigurationBuilder()
                .SetBasePath(baseDir)
                .AddJsonFile(settingsFile, optional: true, reloadOnChange: false)
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine(args ?? [])
                .Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"Cannot read settings '{Path.Combine(baseDir, settingsFile)}': {e.Message}", e);
        }
    }
}
