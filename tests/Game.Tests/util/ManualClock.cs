namespace Blokari.Game.Tests.util;

/// <summary>A device clock the test sets: the UTC now and the time zone.</summary>
public sealed class ManualClock : TimeProvider
{
    public ManualClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow { get; set; }
    public TimeZoneInfo LocalZone { get; set; }

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(UtcNow, DateTimeKind.Utc));
    public override TimeZoneInfo LocalTimeZone => LocalZone;

    /// <summary>Sets the clock so that the device's local time reads <paramref name="local"/>.</summary>
    public void SetLocal(DateTime local) => UtcNow = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), LocalZone), DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;

    /// <summary>
    /// A UTC start close to the real time, for tests whose requests the real services stamp-check: within two hours
    /// of now, and at least two hours from either end of the day, so that tests advancing minutes never cross midnight.
    /// </summary>
    public static DateTime NearNow()
    {
        var now = DateTime.UtcNow;
        var earliest = now.Date.AddHours(2);
        var latest = now.Date.AddHours(22);
        var start = now < earliest ? earliest : now > latest ? latest : now;
        return new DateTime(start.Ticks - start.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
    }

    /// <summary>A fixed offset zone without clock changes (no time-zone database needed).</summary>
    public static TimeZoneInfo Fixed(double hours) => TimeZoneInfo.CreateCustomTimeZone($"Test{hours:+0;-0}", TimeSpan.FromHours(hours), $"UTC{hours:+0;-0}", $"UTC{hours:+0;-0}");

    /// <summary>UTC+1 with summer time (+2) from the last Sunday of March 02:00 to the last Sunday of October 03:00.</summary>
    public static TimeZoneInfo CentralEuropean()
    {
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("TestCET", TimeSpan.FromHours(1), "CET", "CET", "CEST", [rule]);
    }
}
