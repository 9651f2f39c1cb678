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
        var path = Path.Combine(baseDir ?? AppContext.BaseDirectory, settingsFile);
        try
        {
            var builder = new ConfigurationBuilder();
            // Read whole rather than through a file provider: three assemblies fewer before the first frame.
            if (File.Exists(path)) builder.AddJsonStream(new MemoryStream(File.ReadAllBytes(path), writable: false));
            return builder
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine(args ?? [])
                .Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Cannot read settings '{path}': {e.Message}", e);
        }
    }
}
