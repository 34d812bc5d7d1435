namespace Baralla.Match;

/// <summary>A bot that plays the player's side of a table (the autoplay bot): the table names its brain to
/// whoever follows the match.</summary>
public interface IPlayerBot
{
    BotBrain Brain { get; }
}
