namespace Vexel.Config;

/// <summary>The application's identity: package id and version, and the version number derived from it.</summary>
public static class AppIdentity
{
    public const string PackageName = "com.blokari.game";
    public const string Version = "1.0.0";

    /// <summary>The version with its dots removed, read as an integer: 1.0.0 gives 100.</summary>
    public static int VersionNumber { get; } = ToVersionNumber(Version);

    public static int ToVersionNumber(string version) =>
        int.Parse(version.Replace(".", string.Empty), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
}
