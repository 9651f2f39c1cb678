using Blokari.Engine;
using Blokari.Engine.Platform;
using Blokari.NativeDesktop;

namespace Vexel.Device;

/// <summary>
/// Where the game finds the desktop's native side (ad network, device helper, security check, notifications).
/// The start path makes it from the settings with real time; tests make one on a stepped clock. Without one,
/// every native call answers as a phone without those services would: nothing loads, nothing is known.
/// </summary>
public static class NativeBridge
{
    private static NativePlatform? _platform;

    static NativeBridge() => ProcessStatics.Register(static () =>
    {
        _platform?.Dispose();
        _platform = null;
    });

    public static NativePlatform? Platform => _platform;

    public static void Install(NativePlatform? platform) => _platform = platform;

    /// <summary>
    /// The native side of <paramref name="world"/>: its settings, data directory and log, on <paramref name="clock"/>
    /// (real time when none). A setting that does not parse is logged and the native side is left out.
    /// </summary>
    public static NativePlatform? Create(World world, INativeClock? clock = null)
    {
        var services = world.Services;
        var log = new EngineNativeLog(services.Log);
        var configuration = services.Configuration;
        // Our services carry the ad network's endpoint: without an ad server of its own, the network uses the backend's.
        string? Read(string key) => key == "Ads:ServerUrl" && string.IsNullOrWhiteSpace(configuration[key]) ? BackendAdServer(configuration) : configuration[key];
        try
        {
            return new NativePlatform(new NativeSettings(Read), services.DataDirectory, clock ?? new SystemNativeClock(), log, url => services.OpenUrl(url));
        }
        catch (FormatException e)
        {
            services.Log.Error("Native side not started: " + e.Message);
            return null;
        }
    }

    private static string? BackendAdServer(Microsoft.Extensions.Configuration.IConfiguration configuration)
    {
        string backend = configuration[Config.PelliqConfig.RootUrlSetting]?.Trim() ?? "";
        return backend.Length == 0 || backend.Equals("off", StringComparison.OrdinalIgnoreCase) ? null : backend;
    }

    /// <summary>The engine's log for the native threads (it is safe from any thread).</summary>
    private sealed class EngineNativeLog(EngineLog log) : INativeLog
    {
        public void Log(string message) => log.Write(LogLevel.Debug, message);
        public void Info(string message) => log.Log(message);
        public void Warning(string message) => log.Warning(message);
    }
}
