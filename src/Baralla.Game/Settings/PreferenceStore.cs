using Baralla.Engine;

namespace Baralla.Settings;

/// <summary>The preferences store of the running game, for the game's static helpers. Outside a running
/// game (plain unit tests) it falls back to one in-memory store.</summary>
public static class PreferenceStore
{
    private static readonly MemoryPreferences Fallback = new();

    public static IPreferences Current => Runtime.Current?.Preferences ?? Fallback;

    /// <summary>The game's general random source (seeded by --seed).</summary>
    public static Random Random => Runtime.Current?.Random ?? System.Random.Shared;

    /// <summary>Calendar dates and times of day.</summary>
    public static TimeProvider Time => Runtime.Current?.Time ?? TimeProvider.System;
}
