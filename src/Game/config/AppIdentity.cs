using System.Reflection;

namespace Vexel.Config;

/// <summary>The application's identity: package id and version, and the version number derived from it.</summary>
public static class AppIdentity
{
    public const string PackageName = "com.blokari.game";

    /// <summary>
    /// The version text ("1.0.0"), from the game project's Version property: the one source of the installable
    /// package's version, "--version" and what the forced-update check compares.
    /// </summary>
    public static string Version { get; } = typeof(AppIdentity).Assembly
        .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? throw new InvalidOperationException("The game assembly carries no version.");

    /// <summary>The version with its dots removed, read as an integer: 1.0.0 gives 100.</summary>
    public static int VersionNumber { get; } = ToVersionNumber(Version);

    public static int ToVersionNumber(string version) =>
        int.Parse(version.Replace(".", string.Empty), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
}
