using Microsoft.Data.Sqlite;

namespace Baralla.Engine;

/// <summary>What a SQLite error says about the store: real damage, or a store that is only unavailable.</summary>
internal static class SqliteFailure
{
    private const int Corrupt = 11;
    private const int NotADatabase = 26;
    private const int Busy = 5;
    private const int Locked = 6;
    private const int ReadOnly = 8;
    private const int CannotOpen = 14;
    private const int Full = 13;
    private const int IoError = 10;

    /// <summary>The file is not a database, or a corrupt one: the only errors that justify moving it aside.</summary>
    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is Corrupt or NotADatabase;

    /// <summary>Another connection holds the file: normal for a moment, when another game writes too.</summary>
    public static bool IsLock(SqliteException e) => e.SqliteErrorCode is Busy or Locked;

    /// <summary>A state that may pass by itself while the game runs (a lock, a full disk, a disk error), as
    /// against one that needs the player (permissions, a missing folder).</summary>
    public static bool IsPassing(SqliteException e) => e.SqliteErrorCode is Busy or Locked or Full or IoError;

    /// <summary>A plain description of why the store cannot be used just now.</summary>
    public static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        Busy or Locked => "another program holds it locked",
        ReadOnly => "it is read-only",
        CannotOpen => "it cannot be opened (no permission to read it, or its folder cannot be written)",
        Full => "the disk is full",
        IoError => "the disk reported an error",
        _ => e.Message,
    };
}
