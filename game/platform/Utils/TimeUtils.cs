using System.Globalization;
using System.Text;

namespace RozOvudu.Platform.Utils;

/// <summary>Time stamps and clock texts of the live screens.</summary>
public static class TimeUtils
{
    /// <summary>The clock the stamps read; tests pin it.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>Whole UTC seconds since 1970; stays at the largest 32-bit value after early 2038 instead of wrapping.</summary>
    public static int GetUnixTime() => UnixSeconds(UtcNow());

    /// <summary>Whole UTC milliseconds since 1970 (the name is historical; the unit is milliseconds).</summary>
    public static long GetUnixTimeInMicroSecond() => UnixMilliseconds(UtcNow());

    internal static int UnixSeconds(DateTime utc)
    {
        long s = (long)Math.Truncate((utc - DateTime.UnixEpoch).TotalSeconds);
        return s > int.MaxValue ? int.MaxValue : s < int.MinValue ? int.MinValue : (int)s;
    }

    internal static long UnixMilliseconds(DateTime utc) => (long)Math.Truncate((utc - DateTime.UnixEpoch).TotalMilliseconds);

    /// <summary>Day of the week of the local date, Sunday 0 to Saturday 6.</summary>
    public static int GetCurrentDayNumber() => (int)DateTime.Now.DayOfWeek;

    public static string GetCurrentDayName() => DateTime.Now.DayOfWeek.ToString();

    /// <summary>Local time as "HH:mm".</summary>
    public static string GetCurrentTime() => DateTime.Now.ToString("HH:mm", CultureInfo.InvariantCulture);
}

/// <summary>Duration texts of the live screens, in the platform's "dd :hh :mm :ss" style.</summary>
public static class StringUtils
{
    /// <summary>
    /// Seconds as days, hours, minutes and seconds joined by " :". Zero hours are left out, the
    /// minutes are always written; without seconds a started minute counts as a whole one.
    /// </summary>
    public static string ConvertSecondsToDayHrMinFormat(int seconds, bool shouldShowSeconds, bool shouldUseDayUnit, bool preventAllZeros)
    {
        if (seconds < 0) seconds = 0;
        int days = seconds / 86400;
        int rest = seconds % 86400;
        int hours = rest / 3600;
        rest %= 3600;
        int minutes = rest / 60;
        int secs = rest % 60;
        if (secs > 0 && !shouldShowSeconds)
        {
            minutes++;
            secs = 0;
        }
        if (!shouldUseDayUnit)
        {
            hours += days * 24;
            days = 0;
        }
        if (days == 0 && hours == 0 && minutes == 0 && secs == 0 && preventAllZeros)
        {
            if (shouldShowSeconds) secs = 1;
            else minutes = 1;
        }
        var sb = new StringBuilder();
        if (days > 0) sb.Append(days.ToString(CultureInfo.InvariantCulture)).Append(" :");
        if (hours > 0) sb.Append(TwoDigits(hours)).Append(" :");
        sb.Append(minutes >= 1 ? TwoDigits(minutes) : "00").Append(" :");
        if (secs >= 1) sb.Append(TwoDigits(secs));
        else if ((days > 0 || hours > 0 || minutes > 0) && shouldShowSeconds) sb.Append("00");
        return sb.ToString();
    }

    private static string TwoDigits(int v) => v <= 9 ? "0" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
}
