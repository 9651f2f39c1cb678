namespace Blokari.Engine.Platform;

public enum LogLevel { Log, Warning, Error, Exception }

/// <summary>
/// The engine's log: levels log, warning, error and exception, written to the console and,
/// once a file is set, to a log file. The game may switch it off after start-up.
/// </summary>
public sealed class EngineLog
{
    /// <summary>A log file past this size is moved to "NAME.1.txt" and started afresh.</summary>
    public const long MaxFileBytes = 5 * 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _file;
    private string? _filePath;
    private long _fileBytes;
    private long _maxFileBytes = MaxFileBytes;

    /// <summary>When false nothing is written (the game switches its log off after start-up).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Also write to the console (off in tests that want a quiet run).</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Every line written, for listeners such as tests and the on-screen console.</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>Also writes to a file (appending); the file is rotated once it grows past <paramref name="maxBytes"/>.</summary>
    public void OpenFile(string path, long maxBytes = MaxFileBytes)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = Path.GetFullPath(path);
            _maxFileBytes = maxBytes;
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            if (File.Exists(_filePath) && new FileInfo(_filePath).Length > maxBytes) Rotate();
            OpenWriter();
        }
    }

    /// <summary>The previous log, kept beside the current one after rotation.</summary>
    public static string RotatedPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    private void OpenWriter()
    {
        var stream = new FileStream(_filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        File.Move(_filePath!, RotatedPath(_filePath!), overwrite: true);
    }

    private void WriteFileLine(string line)
    {
        if (_file is null) return;
        try
        {
            _file.WriteLine(line);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes > _maxFileBytes)
            {
                Rotate();
                OpenWriter();
            }
        }
        catch (IOException)
        {
            // A full or vanished disk must not stop the program; the console still has the line.
        }
    }

    public void Log(string message) => Write(LogLevel.Log, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    public void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{Tag(level)}] {message}";
        lock (_gate)
        {
            if (ToConsole)
            {
                if (level == LogLevel.Log) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            WriteFileLine(line);
        }
        Written?.Invoke(level, message);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Log => "log",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "exception",
    };
}
