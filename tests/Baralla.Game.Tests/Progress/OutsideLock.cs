using Microsoft.Data.Sqlite;

namespace Baralla.Game.Tests.Progress;

/// <summary>Another program holding the store's write lock for a while, as a backup tool or a second game
/// caught in a long write would.</summary>
internal static class OutsideLock
{
    /// <summary>Takes the write lock of the store at <paramref name="dbPath"/>, calls <paramref name="taken"/>,
    /// holds the lock for <paramref name="duration"/> and lets it go (nothing it began is kept).</summary>
    public static void Hold(string dbPath, TimeSpan duration, Action taken)
    {
        using var other = new SqliteConnection($"Data Source={dbPath};Pooling=False");
        other.Open();
        using var hold = other.CreateCommand();
        hold.CommandText = "BEGIN IMMEDIATE; UPDATE prefs SET value = value;";
        hold.ExecuteNonQuery();
        taken();
        Thread.Sleep(duration);
    }
}
