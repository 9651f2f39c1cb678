using System.Collections;
using System.Globalization;

namespace UtilTool.Runtime;

/// <summary>
/// Time on the device clock: UTC epoch counts, local wall-clock epoch counts (the local date and time read
/// as if it were UTC), calendar values made from either, the same-day test that defines "today", and short
/// duration texts. The day changes at the device's local midnight.
/// </summary>
public static class TimeUtil
{
    public const int TOTAL_MINUTE_SECOND = 60;
    public const int TOTAL_HOUR_SECOND = 3600;
    public const int TOTAL_DAY_SECOND = 86400;
    public const uint DAY_HOUR = 24;
    public const uint DAY_MINUTE = 1440;
    public const uint DAY_SECOND = 86400;
    public const uint HOUR_MINUTE = 60;
    public const uint HOUR_SECOND = 3600;
    public const uint MINUTE_SECOND = 60;

    /// <summary>Path and query of the public time page; its host is the setting <see cref="TimePageSetting"/>.</summary>
    public const string TimePagePath = "/cgi-bin/gts/time5a.pr?a=1";
    public const string TimePageSetting = "TimePage:BaseUrl";

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private static volatile TimeProvider _clock = TimeProvider.System;

    /// <summary>The program around the library: its log, settings and text downloads (the game installs its own).</summary>
    public static ITimeUtilHost? Host { get; set; }

    /// <summary>The clock every "now" is read from; the machine's unless a test sets another.</summary>
    public static TimeProvider Clock
    {
        get => _clock;
        set => _clock = value ?? TimeProvider.System;
    }

    /// <summary>The device's local date and time now.</summary>
    public static DateTime LocalNow
    {
        get
        {
            var clock = _clock;
            return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(clock.GetUtcNow().UtcDateTime, clock.LocalTimeZone), DateTimeKind.Unspecified);
        }
    }

    public static DateTime UtcNow => _clock.GetUtcNow().UtcDateTime;

    public static long GetMillisecondsByUtcNow() => Milliseconds(UtcNow);

    public static long GetTimeStampByUtcNow() => Seconds(UtcNow);

    public static string GetTimeStampStrByUtcNow() => GetTimeStampByUtcNow().ToString(CultureInfo.InvariantCulture);

    /// <summary>Local wall-clock milliseconds.</summary>
    public static long CurrentMilliseconds => Milliseconds(LocalNow);

    /// <summary>The same as <see cref="CurrentMilliseconds"/>.</summary>
    public static long CurrentMillieconds => CurrentMilliseconds;

    /// <summary>Local wall-clock seconds.</summary>
    public static long CurrentSeconds => Seconds(LocalNow);

    /// <summary>Seconds from 1970-01-01 00:00 to <paramref name="time"/>, read as it stands (no zone conversion).</summary>
    public static long GetTimeStampByDateTime(DateTime time) => Seconds(time);

    public static long GetZeroMillisecondsByUtcNow() => Milliseconds(UtcNow.Date);

    /// <summary>Local wall-clock seconds of today's local midnight.</summary>
    public static long GetZeroSecondsByNow() => Seconds(LocalNow.Date);

    /// <summary>Seconds since the local midnight.</summary>
    public static int GetTotalSecondNow()
    {
        var clock = _clock;
        var utcNow = clock.GetUtcNow().UtcDateTime;
        var midnight = LocalMidnightUtc(TimeZoneInfo.ConvertTimeFromUtc(utcNow, clock.LocalTimeZone).Date, clock.LocalTimeZone);
        return (int)((utcNow.Ticks - midnight.Ticks) / TimeSpan.TicksPerSecond);
    }

    /// <summary>Seconds until the next local midnight (the day's real length less the seconds gone).</summary>
    public static int GetTotalLeftSecondNow()
    {
        var clock = _clock;
        var utcNow = clock.GetUtcNow().UtcDateTime;
        var today = TimeZoneInfo.ConvertTimeFromUtc(utcNow, clock.LocalTimeZone).Date;
        var start = LocalMidnightUtc(today, clock.LocalTimeZone);
        var end = LocalMidnightUtc(today.AddDays(1), clock.LocalTimeZone);
        int dayLength = (int)((end.Ticks - start.Ticks) / TimeSpan.TicksPerSecond);
        int gone = (int)((utcNow.Ticks - start.Ticks) / TimeSpan.TicksPerSecond);
        return dayLength - gone;
    }

    public static uint GetUtcSecond() => (uint)Math.Max(0, GetTimeStampByUtcNow());

    /// <summary>UTC seconds of a moment: a UTC value as it is, any other as the device's local time.</summary>
    public static uint GetUtcSecond(DateTime dateTime)
    {
        var utc = dateTime.Kind == DateTimeKind.Utc ? dateTime : dateTime - _clock.LocalTimeZone.GetUtcOffset(DateTime.SpecifyKind(dateTime, DateTimeKind.Unspecified));
        return (uint)Math.Clamp(Seconds(utc), 0, uint.MaxValue);
    }

    /// <summary>1970-01-01 00:00 plus the count, with no zone conversion.</summary>
    public static DateTime GetDateTimeByTimeStamp(long timeStamp, bool isMilliseconds)
        => isMilliseconds ? Epoch.AddMilliseconds(timeStamp) : Epoch.AddSeconds(timeStamp);

    /// <summary>The device's local date and time of a UTC second count.</summary>
    public static DateTime GetDatetimeFromUtcsecond(long utcSeconds)
    {
        var utc = DateTime.SpecifyKind(Epoch.AddSeconds(utcSeconds), DateTimeKind.Utc);
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, _clock.LocalTimeZone), DateTimeKind.Unspecified);
    }

    public static string UtcsecondToMDYHMS(long utcSecond, string format)
        => GetDatetimeFromUtcsecond(utcSecond).ToString(format, CultureInfo.InvariantCulture);

    public static bool IsSameDay(DateTime dt1, DateTime dt2) => dt1.Year == dt2.Year && dt1.DayOfYear == dt2.DayOfYear;

    /// <summary>True when <paramref name="timeStamp"/> (UTC milliseconds) is at most <paramref name="diffTime"/> whole minutes from now.</summary>
    public static bool GetDiffTime(long timeStamp, long diffTime)
    {
        long minutes = Math.Abs(GetMillisecondsByUtcNow() - timeStamp) / 60000;
        Host?.Log($"GetDiffTime minutes: {minutes}, allowed: {diffTime}");
        return minutes <= diffTime;
    }

    public static string FormatSecondToDHM(uint second, string timeText)
        => string.Format(CultureInfo.InvariantCulture, timeText, Two(second / DAY_SECOND), Two(second % DAY_SECOND / HOUR_SECOND), Two(second % HOUR_SECOND / MINUTE_SECOND));

    public static string FormatSecondToHM(uint second, string timeText)
        => string.Format(CultureInfo.InvariantCulture, timeText, Two(second / HOUR_SECOND), Two(second % HOUR_SECOND / MINUTE_SECOND));

    public static string FormatSecondToHMS(uint second, string timeText)
        => string.Format(CultureInfo.InvariantCulture, timeText, Two(second / HOUR_SECOND), Two(second % HOUR_SECOND / MINUTE_SECOND), Two(second % MINUTE_SECOND));

    public static string FormatSecondToMMSS(uint second, string timeText)
        => string.Format(CultureInfo.InvariantCulture, timeText, Two(second / MINUTE_SECOND), Two(second % MINUTE_SECOND));

    /// <summary>
    /// A routine that reads the public time page and calls <paramref name="action"/> with its number (the text
    /// after its first two characters); with no page, an empty page or no number there, with the UTC seconds now.
    /// </summary>
    public static IEnumerator GetTimeStampByNet(Action<long> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var host = Host;
        string? baseUrl = host?.Setting(TimePageSetting);
        string? text = null;
        bool done = false;
        if (string.IsNullOrWhiteSpace(baseUrl))
        {
            done = true;
        }
        else
        {
            host!.RequestText(baseUrl.TrimEnd('/') + TimePagePath, t =>
            {
                text = t;
                done = true;
            });
        }
        while (!done) yield return null;
        action(ParseTimePage(text) ?? GetTimeStampByUtcNow());
    }

    internal static long? ParseTimePage(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length <= 2) return null;
        return long.TryParse(text.AsSpan(2).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : null;
    }

    private static long Milliseconds(DateTime time) => (time.Ticks - Epoch.Ticks) / TimeSpan.TicksPerMillisecond;

    private static long Seconds(DateTime time) => (time.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;

    private static string Two(uint value) => value.ToString("00", CultureInfo.InvariantCulture);

    // A midnight that a clock change skips counts from the first moment of the day that exists.
    private static DateTime LocalMidnightUtc(DateTime localMidnight, TimeZoneInfo zone)
        => DateTime.SpecifyKind(localMidnight - zone.GetUtcOffset(localMidnight), DateTimeKind.Utc);
}

/// <summary>What the time routines need of the program they run in.</summary>
public interface ITimeUtilHost
{
    void Log(string line);

    /// <summary>A setting's value, or null when it is missing.</summary>
    string? Setting(string key);

    /// <summary>Downloads a text; <paramref name="onCompleted"/> runs on the main thread with the text, empty on failure.</summary>
    void RequestText(string url, Action<string> onCompleted);
}
