using System.Globalization;

namespace Baralla.Settings;

/// <summary>
/// Calendar days as they are stored: the decimal text of the count of 100-nanosecond ticks from
/// 0001-01-01 00:00 to 00:00 of a local date.
/// </summary>
public static class DayTicks
{
    /// <summary>The tick count of today's local midnight.</summary>
    public static long Today(TimeProvider time) => time.GetLocalNow().Date.Ticks;

    public static string Format(long ticks) => ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a stored day; text that is not a whole number, or a number outside the calendar
    /// (an edited store), counts as day zero (0001-01-01), so the arithmetic on it cannot overflow.</summary>
    public static long Parse(string text) => TryParse(text, out var ticks) ? ticks : 0;

    /// <summary>As <see cref="Parse"/>, but false when the text is not a whole number at all; a number outside
    /// the calendar still reads as day zero.</summary>
    public static bool TryParse(string text, out long ticks)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ticks))
            return false;
        if (ticks < 0 || ticks > DateTime.MaxValue.Ticks)
            ticks = 0;
        return true;
    }

    /// <summary>Whole days from <paramref name="earlier"/> to <paramref name="later"/>, the fraction dropped.</summary>
    public static long DaysBetween(long earlier, long later) => (later - earlier) / TimeSpan.TicksPerDay;
}
