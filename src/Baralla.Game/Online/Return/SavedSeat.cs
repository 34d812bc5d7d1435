using System.Text.Json;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Online;

/// <summary>
/// The seat of the online match in play, kept in the store while the table is open: the room, the token that
/// takes the seat back, the last call seen, how long the service holds a seat and when the table last stood
/// at it. A game closed or crashed mid-match and started again while the seat is held offers to return to it.
/// Cleared when the match ends or is left; a seat older than its hold is no longer offered.
/// </summary>
public sealed record SavedSeat(string Room, string Token, long LastSeq, int HoldMs, DateTime At)
{
    public const string KEY = GamePref.SAVED_ONLINE_MATCH;

    private static IPreferences Store => PreferenceStore.Current;

    /// <summary>Whether the service may still hold the seat at <paramref name="now"/>.</summary>
    public bool HeldAt(DateTime now) => now >= At.AddSeconds(-5) && now < At.AddMilliseconds(HoldMs);

    /// <summary>The seconds left of the hold at <paramref name="now"/>.</summary>
    public int SecondsLeft(DateTime now) => Math.Max(0, (int)Math.Ceiling((At.AddMilliseconds(HoldMs) - now).TotalSeconds));

    /// <summary>The kept seat while the service may still hold it; null when none is kept, it is too old, or
    /// it does not read back (an unreadable or expired one is dropped).</summary>
    public static SavedSeat? Load(DateTime now)
    {
        var text = Store.GetString(KEY, "");
        if (text.Length == 0)
            return null;
        var seat = Parse(text);
        if (seat == null)
            Logs.warn("The kept online seat could not be read; it is dropped.");
        if (seat == null || !seat.HeldAt(now))
        {
            Clear();
            return null;
        }
        return seat;
    }

    public void Save() => Store.SetString(KEY, JsonSerializer.Serialize(new Stored(Room, Token, LastSeq, HoldMs, At.ToUniversalTime().Ticks)));

    public static void Clear() => Clear(Store);

    /// <summary>Clears the seat kept in <paramref name="store"/>.</summary>
    public static void Clear(IPreferences store)
    {
        if (store.GetString(KEY, "").Length > 0)
            store.SetString(KEY, "");
    }

    private static SavedSeat? Parse(string text)
    {
        try
        {
            var s = JsonSerializer.Deserialize<Stored>(text);
            if (s == null || string.IsNullOrEmpty(s.Room) || string.IsNullOrEmpty(s.Token) || s.HoldMs <= 0 || s.LastSeq < 0
                || s.AtTicks <= DateTime.MinValue.Ticks || s.AtTicks >= DateTime.MaxValue.Ticks)
                return null;
            return new SavedSeat(s.Room, s.Token, s.LastSeq, s.HoldMs, new DateTime(s.AtTicks, DateTimeKind.Utc));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private sealed record Stored(string Room, string Token, long LastSeq, int HoldMs, long AtTicks);
}
