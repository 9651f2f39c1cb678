using System.Runtime.CompilerServices;
using UtilTool.Runtime;

namespace Vexel;

/// <summary>
/// The game as the time library's host: the engine log, the game's settings and its web request helper.
/// Installed when the game's assembly loads, so every path (the game, a test, a tool) has it.
/// </summary>
internal sealed class TimeUtilHost : ITimeUtilHost
{
    [ModuleInitializer]
    internal static void Install()
    {
        TimeUtil.Host = new TimeUtilHost();
        ProcessStatics.Register(static () => TimeUtil.Clock = TimeProvider.System);
    }

    public void Log(string line) => GameLog.Log(line);

    public string? Setting(string key) => GameSettings.Get(key);

    public void RequestText(string url, Action<string> onCompleted) => WebRequestUtil.RequestText(url, onCompleted);
}
