using System.Reflection;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using UtilTool.Runtime;

namespace Blokari.Services.Hosting;

/// <summary>Where the services' settings come from, in rising precedence.</summary>
public static class ServiceConfiguration
{
    public const string EnvironmentPrefix = "BLOKARI_";

    /// <summary>The services' settings file, beside the program and built in; its own name, apart from the game's.</summary>
    public const string SettingsFile = "services.appsettings.json";

    /// <summary>The switch that names a further settings file (an installation's, in /etc); it may be given more than once.</summary>
    public const string SettingsFileSwitch = "--settings-file";

    /// <summary>
    /// Standalone: the built-in defaults, the shipped development cipher pair, services.appsettings.json beside the
    /// program, each file named by <see cref="SettingsFileSwitch"/> in order, BLOKARI_ environment variables, then
    /// the rest of the command line.
    /// </summary>
    public static IConfiguration Standalone(string[] args)
    {
        IConfigurationBuilder builder = Defaults()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, SettingsFile), optional: true, reloadOnChange: false);
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != SettingsFileSwitch)
            {
                rest.Add(args[i]);
                continue;
            }
            if (++i == args.Length)
                throw new InvalidOperationException($"{SettingsFileSwitch} needs a file.");
            string file = Path.GetFullPath(args[i]);
            if (!File.Exists(file))
                throw new InvalidOperationException($"The settings file {file} does not exist.");
            builder.AddJsonFile(file, optional: false, reloadOnChange: false);
        }
        builder.AddEnvironmentVariables(EnvironmentPrefix).AddCommandLine(rest.ToArray());
        try
        {
            return builder.Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or JsonException)
        {
            throw new InvalidOperationException("A settings file does not read: " + e.Message, e);
        }
    }

    /// <summary>
    /// Embedded: the built-in defaults and the development pair, then the host's own configuration (so the game's
    /// cipher settings win), then what the embedded start fixes: SQLite in <paramref name="dataDirectory"/> on a free port,
    /// in one file (one player needs no second writer).
    /// </summary>
    public static IConfiguration Embedded(string dataDirectory, IConfiguration? host)
    {
        IConfigurationBuilder builder = Defaults();
        if (host is not null)
            builder.AddConfiguration(host);
        return builder.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Storage:Provider"] = "Sqlite",
            ["Storage:DataDirectory"] = dataDirectory,
            ["Storage:SqliteShards"] = "1",
            ["Services:Urls"] = "http://127.0.0.1:0",
        }).Build();
    }

    /// <summary>The built-in defaults and the development pair with <paramref name="overrides"/> on top (tests and the load tool).</summary>
    internal static IConfiguration WithDefaults(IEnumerable<KeyValuePair<string, string?>> overrides)
    {
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach ((string key, string? value) in overrides)
            settings[key] = value; // the last one given wins
        return Defaults().AddInMemoryCollection(settings).Build();
    }

    private static IConfigurationBuilder Defaults()
    {
        var builder = new ConfigurationBuilder();
        builder.AddJsonStream(Resource("Blokari.Services." + SettingsFile));
        string crypto = Path.Combine(AppContext.BaseDirectory, CryptoSettings.FileName);
        builder.AddJsonFile(crypto, optional: true, reloadOnChange: false);
        return builder;
    }

    private static Stream Resource(string name) => Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
        ?? throw new InvalidOperationException($"The built-in settings {name} are missing from the build.");
}
