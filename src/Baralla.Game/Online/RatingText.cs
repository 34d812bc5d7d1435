using System.Globalization;

namespace Baralla.Online;

/// <summary>How a rating reads on screen: the number, with "?" while it is provisional; nothing for an
/// unrated player.</summary>
public static class RatingText
{
    public static string of(int rating, bool provisional) =>
        rating <= 0 ? "" : rating.ToString(CultureInfo.InvariantCulture) + (provisional ? "?" : "");

    /// <summary>A rating after a match with what the match did to it: "1512 (+12)", "1488? (−12)", "1500 (±0)".</summary>
    public static string Change(int before, int after, bool provisional) =>
        string.Create(CultureInfo.InvariantCulture, $"{of(after, provisional)} ({after - before:+0;-0;±0})");
}
