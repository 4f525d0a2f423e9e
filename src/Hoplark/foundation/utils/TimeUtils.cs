using System.Globalization;
using Engine;

namespace TLCore.Utils;

/// <summary>Epoch milliseconds (UTC), the clock of the whole system, and date helpers.</summary>
public static class TimeUtils
{
    public const int SECOND = 1000;
    public const int MINUTE = 60000;
    public const int HOUR = 3600000;
    public const int DAY = 86400000;
    public const long MS_IN_DAYS = 86400000L;

    static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static readonly RealClock s_machine = new();

    // The loop's clock is the one wall clock: a stepped test clock moves (or holds) dates with its frames.
    static IClockSource Clock => EngineLoop.Current?.Clock ?? s_machine;

    internal static TimeZoneInfo LocalZone => Clock.LocalZone;

    public static long GetEpochTimeMills() => Clock.UtcMilliseconds;

    public static long GetEpochTimeSeconds() => GetEpochTimeMills() / 1000;

    /// <summary>One second past midnight UTC of the date; 0 for a moment not after the epoch.</summary>
    public static long GetTimeMills(int year, int month, int day)
    {
        var at = new DateTime(year, month, day, 0, 0, 1, DateTimeKind.Utc);
        long ms = (long)(at - s_epoch).TotalMilliseconds;
        return ms > 0 ? ms : 0;
    }

    public static int GetUTCOffsetHours() => (int)LocalZone.GetUtcOffset(NowUtc()).TotalHours;

    public static string GetDateStringFromEpochTime(long eventTime)
    {
        var d = GetDateTimeFromEpochTime(eventTime);
        return d.Day + " " + CultureInfo.CurrentCulture.DateTimeFormat.GetMonthName(d.Month) + " " + d.Year.ToString("0000", CultureInfo.InvariantCulture);
    }

    public static string GetDateStringAsNumberFormatFromEpochTime(long eventTime)
    {
        var d = GetDateTimeFromEpochTime(eventTime);
        return d.Day + "." + d.Month.ToString("00", CultureInfo.InvariantCulture) + "." + (d.Year % 100).ToString("00", CultureInfo.InvariantCulture);
    }

    public static DateTime GetDateTimeFromEpochTime(long eventTime) => s_epoch.AddMilliseconds(eventTime);

    /// <summary>Today's UTC day of week (Sunday 0) plus the offset, wrapped into 0..6.</summary>
    public static DayOfWeek GetDayOfTheWeek(int offset)
    {
        int day = ((int)NowUtc().DayOfWeek + offset) % 7;
        if (day < 0) day += 7;
        return (DayOfWeek)day;
    }

    public static long ConvertDateTimeToEpochTime(DateTime date)
    {
        var utc = DateTime.SpecifyKind(date, DateTimeKind.Utc);
        return (long)Math.Round((utc - s_epoch).TotalMilliseconds, MidpointRounding.ToEven);
    }

    public static double MillisecondsToSeconds(long ms) => ms / 1000.0;

    internal static DateTime NowUtc() => GetDateTimeFromEpochTime(GetEpochTimeMills());

    /// <summary>The current moment as the local clock reads it.</summary>
    internal static DateTime NowLocal() => ToLocal(NowUtc());

    internal static DateTime ToLocal(DateTime utc) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), LocalZone), DateTimeKind.Unspecified);
}
