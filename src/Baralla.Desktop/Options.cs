namespace Baralla.Desktop;

/// <summary>What the command line asked for. Every field has the value the game runs with when the option is absent.</summary>
public sealed record Options
{
    /// <summary>No window: the same screens on the virtual clock, as fast as the CPU allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Folder for the preferences store and other files; null means the user's data folder.</summary>
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>Writes a PNG of the settled first frame to this file, then quits.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Quits after this many seconds of game time.</summary>
    public double? QuitAfter { get; init; }

    public bool Help { get; init; }

    public static Options Default { get; } = new();
}
