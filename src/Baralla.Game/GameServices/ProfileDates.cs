using System.Globalization;

namespace Baralla.GameServices;

/// <summary>Local dates and times of the profile as they are stored: "yyyy-MM-dd HH:mm:ss", whatever the
/// player's language.</summary>
public static class ProfileDates
{
    private const string Pattern = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The local date and time now, to the second.</summary>
    public static DateTime Now(TimeProvider time)
    {
        var now = time.GetLocalNow().DateTime;
        return new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, DateTimeKind.Unspecified);
    }

    public static string Format(DateTime at) => at.ToString(Pattern, CultureInfo.InvariantCulture);

    /// <summary>A stored date, or null when the text is not one.</summary>
    public static DateTime? Parse(string? text) =>
        DateTime.TryParseExact(text?.Trim(), Pattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at) ? at : null;
}
