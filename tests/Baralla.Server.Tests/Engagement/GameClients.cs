namespace Baralla.Server.Tests.Engagement;

/// <summary>Tests that run the game itself: it writes its log through process-wide switches, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class GameClients
{
    public const string Name = "game clients";
}
