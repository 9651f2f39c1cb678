/*
 * Walks from the working directory up to the file system's root and returns the first folder that
 * holds the marker file, so the nearest one wins; finding none throws.
 */
namespace Blokari.DataGen;

internal static class RepoRoot
{
    /// <summary>The folder holding Blokari.slnx, searched upwards from the working directory.</summary>
    public static string Find()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Blokari.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Run the generator inside the repository (Blokari.slnx not found above the working directory).");
    }
}
