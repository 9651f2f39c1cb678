using Blokari.NativeDesktop.Notifications;
using Vexel.Config;

namespace Vexel.Device;

/// <summary>
/// Local notifications: cleared at launch (with a note whether the app was opened from one), and the reminder
/// the game schedules to bring the player back. On a desktop they go through the notification plug-in
/// (notify-send); without one each operation only writes its log line.
/// </summary>
public static class GooglePlayNotificationManager
{
    public const string AppName = "Blokari";

    private static NotificationPlugin? Plugin => NativeBridge.Platform?.Notifications;

    public static void Init()
    {
        if (Plugin is null) GameLog.Log("Init Android notification failed");
        else ChecClickNoticationType();
        ResetNotification();
    }

    public static void ChecClickNoticationType()
    {
        if (Plugin is not { } plugin) return;
        int type = plugin.GetClickNoticationType();
        if (type <= 0) GameLog.Log("App come back normal.");
        else
        {
            GameLog.Log("App come back from push notification. " + type);
            plugin.ClearClickNoticationType();
        }
    }

    public static void ResetNotification()
    {
        if (Plugin is null) GameLog.Log("Init Android notification class not found");
        else CleanNotification();
    }

    public static void CleanNotification()
    {
        GameLog.Log("Init notification cleared");
        Plugin?.ClearNotification();
    }

    public static void NotificationMessage(string title, string message, int seconds)
    {
        GameLog.Log(string.Format("ShowNotification called : title = {0}  seconds = {1}", title, seconds));
        Plugin?.ShowNotification(AppName, AppIdentity.PackageName, title, message, seconds, false);
    }

    /// <summary>The reminder scheduled when the player taps the language screen's ad card: 120 s ahead.</summary>
    public static void ScheduleCashReminder() => NotificationMessage(
        "💵 " + LangProxy.getText("txt_notice_cash1") + " 🔥", "🎁" + LangProxy.getText("txt_notice_cash2"), 120);
}
