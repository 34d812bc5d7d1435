namespace Baralla.GameServices;

/// <summary>
/// What the game needs from a game-services back end. Calls are made on the main thread and return at
/// once; the sign-in result comes back later through the callback, also on the main thread. The game
/// never waits for the outcome of a report.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Makes this client the game's back end; with <paramref name="debugLogging"/> off it keeps
    /// its own chatter out of the console.</summary>
    void Activate(bool debugLogging);

    /// <summary>Signs the local player in; <paramref name="callback"/> receives whether it worked.</summary>
    void Authenticate(Action<bool> callback);

    bool IsAuthenticated();

    void ShowAllLeaderboards();

    void ShowLeaderboard(string id);

    void ShowAchievements();

    void reportScore(long score, string id);

    /// <summary>Reports the achievement as fully achieved (progress 100).</summary>
    void Unlock(string id);

    /// <summary>Adds steps to an incremental achievement.</summary>
    void Increment(string id, int steps);
}
