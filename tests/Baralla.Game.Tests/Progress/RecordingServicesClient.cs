using Baralla.GameServices;

namespace Baralla.Game.Tests.Progress;

/// <summary>A signed-in back end that keeps every report, unlock and show request, in order.</summary>
internal sealed class RecordingServicesClient : IGameServicesClient
{
    public List<string> Unlocked { get; } = [];

    public List<(string Id, int Steps)> Incremented { get; } = [];

    public List<(string Id, long Score)> Scores { get; } = [];

    public List<string> Shown { get; } = [];

    public void activate(bool debugLogging) { }

    public void authenticate(Action<bool> callback) => callback(true);

    public bool isAuthenticated() => true;

    public void showAllLeaderboards() => Shown.Add("leaderboards");

    public void showLeaderboard(string id) => Shown.Add("leaderboard " + id);

    public void showAchievements() => Shown.Add("achievements");

    public void reportScore(long score, string id) => Scores.Add((id, score));

    public void unlock(string id) => Unlocked.Add(id);

    public void increment(string id, int steps) => Incremented.Add((id, steps));
}
