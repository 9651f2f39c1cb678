namespace Blokari.Tools;

public static class RepoRoot
{
    /// <summary>The folder holding Blokari.slnx, searched upwards from the working directory and then from the program.</summary>
    public static string Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Blokari.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("Blokari.slnx not found above the working directory; run from the repository.");
    }
}
