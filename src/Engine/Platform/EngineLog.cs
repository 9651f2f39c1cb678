namespace Blokari.Engine.Platform;

/// <summary>How much a line matters: the system's own debug chatter, plain facts, then faults.</summary>
public enum LogLevel { Debug, Log, Warning, Error, Exception }

/// <summary>
/// The engine's log: levels debug, log, warning, error and exception, written to the console and,
/// once a file is set, to a log file. Lines below <see cref="MinimumLevel"/> are dropped; the game may
/// switch its chatter off after start-up, but warnings and errors are always kept.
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

    /// <summary>
    /// When false only warnings and errors are written: the game switches its log off after start-up, and an
    /// operator must still see what goes wrong after that.
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Lines below this level are not written (setting "Logging:Level"; debug lines only when asked for).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Log;

    /// <summary>True when a debug line would be written, so that costly ones are only made then.</summary>
    public bool IsDebugEnabled => Enabled && MinimumLevel <= LogLevel.Debug;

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

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Log(string message) => Write(LogLevel.Log, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    /// <summary>
    /// A line the user asked for by a switch (a screenshot run's report): written at the log level whatever the
    /// level setting, and also after the game has switched its log off.
    /// </summary>
    public void Report(string message) => Emit(LogLevel.Log, message);

    /// <summary>
    /// A measured figure ("bench: NAME VALUE UNIT"): written at the debug level only, but also after the game has
    /// switched its log off, since some figures (the first login reply) arrive after that.
    /// </summary>
    public void Bench(string message)
    {
        if (MinimumLevel <= LogLevel.Debug) Emit(LogLevel.Debug, message);
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel || (!Enabled && level < LogLevel.Warning)) return;
        Emit(level, message);
    }

    private void Emit(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{Tag(level)}] {message}";
        lock (_gate)
        {
            if (ToConsole)
            {
                if (level <= LogLevel.Log) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            WriteFileLine(line);
        }
        Written?.Invoke(level, message);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Log => "log",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "exception",
    };
}

/// <summary>The "Logging:Level" setting: debug, info (or log), warning, error.</summary>
public static class LogLevelSetting
{
    public const string Key = "Logging:Level";

    /// <exception cref="FormatException">The text names no level.</exception>
    public static LogLevel Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        null or "" => LogLevel.Log,
        "debug" or "trace" => LogLevel.Debug,
        "info" or "information" or "log" => LogLevel.Log,
        "warning" or "warn" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => throw new FormatException($"{Key} must be debug, info, warning or error, not '{text}'."),
    };
}
