using Blokari.Engine;

namespace Vexel;

/// <summary>
/// Writes to the log of the calling thread's engine world. <see cref="Log"/> is the system's own chatter
/// (dumps, traces of what it is doing) and is written only at the debug level ("Logging:Level"); warnings
/// and errors always are. Lines from a thread without a world (there should be none: results are brought
/// to the main thread first) go to standard error.
/// </summary>
internal static class GameLog
{
    public static void Log(string message) => Write(Blokari.Engine.Platform.LogLevel.Debug, message);
    public static void Info(string message) => Write(Blokari.Engine.Platform.LogLevel.Log, message);
    public static void Warning(string message) => Write(Blokari.Engine.Platform.LogLevel.Warning, message);
    public static void Error(string message) => Write(Blokari.Engine.Platform.LogLevel.Error, message);

    /// <summary>True when <see cref="Log"/> lines are written, so that costly ones (dumps) are only made then.</summary>
    public static bool IsDebugEnabled => World.CurrentOrNull?.Services.Log.IsDebugEnabled ?? false;

    private static void Write(Blokari.Engine.Platform.LogLevel level, string message)
    {
        var world = World.CurrentOrNull;
        if (world is not null) world.Services.Log.Write(level, message);
        else if (level >= Blokari.Engine.Platform.LogLevel.Warning) Console.Error.WriteLine($"[{level}] {message}");
    }
}
