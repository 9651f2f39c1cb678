namespace Blokari.Engine.Platform;

public enum LogLevel { Log, Warning, Error, Exception }

/// <summary>
/// The engine's log: levels log, warning, error and exception, written to the console and,
/// once a file is set, to a log file. The game may switch it off after start-up.
/// </summary>
public sealed class EngineLog
{
    private readonly object _gate = new();
    private StreamWriter? _file;

    /// <summary>When false nothing is written (the game switches its log off after start-up).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Also write to the console (off in tests that want a quiet run).</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Every line written, for listeners such as tests and the on-screen console.</summary>
    public event Action<LogLevel, string>? Written;

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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
            _file?.WriteLine(line);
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
