namespace Blokari.NativeDesktop.Device;

/// <summary>
/// A random id made on the first run and kept in the data directory ("device-id"): stable for this installation,
/// never derived from the machine's hardware. When the file cannot be read or written the id lives for this run only.
/// </summary>
public static class InstallationId
{
    public const string FileName = "device-id";

    public static (string Id, DateTimeOffset Made) LoadOrCreate(string dataDirectory, INativeLog log)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (Guid.TryParse(stored, out var known)) return (known.ToString("D"), File.GetCreationTimeUtc(path));
                log.Warning($"Device: the installation id in {path} is not readable; a new one is made");
            }
            string id = Guid.NewGuid().ToString("D");
            Directory.CreateDirectory(dataDirectory);
            string temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
            return (id, DateTimeOffset.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Device: cannot keep the installation id in {dataDirectory} ({e.Message}); it lasts for this run only");
            return (Guid.NewGuid().ToString("D"), DateTimeOffset.UtcNow);
        }
    }
}
