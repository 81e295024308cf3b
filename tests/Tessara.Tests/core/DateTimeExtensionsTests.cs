/*
 * Checks time helpers on three levels: duration arithmetic and countdown texts, conversions
 * between local dates and timestamps, and the current time. The first class works on plain numbers
 * and needs no zone. The other two put a time zone in force through a ZoneScope, since the
 * conversions read one static zone. A timestamp here is the local date and time minus
 * localZeroTime, the local reading of the 1970 epoch, so it equals Unix time only where the zone's
 * offset matches that of 1970. The last class steps the host clock under NowSeconds.
 */
using Engine;
using static Tessara.DateTimeExtensions;

namespace Tessara.Tests.core;

public class DurationTests
{
    /// <summary>
    /// Larger units appear only once reached: 3600 gives three fields, and 86400 adds a day count
    /// without padding. Negative input stays below those thresholds, so only seconds % 60 is
    /// printed: -65 leaves -5, and -3600 leaves 0.
    /// </summary>
    [Theory]
    [InlineData(0L, "00")]
    [InlineData(5L, "05")]
    [InlineData(59L, "59")]
    [InlineData(60L, "01:00")]
    [InlineData(3599L, "59:59")]
    [InlineData(3600L, "01:00:00")]
    [InlineData(86399L, "23:59:59")]
    [InlineData(86400L, "1 00:00:00")]
    [InlineData(90061L, "1 01:01:01")]
    [InlineData(864005L, "10 00:00:05")]
    [InlineData(-5L, "-05")]
    [InlineData(-65L, "-05")] // only the signed seconds remainder
    [InlineData(-3600L, "00")]
    public void Countdown_texts_by_size_of_the_duration(long seconds, string expected)
    {
        // A culture with its own minus sign must not change a countdown label.
        using var culture = new CultureScope("sv-SE");
        // sv-SE writes its minus as U+2212, so the "-05" rows pass only if the number is formatted
        // without the current culture.
        Assert.Equal(expected, Format(seconds));
    }

    [Fact]
    public void Duration_parts_truncate_toward_zero_and_keep_the_sign()
    {
        // A month is a flat 30 days, 30 * 86400 = 2592000 seconds.
        Assert.Equal(1, TotalMonth(2592000));
        Assert.Equal(0, TotalMonth(2591999));
        // Truncation gives -1 here, where rounding down would give -2.
        Assert.Equal(-1, TotalDays(-86401));
        Assert.Equal(25, TotalHours(90061));
        Assert.Equal(1501, TotalMinutes(90061));
        Assert.Equal((1L, 1L, 1L), (Hours(90061), Minutes(90061), Seconds(90061)));
        Assert.Equal((-1L, -1L, -1L), (Hours(-3661), Minutes(-3661), Seconds(-3661)));
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(3, 3)]
    [InlineData(14, 0)]
    [InlineData(-1, -1)]
    public void WeekDay_is_the_value_mod_seven(int value, int expected)
    {
        Assert.Equal(expected, WeekDay(value));
    }

    [Fact]
    public void Adding_days_hours_and_minutes_does_not_wrap_past_32_bits()
    {
        // 30000 * 86400 is 2592000000, above int.MaxValue at 2147483647, so the product has to be
        // formed in 64 bits before it is added.
        Assert.Equal(30000L * 86400, AddDays(0, 30000));
        Assert.Equal(100 - 30000L * 86400, AddDays(100, -30000));
        Assert.Equal(int.MaxValue * 3600L, AddHours(0, int.MaxValue));
        Assert.Equal(int.MinValue * 60L + 7, AddMinutes(7, int.MinValue));
        Assert.Equal(90061, AddMinutes(AddHours(AddDays(1, 1), 1), 1));
    }
}

/// <summary>The conversions in a zone whose offset never changed since 1970 and one whose offset did.</summary>
public sealed class TimeStampConventionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the zone is
    /// entered before a case and released after it, even when the case fails.
    /// </summary>
    private readonly ZoneScope _zone = new("Asia/Shanghai");

    public void Dispose() => _zone.Dispose();

    private static long Unix(int y, int mo, int d, int h, int mi, int s) =>
        new DateTimeOffset(y, mo, d, h, mi, s, TimeSpan.Zero).ToUnixTimeSeconds();

    private static DateTime Utc(int y, int mo, int d, int h, int mi, int s) => new(y, mo, d, h, mi, s, DateTimeKind.Utc);

    [Fact]
    public void Where_the_offset_is_unchanged_since_1970_a_timestamp_is_unix_time_both_ways()
    {
        // The zone is eight hours ahead of UTC both at the epoch and in 2024, so subtracting the
        // zero cancels the offset: 20:00 local less 08:00 leaves 12:00, the UTC hour.
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), localZeroTime);
        long s = ToTimeStamp(Utc(2024, 1, 15, 12, 0, 0));
        Assert.Equal(Unix(2024, 1, 15, 12, 0, 0), s);
        Assert.Equal(s, GetTimeStamp(2024, 1, 15, 20, 0, 0));
        Assert.Equal(new DateTime(2024, 1, 15, 20, 0, 0), ToDateTime(s));
        Assert.Equal(s, ToTimeStamp(ToDateTime(s)));
    }

    [Fact]
    public void Where_the_offset_differs_from_1970_the_local_convention_is_not_unix_time()
    {
        using var london = new ZoneScope("Europe/London");
        // London kept summer time all through 1970, so its zero is one o'clock.
        Assert.Equal(new DateTime(1970, 1, 1, 1, 0, 0), localZeroTime);

        Assert.Equal(Unix(2024, 7, 1, 12, 0, 0), ToTimeStamp(Utc(2024, 7, 1, 12, 0, 0)));
        long winter = ToTimeStamp(Utc(2024, 1, 15, 12, 0, 0));
        // Noon local less the zero of 01:00 leaves 11:00, an hour below Unix time. In July the
        // local clock reads 13:00, and the same subtraction gives exactly 12:00.
        Assert.Equal(Unix(2024, 1, 15, 12, 0, 0) - 3600, winter);
        Assert.Equal(winter, GetTimeStamp(2024, 1, 15, 12, 0, 0));

        // Read back, a winter timestamp comes out an hour early: both directions must stay these two conversions.
        Assert.Equal(new DateTime(2024, 1, 15, 11, 0, 0), ToDateTime(winter));
        // ToDateTime takes its argument as Unix time and applies the offset of that date, so the
        // round trip closes in summer, when the offset is again the one of 1970.
        long summer = GetTimeStamp(2024, 7, 1, 13, 0, 0);
        Assert.Equal(new DateTime(2024, 7, 1, 13, 0, 0), ToDateTime(summer));
    }

    [Fact]
    public void Calendar_parts_are_those_of_the_local_date_time()
    {
        long s = GetTimeStamp(2024, 12, 31, 23, 59, 58);
        Assert.Equal((2024, 12, 31, 23, 59, 58), (Year(s), Month(s), Day(s), Hour(s), Minute(s), Second(s)));
        Assert.Equal(366, DayOfYear(s));
        Assert.Equal(2, DayOfWeek(s)); // a Tuesday
        Assert.Equal(0, DayOfWeek(GetTimeStamp(2024, 1, 14, 0, 0, 0))); // a Sunday
    }

    [Fact]
    public void Day_boundaries_are_local_midnights_for_any_day_not_only_today()
    {
        long s = GetTimeStamp(2020, 5, 5, 23, 0, 0);
        Assert.Equal(GetTimeStamp(2020, 5, 5, 0, 0, 0), SecondsOfDate(s));
        Assert.Equal(23 * 3600, SecondsOfDay(s));
        Assert.Equal(3600, RemainSecondsOfDay(s));
        // Midnight belongs to the day it opens, so the remainder is the full 86400 and not 0.
        Assert.Equal(86400, RemainSecondsOfDay(GetTimeStamp(2020, 5, 5, 0, 0, 0)));

        // Counted from the zero, 1970-01-01 08:00: the midnight of 3 January is 1 day 16 hours on.
        long third = GetTimeStamp(1970, 1, 3, 9, 30, 0);
        // The 09:30 is dropped before dividing: from the zero to 09:30 is 49.5 hours, which would
        // count as 2 days, but to midnight it is 40 hours, so 1.
        Assert.Equal(1, DaysOfDate(third));
        Assert.Equal(40, HourOfDate(third));
    }

    [Theory]
    [InlineData("2024-03-10 00:00:00", "2024-03-10 23:59:59", 1)]
    [InlineData("2024-03-10 23:59:59", "2024-03-11 00:00:00", 2)]
    [InlineData("2024-02-28 12:00:00", "2024-03-01 12:00:00", 3)]
    [InlineData("2024-03-10 18:00:00", "2024-03-10 06:00:00", 1)] // backwards within one day
    [InlineData("2024-03-11 00:00:00", "2024-03-10 23:00:00", 0)]
    [InlineData("2024-03-12 00:00:00", "2024-03-10 23:00:00", 0)]
    public void GapDays_counts_the_calendar_days_an_interval_touches(string from, string to, int expected)
    {
        // Both end days count, so the result is the difference in dates plus one. An interval
        // running back to an earlier date gives 0: 12 March back to 10 March would otherwise be
        // -1.
        Assert.Equal(expected, GapDays(ToTimeStamp(DateTime.Parse(from, System.Globalization.CultureInfo.InvariantCulture)),
            ToTimeStamp(DateTime.Parse(to, System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Calendar_steps_keep_the_time_and_clamp_to_the_month_end()
    {
        long jan31 = GetTimeStamp(2024, 1, 31, 9, 15, 0);
        Assert.Equal(GetTimeStamp(2024, 2, 29, 9, 15, 0), AddMonths(jan31, 1));
        Assert.Equal(GetTimeStamp(2023, 12, 31, 9, 15, 0), AddMonths(jan31, -1));
        Assert.Equal(GetTimeStamp(2025, 2, 28, 9, 15, 0), AddYears(GetTimeStamp(2024, 2, 29, 9, 15, 0), 1));
    }

    // 2024-01-15 is a Monday; days are counted in whole 86400 s from the same moment.
    [Theory]
    [InlineData(true, 1, true, 0)]
    [InlineData(true, 1, false, 7)]
    [InlineData(true, 0, false, 6)]
    [InlineData(true, 7, false, 6)]
    [InlineData(true, 3, false, 2)]
    [InlineData(false, 0, false, -1)]
    [InlineData(false, 7, true, -1)]
    [InlineData(false, 1, true, 0)]
    [InlineData(false, 1, false, -7)]
    [InlineData(false, 3, false, -5)]
    public void Week_day_steps_from_a_monday(bool next, int weekday, bool includeToday, int days)
    {
        long monday = GetTimeStamp(2024, 1, 15, 10, 30, 0);
        // Forward from Monday, weekday 3 is 3 - 1 = 2 days on; backward it is 2 - 7 = -5. Weekday
        // 0 is counted as 7, so the next Sunday is 6 days on. includeToday matters only when the
        // day asked for is today: it chooses between 0 and a full 7 days.
        long result = next ? NextOfWeekDay(monday, weekday, includeToday) : LastOfWeekDay(monday, weekday, includeToday);
        Assert.Equal(monday + days * 86400L, result);
    }

    [Fact]
    public void Week_day_steps_from_a_sunday_read_it_as_day_seven()
    {
        // With Sunday as 7, Monday is 1 - 7 = -6 days: kept as it is going back, raised by 7 to
        // one day going forward.
        long sunday = GetTimeStamp(2024, 1, 21, 10, 30, 0);
        Assert.Equal(sunday + 86400, NextOfWeekDay(sunday, 1, false));
        Assert.Equal(sunday - 6 * 86400, LastOfWeekDay(sunday, 1, false));
        Assert.Equal(sunday, NextOfWeekDay(sunday, 0, true));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void A_week_day_outside_0_to_7_fails_naming_it(int weekday)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => NextOfWeekDay(0, weekday, true));
        Assert.Equal(weekday, e.ActualValue);
        Assert.Throws<ArgumentOutOfRangeException>(() => LastOfWeekDay(0, weekday, true));
    }

    [Fact]
    public void Date_texts_use_the_invariant_form_without_a_format_and_the_culture_with_one()
    {
        using var culture = new CultureScope("zh-CN");
        long s = GetTimeStamp(2024, 1, 5, 20, 3, 4);
        Assert.Equal("01/05/2024 20:03:04", ToStringAsDateTime(s, ""));
        Assert.Equal("01/05/2024 20:03:04", ToStringAsDateTime(s, null));
        Assert.Equal("2024年01月05日 周五", ToStringAsDateTime(s, "yyyy年MM月dd日 ddd"));
        // The long form may add the week day, depending on the culture data's version.
        Assert.StartsWith("2024年1月5日", ToLongDateString(s));
    }

    [Theory]
    [InlineData("%")]
    [InlineData("'unclosed")]
    [InlineData("yyyy\\")]
    public void A_bad_pattern_fails_naming_it(string format)
    {
        var e = Assert.Throws<FormatException>(() => ToStringAsDateTime(0, format));
        Assert.Contains($"\"{format}\"", e.Message);
    }

    [Theory]
    [InlineData(2023, 2, 29, 0, 0, 0)]
    [InlineData(2024, 13, 1, 0, 0, 0)]
    [InlineData(2024, 1, 1, 24, 0, 0)]
    [InlineData(0, 1, 1, 0, 0, 0)]
    public void A_date_that_does_not_exist_fails_naming_it(int y, int mo, int d, int h, int mi, int s)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => GetTimeStamp(y, mo, d, h, mi, s));
        Assert.Contains($"{y}-{mo}-{d} {h}:{mi}:{s}", e.Message);
    }

    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(253402300800L)] // year 10000
    public void A_timestamp_outside_the_calendar_fails_naming_it(long s)
    {
        // 253402300800 is the first second past the last year DateTime can hold, and the two
        // extremes lie far beyond it. ActualValue must carry the number as it was passed.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ToDateTime(s));
        Assert.Equal(s, e.ActualValue);
    }

    [Fact]
    public void The_zone_cannot_be_unset()
    {
        Assert.Throws<ArgumentNullException>(() => DateTimeExtensions.TimeZone = null!);
        Assert.Equal("Asia/Shanghai", DateTimeExtensions.TimeZone.Id);
    }
}

/// <summary>The current time comes from the host's clock, which headless tests step.</summary>
public sealed class NowSecondsTests : FrameworkTest
{
    /// <summary>
    /// The UTC kind makes ToLocalTime and DateTimeOffset treat this as one fixed moment, so the
    /// expected values do not depend on the zone of the machine running the tests.
    /// </summary>
    private static readonly DateTime Start = new(2024, 1, 15, 12, 0, 0, DateTimeKind.Utc);
    private static readonly long StartUnix = new DateTimeOffset(Start).ToUnixTimeSeconds();

    public NowSecondsTests() : base(new HeadlessHostOptions { LocalStart = Start.ToLocalTime(), FixedStep = 0.4 }) { }

    [Fact]
    public void Now_follows_the_host_clock_in_whole_seconds()
    {
        using var zone = new ZoneScope("Asia/Shanghai");
        // The clock moves 0.4 s a pass and fractions are cut: 0.8 s still reads as 0 and 1.2 s as
        // 1. Advancing by 3600 makes 3601.2, read as 3601.
        Assert.Equal(StartUnix, NowSeconds());
        Passes(2); // 0.8 s
        Assert.Equal(StartUnix, NowSeconds());
        Passes(1); // 1.2 s
        Assert.Equal(StartUnix + 1, NowSeconds());
        Host.Clock.Advance(3600);
        Assert.Equal(StartUnix + 3601, NowSeconds());
    }

    [Fact]
    public void Now_in_a_zone_whose_offset_changed_since_1970_is_an_hour_behind_unix_time_in_winter()
    {
        using var zone = new ZoneScope("Europe/London");
        Assert.Equal(StartUnix - 3600, NowSeconds());
        // Hour reads the shifted value as if it were Unix time, so noon shows as 11.
        Assert.Equal(12 - 1, Hour(NowSeconds()));
    }

    [Fact]
    public void A_host_clock_that_reads_utc_gives_the_same_moment()
    {
        using var zone = new ZoneScope("Asia/Shanghai");
        // The constructor gave the clock this moment as a local time. Here it has the UTC kind,
        // which must be respected and not read as local wall time.
        Host.Clock.LocalStart = Start;
        Assert.Equal(StartUnix, NowSeconds());
        Assert.Equal(20, Hour(NowSeconds()));
    }
}
