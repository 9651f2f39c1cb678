/*
 * Checks TimeUtil's clock readings, conversions, day comparisons and duration texts against fixed
 * moments. Tests that depend on the current time first call Use, which puts a ManualClock into the
 * static TimeUtil.Clock, so the expected numbers are exact and do not depend on the machine's time
 * or zone. Some counts are true UTC, while others are local wall-clock time counted as if it were
 * UTC, and several tests pin down which is which.
 */
using UtilTool.Runtime;
using Vexel;

namespace Blokari.Game.Tests.util;

/// <summary>
/// TimeUtil.Clock is process-wide, so these tests must not overlap others that use the game's
/// singletons.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class TimeUtilTests : IDisposable
{
    private static readonly DateTime Noon = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit creates and disposes an instance per test case, so this reset runs between cases.
    /// </summary>
    public void Dispose() => ProcessStatics.ResetForTests();

    /// <summary>
    /// Returns the installed clock so that a test can move its time or zone afterwards and TimeUtil
    /// sees the change.
    /// </summary>
    private static ManualClock Use(DateTime utc, TimeZoneInfo zone)
    {
        var clock = new ManualClock(utc, zone);
        TimeUtil.Clock = clock;
        return clock;
    }

    [Fact]
    public void Local_wall_clock_counts_carry_the_zone_offset_and_utc_counts_do_not()
    {
        // The added ticks are 1.2345678 s: 1234 whole milliseconds and 5678 ticks, which the
        // millisecond count drops and LocalNow keeps.
        Use(Noon.AddTicks(12345678), ManualClock.Fixed(8));
        long utcMs = TimeUtil.GetMillisecondsByUtcNow();
        Assert.Equal(1714564801234, utcMs); // truncated to whole milliseconds
        Assert.Equal(8 * 3600_000L, TimeUtil.CurrentMilliseconds - utcMs);
        Assert.Equal(TimeUtil.CurrentMilliseconds, TimeUtil.CurrentMillieconds);
        Assert.Equal(utcMs / 1000 + 8 * 3600, TimeUtil.CurrentSeconds);
        Assert.Equal((utcMs / 1000).ToString(), TimeUtil.GetTimeStampStrByUtcNow());
        Assert.Equal(new DateTime(2024, 5, 1, 20, 0, 1, 234).AddTicks(5678), TimeUtil.LocalNow);
    }

    [Fact]
    public void Midnights_are_those_of_the_day_in_each_style()
    {
        // 2024-05-01 20:00 UTC is already 2024-05-02 04:00 at UTC+8.
        Use(new DateTime(2024, 5, 1, 20, 0, 0), ManualClock.Fixed(8));
        // The UTC midnight belongs to May 1, while the local one below belongs to May 2 and is
        // counted as if it were UTC, without taking off the 8 hours.
        Assert.Equal(new DateTimeOffset(2024, 5, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), TimeUtil.GetZeroMillisecondsByUtcNow());
        Assert.Equal(new DateTimeOffset(2024, 5, 2, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), TimeUtil.GetZeroSecondsByNow());
        Assert.Equal(4 * 3600, TimeUtil.GetTotalSecondNow());
        Assert.Equal(20 * 3600, TimeUtil.GetTotalLeftSecondNow());
    }

    [Theory]
    [InlineData(2024, 5, 1, 86400)]   // an ordinary day
    [InlineData(2024, 3, 31, 82800)]  // summer time begins: the day is an hour short
    [InlineData(2024, 10, 27, 90000)] // summer time ends: an hour long
    public void Seconds_gone_and_left_add_up_to_the_length_of_the_local_day(int y, int m, int d, int length)
    {
        var clock = Use(Noon, ManualClock.CentralEuropean());
        // The extra 0.4 s tests the rounding: on an ordinary day 63200.4 s are gone and 23199.6 s
        // are left, and cutting both down would give 86399.
        clock.SetLocal(new DateTime(y, m, d, 17, 33, 20).AddTicks(4_000_000));
        Assert.Equal(length, TimeUtil.GetTotalSecondNow() + TimeUtil.GetTotalLeftSecondNow());
    }

    [Fact]
    public void Utc_seconds_and_local_dates_convert_with_the_offset_in_force_at_that_moment()
    {
        // The clock stands in summer time, so the winter case shows that the offset comes from the
        // converted moment, not from now.
        Use(Noon, ManualClock.CentralEuropean());
        long summer = new DateTimeOffset(2024, 7, 1, 10, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        long winter = new DateTimeOffset(2024, 1, 1, 10, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal(new DateTime(2024, 7, 1, 12, 0, 0), TimeUtil.GetDatetimeFromUtcsecond(summer));
        Assert.Equal(new DateTime(2024, 1, 1, 11, 0, 0), TimeUtil.GetDatetimeFromUtcsecond(winter));
        Assert.Equal("07/01/2024 12:00:00", TimeUtil.UtcsecondToMDYHMS(summer, "MM/dd/yyyy HH:mm:ss"));
        // A date of unspecified kind is read as local, so 12:00 becomes 10:00 UTC; the UTC date
        // below is taken as it is.
        Assert.Equal((uint)summer, TimeUtil.GetUtcSecond(new DateTime(2024, 7, 1, 12, 0, 0)));
        Assert.Equal((uint)summer, TimeUtil.GetUtcSecond(new DateTime(2024, 7, 1, 10, 0, 0, DateTimeKind.Utc)));
        Assert.Equal((uint)TimeUtil.GetTimeStampByUtcNow(), TimeUtil.GetUtcSecond());
    }

    [Fact]
    public void Calendar_values_from_counts_take_no_zone()
    {
        Use(Noon, ManualClock.Fixed(-5));
        Assert.Equal(new DateTime(1970, 1, 1), TimeUtil.GetDateTimeByTimeStamp(0, false));
        // The flag says that the count is in milliseconds: 1500 gives 1.5 s after the epoch.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, 500), TimeUtil.GetDateTimeByTimeStamp(1500, true));
        var local = new DateTime(2024, 5, 1, 7, 0, 0);
        Assert.Equal(local, TimeUtil.GetDateTimeByTimeStamp(TimeUtil.GetTimeStampByDateTime(local), false));
        // CurrentSeconds already carries the offset, so it equals the plain count of the local
        // date.
        Assert.Equal(TimeUtil.CurrentSeconds, TimeUtil.GetTimeStampByDateTime(TimeUtil.LocalNow));
    }

    [Theory]
    [InlineData("2024-05-01 23:59:59", "2024-05-02 00:00:00", false)]
    [InlineData("2024-05-01 00:00:00", "2024-05-01 23:59:00", true)]
    [InlineData("2023-05-01 10:00:00", "2024-04-30 10:00:00", false)] // day 121 of both years
    [InlineData("2024-12-31 12:00:00", "2025-01-01 12:00:00", false)]
    public void IsSameDay_needs_the_same_year_and_day_of_the_year(string a, string b, bool same)
        => Assert.Equal(same, TimeUtil.IsSameDay(DateTime.Parse(a), DateTime.Parse(b)));

    [Fact]
    public void A_change_of_zone_moves_the_day_boundary()
    {
        var clock = Use(new DateTime(2024, 5, 1, 23, 30, 0), TimeZoneInfo.Utc);
        var before = TimeUtil.LocalNow;
        // Only the zone changes: 23:30 on May 1 becomes 00:30 on May 2.
        clock.LocalZone = ManualClock.Fixed(1);
        Assert.False(TimeUtil.IsSameDay(before, TimeUtil.LocalNow));
    }

    [Fact]
    public void GetDiffTime_compares_whole_minutes_either_way()
    {
        var clock = Use(Noon, TimeZoneInfo.Utc);
        long now = TimeUtil.GetMillisecondsByUtcNow();
        // 5 min 59.999 s counts as 5 whole minutes and is within the limit; a full 6 is not.
        Assert.True(TimeUtil.GetDiffTime(now - 5 * 60_000 - 59_999, 5));
        Assert.False(TimeUtil.GetDiffTime(now - 6 * 60_000, 5));
        Assert.True(TimeUtil.GetDiffTime(now + 5 * 60_000, 5));
        Assert.False(TimeUtil.GetDiffTime(now + 6 * 60_000, 5));
    }

    /// <summary>
    /// The largest unit of a format takes the overflow: 90000 s is 25 hours without a day field,
    /// and 3725 s is 62 minutes and 5 seconds without an hour field. Two digits are a minimum, so
    /// 100 days keep all three.
    /// </summary>
    [Theory]
    [InlineData(90061u, "{0}d {1}h {2}m", "01d 01h 01m", "DHM")]
    [InlineData(90000u, "{0}:{1}", "25:00", "HM")]
    [InlineData(90061u, "{0}:{1}:{2}", "25:01:01", "HMS")]
    [InlineData(3725u, "{0}:{1}", "62:05", "MMSS")]
    [InlineData(5u, "{0}:{1}", "00:05", "MMSS")]
    [InlineData(8640000u, "{0}d {1}h {2}m", "100d 00h 00m", "DHM")]
    public void Durations_are_written_with_at_least_two_digits(uint seconds, string format, string expected, string kind)
    {
        string text = kind switch
        {
            "DHM" => TimeUtil.FormatSecondToDHM(seconds, format),
            "HM" => TimeUtil.FormatSecondToHM(seconds, format),
            "HMS" => TimeUtil.FormatSecondToHMS(seconds, format),
            _ => TimeUtil.FormatSecondToMMSS(seconds, format),
        };
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// The prefix is skipped by length; a text that is blank or has no number after it gives null,
    /// not an exception.
    /// </summary>
    [Theory]
    [InlineData("t=1714564800", 1714564800L)]
    [InlineData("", null)]
    [InlineData("  \n", null)]
    [InlineData("t=soon", null)]
    public void The_time_page_number_follows_its_first_two_characters(string page, long? expected)
        => Assert.Equal(expected, TimeUtil.ParseTimePage(page));
}
