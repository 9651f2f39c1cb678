using System.Diagnostics;

namespace Blokari.NativeDesktop.Notifications;

/// <summary>
/// Local notifications through the freedesktop notification service: <c>notify-send</c> when it is installed,
/// else a log line saying why none was shown. A notification scheduled with a delay waits in this process, so it
/// is lost when the program ends first; <see cref="ClearNotification"/> drops the waiting ones.
/// "Notifications:ClickType" stands for the phone's "opened from a notification" (0: a normal start).
/// </summary>
public sealed class NotificationPlugin : IDisposable
{
    private readonly NativeSettings _settings;
    private readonly INativeLog _log;
    private readonly NativeThread _thread;
    private readonly string? _notifySend;
    private int _clickType;
    private int _generation;

    public NotificationPlugin(NativeSettings settings, INativeClock clock, INativeLog log, string? notifySendPath = null)
    {
        _settings = settings;
        _log = log;
        _thread = new NativeThread("notifications", clock, log);
        _notifySend = notifySendPath ?? FindOnPath("notify-send");
        _clickType = (int)settings.Whole("Notifications:ClickType", 0, 0, int.MaxValue);
    }

    /// <summary>The notify-send program found, or none.</summary>
    public string? NotifySend => _notifySend;

    /// <summary>Notifications handed to notify-send or logged so far.</summary>
    public List<(string Title, string Message)> Shown { get; } = new();

    public int GetClickNoticationType() => Volatile.Read(ref _clickType);

    public void ClearClickNoticationType() => Volatile.Write(ref _clickType, 0);

    public void ClearNotification() => Interlocked.Increment(ref _generation);

    public void ShowNotification(string appName, string packageId, string title, string message, int delaySeconds, bool repeat)
    {
        int generation = Volatile.Read(ref _generation);
        _thread.PostAfter(TimeSpan.FromSeconds(Math.Max(0, delaySeconds)), () =>
        {
            if (generation != Volatile.Read(ref _generation)) return; // cleared meanwhile
            lock (Shown) Shown.Add((title, message));
            if (_notifySend is null)
            {
                _log.Info($"Notifications: notify-send is not installed, so \"{title}\" was not shown");
                return;
            }
            try
            {
                var start = new ProcessStartInfo(_notifySend) { UseShellExecute = false, RedirectStandardError = true };
                foreach (var arg in (string[])["--app-name", appName, "--hint", "string:desktop-entry:" + packageId, title, message]) start.ArgumentList.Add(arg);
                using var process = Process.Start(start);
                if (process is not null && process.WaitForExit(5000) && process.ExitCode != 0)
                    _log.Info($"Notifications: notify-send failed ({process.StandardError.ReadToEnd().Trim()}); \"{title}\" was not shown");
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                _log.Info($"Notifications: notify-send cannot run ({e.Message}); \"{title}\" was not shown");
            }
        });
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose() => _thread.Dispose();
}
