using Blokari.Engine;

namespace Vexel;

/// <summary>Settings and the data directory of the current engine world (game.appsettings.json, BLOKARI_ variables, command line).</summary>
internal static class GameSettings
{
    /// <summary>The setting's value; none when it is missing or there is no world on this thread.</summary>
    public static string? Get(string key) => World.CurrentOrNull?.Services.Configuration[key];

    /// <summary>The settings directly under a section that have values, by their key within it.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> GetSection(string section)
    {
        var list = new List<KeyValuePair<string, string>>();
        var configuration = World.CurrentOrNull?.Services.Configuration;
        if (configuration is null) return list;
        foreach (var child in configuration.GetSection(section).GetChildren())
            if (child.Value is not null) list.Add(new(child.Key, child.Value));
        return list;
    }

    public static string DataDirectory => World.Current.Services.DataDirectory;
}
