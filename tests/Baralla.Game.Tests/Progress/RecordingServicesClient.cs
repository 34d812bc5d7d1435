/*
 * Lets a test read back what the game asked of its services, with every sign-in succeeding at
 * once. Order is kept within each list, but not between the lists.
 */
using Baralla.GameServices;

namespace Baralla.Game.Tests.Progress;

/// <summary>A signed-in back end that keeps every report, unlock and show request, in order.</summary>
internal sealed class RecordingServicesClient : IGameServicesClient
{
    public List<string> Unlocked { get; } = [];

    public List<(string Id, int Steps)> Incremented { get; } = [];

    public List<(string Id, long Score)> Scores { get; } = [];

    public List<string> Shown { get; } = [];

    public void Activate(bool debugLogging) { }

    /// <summary>
    /// Answers before returning, so callers get their callback inside the call and not in a later
    /// frame.
    /// </summary>
    public void Authenticate(Action<bool> callback) => callback(true);

    public bool IsAuthenticated() => true;

    public void ShowAllLeaderboards() => Shown.Add("leaderboards");

    public void ShowLeaderboard(string id) => Shown.Add("leaderboard " + id);

    public void ShowAchievements() => Shown.Add("achievements");

    /// <summary>
    /// The id is stored first, the reverse of the parameter order.
    /// </summary>
    public void reportScore(long score, string id) => Scores.Add((id, score));

    public void Unlock(string id) => Unlocked.Add(id);

    public void Increment(string id, int steps) => Incremented.Add((id, steps));
}
