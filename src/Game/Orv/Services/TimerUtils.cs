using System.Globalization;
using GameEngine;

namespace Orv;

/// <summary>Time stamps, day differences and the clock texts of the library.</summary>
public static class TimerUtils
{
    public static readonly DateTime unixTimeStampStart = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static int GetTimeStamp() => (int)(TimeSource.UtcNow - unixTimeStampStart).TotalSeconds;

    public static int GetUnixTime() => GetTimeStamp();

    public static DateTime UnixTimeStampToDateTime(double unixTimeStamp) =>
        unixTimeStampStart.AddSeconds(unixTimeStamp).ToLocalTime();

    public static DateTime UnixTimeStampToShortDateTime(double unixTimeStamp) => UnixTimeStampToDateTime(unixTimeStamp).Date;

    public static long DateTimeToUnixTimeStamp(DateTime dt)
    {
        DateTime utc = dt.Kind == DateTimeKind.Local ? dt.ToUniversalTime() : DateTime.SpecifyKind(dt, DateTimeKind.Utc);
        return (long)(utc - unixTimeStampStart).TotalSeconds;
    }

    public static int CompareIntervalDays(DateTime from, DateTime date)
    {
        int days = (int)(date.Date - from.Date).TotalDays;
        OrvLog.Debug("CompareDateTimeIntervalDays from:" + from.Date.ToString(CultureInfo.InvariantCulture) + ",data:"
            + date.Date.ToString(CultureInfo.InvariantCulture) + ",days:" + days);
        return days;
    }

    public static bool IsDateTimeIntervalDays(DateTime from, DateTime date, int interval) => CompareIntervalDays(from, date) == interval;

    public static string FormatTime(int time)
    {
        var span = TimeSpan.FromSeconds(time);
        return span.Hours != 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }
}
