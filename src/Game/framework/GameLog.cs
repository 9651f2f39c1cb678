using Blokari.Engine;

namespace Vexel;

/// <summary>
/// Writes to the log of the calling thread's engine world. Lines from a thread without a world
/// (there should be none: results are brought to the main thread first) go to standard error.
/// </summary>
internal static class GameLog
{
    public static void Log(string message) => Write(Blokari.Engine.Platform.LogLevel.Log, message);
    public static void Warning(string message) => Write(Blokari.Engine.Platform.LogLevel.Warning, message);
    public static void Error(string message) => Write(Blokari.Engine.Platform.LogLevel.Error, message);

    private static void Write(Blokari.Engine.Platform.LogLevel level, string message)
    {
        var world = World.CurrentOrNull;
        if (world is not null) world.Services.Log.Write(level, message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}
