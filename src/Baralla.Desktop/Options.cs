using Baralla.Match;
using Baralla.Settings;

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

    /// <summary>A bot plays the player's side, match after match.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With --autoplay: how many matches to play before quitting; none plays on until closed.</summary>
    public int? Matches { get; init; }

    /// <summary>With --autoplay: how often the bot buys the help when it is offered, 0 to 1.</summary>
    public double BotHelp { get; init; }

    /// <summary>Writes every event of the matches to this file, one JSON object per line.</summary>
    public string? Transcript { get; init; }

    /// <summary>Game time per real second: 2 plays twice as fast (watching the bot, quick checks).</summary>
    public double Speed { get; init; } = 1;

    /// <summary>The match service for online play; null looks on this machine and starts the game's own when none answers.</summary>
    public Uri? Server { get; init; }

    /// <summary>Further addresses of the same service after <see cref="Server"/> (--server URL1,URL2), tried
    /// in turn when the one in use is lost; null when only one was given.</summary>
    public Uri[]? OtherServers { get; init; }

    /// <summary>The CPU's level for this run, whatever the settings hold; null keeps the settings' level.</summary>
    public CpuLevel? Cpu { get; init; }

    /// <summary>With --autoplay: the bot plays online through the lobby, against whoever else asks for a room
    /// on the same service, instead of against the CPU.</summary>
    public bool Online { get; init; }

    /// <summary>With --online: the bot asks for a rematch after each match, so the matches are played in one room.</summary>
    public bool Rematch { get; init; }

    /// <summary>With --autoplay: how the bot chooses the player's cards.</summary>
    public BotBrain Bot { get; init; } = BotBrain.random;

    /// <summary>Sets the animation speed of the settings before the first screen; none leaves the stored one.</summary>
    public AnimationSpeed? Animation { get; init; }

    /// <summary>The screen to open first instead of the main screen ("ConfigGameScene", "GameScene" ...), for
    /// looking at one screen or taking its picture.</summary>
    public string? Screen { get; init; }

    /// <summary>Writes the game's debug lines to the console.</summary>
    public bool Debug { get; init; }

    public bool Help { get; init; }

    public static Options Default { get; } = new();
}
