namespace Baralla.Engine;

/// <summary>How the writes of a preferences store fare.</summary>
public enum PreferencesStatus
{
    /// <summary>Every write so far is stored.</summary>
    Saved,

    /// <summary>The store could not be opened for writing (locked for too long, read-only, unreadable, not a
    /// file): this run keeps what it could read, and everything it writes, in memory only.</summary>
    NotSaved,

    /// <summary>The last write failed (a full disk, a lock that outlasted the wait): the values are kept in
    /// memory and written again with the next write.</summary>
    Retrying,
}
