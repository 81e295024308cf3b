using System.Globalization;
using Engine;

namespace Tessara;

/// <summary>
/// The program's one convention for wall-clock time: a signed 64-bit count of seconds, either a timestamp or a
/// duration. A local date-time becomes a timestamp as (date-time − <see cref="localZeroTime"/>) in whole seconds; a
/// timestamp becomes a local date-time as 1970-01-01 00:00 UTC plus that many seconds, converted to local time.
/// </summary>
/// <remarks>
/// <para>
/// This is not Unix time: the two directions agree only where the zone's offset today equals its offset on
/// 1970-01-01. Saved timestamps (countdowns) are written and read with these same conversions, so never mix in Unix
/// time, or stored moments move by the difference.
/// </para>
/// <para>
/// Integer divisions truncate toward zero and remainders keep the dividend's sign. "Local" means the zone of
/// <see cref="TimeZone"/>; the current time comes from the host's clock (<see cref="Time.LocalNow"/>), never from
/// the machine.
/// </para>
/// </remarks>
public static class DateTimeExtensions
{
    private const long SecondsPerDay = 86400;
    private const long SecondsPerHour = 3600;
    private const long SecondsPerMinute = 60;

    /// <summary>1970-01-01 00:00, with no zone attached.</summary>
    public static readonly DateTime utcZeroTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static readonly long MinSeconds = -utcZeroTime.Ticks / TimeSpan.TicksPerSecond;
    private static readonly long MaxSeconds = (DateTime.MaxValue.Ticks - utcZeroTime.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>The zone together with its local time of 1970-01-01 00:00 UTC, swapped as one so readers never see a mix.</summary>
    private sealed class ZoneState
    {
        public ZoneState(TimeZoneInfo zone)
        {
            Zone = zone;
            // The zone's rules for that date apply, including any summer time in force then.
            LocalZero = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcZeroTime, DateTimeKind.Utc), zone);
        }

        public TimeZoneInfo Zone { get; }
        public DateTime LocalZero { get; }
    }

    private static volatile ZoneState _state = new(TimeZoneInfo.Local);

    /// <summary>The zone that "local" means; the machine's zone unless start-up or a test sets another.</summary>
    public static TimeZoneInfo TimeZone
    {
        get => _state.Zone;
        set => _state = new ZoneState(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The local time of 1970-01-01 00:00 UTC in <see cref="TimeZone"/>: the zero of every timestamp.</summary>
    public static DateTime localZeroTime => _state.LocalZero;

    /// <summary>The host clock's current time as a timestamp.</summary>
    public static long NowSeconds()
    {
        DateTime hostNow = Time.LocalNow;
        // The host reports the machine's local time; a UTC reading is already an instant.
        DateTime instant = hostNow.Kind == DateTimeKind.Utc ? hostNow : hostNow.ToUniversalTime();
        return ToTimeStamp(instant);
    }

    /// <summary>
    /// A date-time as a timestamp. A UTC value is taken as that instant and converted to local time first; any other
    /// value is read as a local wall-clock time.
    /// </summary>
    public static long ToTimeStamp(DateTime dateTime)
    {
        ZoneState state = _state;
        DateTime local = dateTime.Kind == DateTimeKind.Utc ? TimeZoneInfo.ConvertTimeFromUtc(dateTime, state.Zone) : dateTime;
        return (local.Ticks - state.LocalZero.Ticks) / TimeSpan.TicksPerSecond;
    }

    /// <summary>A local calendar date and time as a timestamp; a date that does not exist fails, naming it.</summary>
    public static long GetTimeStamp(int year, int month, int day, int hour, int minute, int second)
    {
        DateTime local;
        try
        {
            local = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new ArgumentOutOfRangeException(string.Format(CultureInfo.InvariantCulture,
                "{0}-{1}-{2} {3}:{4}:{5} is not a calendar date and time", year, month, day, hour, minute, second), e);
        }
        return ToTimeStamp(local);
    }

    /// <summary>The local date-time of a timestamp; one outside the calendar (years 1 to 9999) fails, naming it.</summary>
    public static DateTime ToDateTime(long s)
    {
        if (s < MinSeconds || s > MaxSeconds)
        {
            throw new ArgumentOutOfRangeException(nameof(s), s, "the timestamp lies outside the calendar's years 1 to 9999");
        }
        var utc = new DateTime(utcZeroTime.Ticks + s * TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeFromUtc(utc, _state.Zone);
    }

    /// <summary>
    /// The text of <see cref="ToDateTime"/>: without a format "MM/dd/yyyy HH:mm:ss" (invariant culture); otherwise the
    /// custom pattern in the current culture. A pattern that is not one fails, naming it.
    /// </summary>
    public static string ToStringAsDateTime(long s, string? format)
    {
        DateTime dt = ToDateTime(s);
        if (string.IsNullOrEmpty(format)) return dt.ToString(CultureInfo.InvariantCulture);
        try
        {
            return dt.ToString(format, CultureInfo.CurrentCulture);
        }
        catch (FormatException e)
        {
            throw new FormatException($"\"{format}\" is not a date-time pattern", e);
        }
    }

    /// <summary>The current culture's long date form of <see cref="ToDateTime"/>.</summary>
    public static string ToLongDateString(long s) => ToDateTime(s).ToString("D", CultureInfo.CurrentCulture);

    public static long TotalDays(long s) => s / SecondsPerDay;
    public static long TotalHours(long s) => s / SecondsPerHour;
    public static long TotalMinutes(long s) => s / SecondsPerMinute;

    /// <summary>Whole months of 30 days.</summary>
    public static long TotalMonth(long s) => s / (30 * SecondsPerDay);

    /// <summary>The hours part of a duration, 0 to 23 (negative for a negative duration).</summary>
    public static long Hours(long s) => s / SecondsPerHour % 24;

    /// <summary>The minutes part of a duration.</summary>
    public static long Minutes(long s) => s / SecondsPerMinute % 60;

    /// <summary>The seconds part of a duration.</summary>
    public static long Seconds(long s) => s % 60;

    /// <summary>The timestamp of the local midnight that starts the day of <paramref name="s"/>.</summary>
    public static long SecondsOfDate(long s) => ToTimeStamp(ToDateTime(s).Date);

    /// <summary>Whole days from <see cref="localZeroTime"/> to the midnight that starts the day of <paramref name="s"/>.</summary>
    public static int DaysOfDate(long s) => (ToDateTime(s).Date - localZeroTime).Days;

    /// <summary>Whole hours from <see cref="localZeroTime"/> to the midnight that starts the day of <paramref name="s"/>.</summary>
    public static int HourOfDate(long s) => (int)(ToDateTime(s).Date - localZeroTime).TotalHours;

    public static int Year(long s) => ToDateTime(s).Year;
    public static int Month(long s) => ToDateTime(s).Month;
    public static int Day(long s) => ToDateTime(s).Day;
    public static int Hour(long s) => ToDateTime(s).Hour;
    public static int Minute(long s) => ToDateTime(s).Minute;
    public static int Second(long s) => ToDateTime(s).Second;

    /// <summary>The week day, Sunday 0 to Saturday 6.</summary>
    public static int DayOfWeek(long now) => (int)ToDateTime(now).DayOfWeek;

    /// <summary>The day of the year, 1 to 366.</summary>
    public static int DayOfYear(long now) => ToDateTime(now).DayOfYear;

    /// <summary><paramref name="value"/> mod 7, so that 7 (Sunday) becomes 0; a negative value stays negative.</summary>
    public static int WeekDay(int value) => value % 7;

    /// <summary>The local date-time plus whole calendar years, as a timestamp (29 February becomes 28 February).</summary>
    public static long AddYears(long s, int years) => ToTimeStamp(ToDateTime(s).AddYears(years));

    /// <summary>The local date-time plus whole calendar months; a day past the target month's end becomes its last day.</summary>
    public static long AddMonths(long s, int months) => ToTimeStamp(ToDateTime(s).AddMonths(months));

    // Multiplied in 64 bits: any 32-bit count fits, where a 32-bit product would wrap past 24855 days.
    public static long AddDays(long s, int days) => s + days * SecondsPerDay;
    public static long AddHours(long s, int hours) => s + hours * SecondsPerHour;
    public static long AddMinutes(long s, int minutes) => s + minutes * SecondsPerMinute;

    /// <summary>
    /// The next <paramref name="weekday"/> (Monday 1 to Sunday 7, 0 also Sunday) at the same time of day: today itself
    /// only with <paramref name="includeToday"/>, else a week on.
    /// </summary>
    public static long NextOfWeekDay(long now, int weekday, bool includeToday)
    {
        int t = MondayFirstWeekDay(now);
        int w = RequestedWeekDay(weekday);
        if (w < t) w += 7;
        int offset = w == t ? (includeToday ? 0 : 7) : w - t;
        return now + offset * SecondsPerDay;
    }

    /// <summary>
    /// The last <paramref name="weekday"/> (Monday 1 to Sunday 7, 0 also Sunday) at the same time of day: today itself
    /// only with <paramref name="includeToday"/>, else a week back.
    /// </summary>
    public static long LastOfWeekDay(long now, int weekday, bool includeToday)
    {
        int t = MondayFirstWeekDay(now);
        int w = RequestedWeekDay(weekday);
        if (t < w) t += 7;
        int offset = w == t ? (includeToday ? 0 : -7) : w - t;
        return now + offset * SecondsPerDay;
    }

    private static int MondayFirstWeekDay(long now)
    {
        int d = (int)ToDateTime(now).DayOfWeek;
        return d == 0 ? 7 : d;
    }

    private static int RequestedWeekDay(int weekday)
    {
        if (weekday < 0 || weekday > 7) throw new ArgumentOutOfRangeException(nameof(weekday), weekday, "a week day is 1 (Monday) to 7 (Sunday), or 0 for Sunday");
        return weekday == 0 ? 7 : weekday;
    }

    /// <summary>Whole seconds since the local midnight of <see cref="ToDateTime"/>.</summary>
    public static long SecondsOfDay(long now) => (long)ToDateTime(now).TimeOfDay.TotalSeconds;

    /// <summary>The seconds from <paramref name="now"/> to the end of its local day.</summary>
    public static long RemainSecondsOfDay(long now) => SecondsOfDate(now) + SecondsPerDay - now;

    /// <summary>The number of local calendar days the interval touches, both ends counted; 0 when it runs backwards.</summary>
    public static int GapDays(long from, long to) => Math.Max(DaysOfDate(to) - DaysOfDate(from) + 1, 0);

    /// <summary>
    /// A duration for countdown labels: "d hh:mm:ss" from a day on, "hh:mm:ss" from an hour, "mm:ss" from a minute,
    /// else "ss". A negative duration writes its signed seconds remainder ("-05").
    /// </summary>
    public static string Format(long second)
    {
        long d = second / SecondsPerDay;
        long r1 = second % SecondsPerDay;
        long h = r1 / SecondsPerHour;
        long r2 = r1 % SecondsPerHour;
        long m = r2 / SecondsPerMinute;
        long x = r2 % SecondsPerMinute;
        CultureInfo inv = CultureInfo.InvariantCulture;
        if (second >= SecondsPerDay) return string.Create(inv, $"{d} {h:00}:{m:00}:{x:00}");
        if (second >= SecondsPerHour) return string.Create(inv, $"{h:00}:{m:00}:{x:00}");
        if (second >= SecondsPerMinute) return string.Create(inv, $"{m:00}:{x:00}");
        return string.Create(inv, $"{x:00}");
    }
}
