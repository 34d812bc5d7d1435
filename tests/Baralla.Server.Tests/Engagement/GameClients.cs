namespace Baralla.Server.Tests.Engagement;

/// <summary>Tests that read the game's log or wait on its process-wide picture count: the log's sink and its debug
/// switch belong to the whole process, so these take turns. Other tests that run the game go side by side.</summary>
[CollectionDefinition(Name)]
public sealed class GameClients
{
    public const string Name = "game clients";
}
