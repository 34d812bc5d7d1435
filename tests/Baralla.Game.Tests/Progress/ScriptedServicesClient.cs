using Baralla.GameServices;

namespace Baralla.Game.Tests.Progress;

/// <summary>A back end whose sign-in answers when the test says so, for the paths the local profile never
/// takes (a failed or cancelled sign-in, an answer that never comes).</summary>
internal sealed class ScriptedServicesClient : IGameServicesClient
{
    private readonly List<Action<bool>> _waiting = [];

    public bool SignedIn { get; private set; }

    /// <summary>True while a sign-in waits for its answer.</summary>
    public bool SignInWaiting => _waiting.Count > 0;

    /// <summary>The screens the game asked for, in order.</summary>
    public List<string> Shown { get; } = [];

    public List<(string Id, long Score)> Scores { get; } = [];

    public void Answer(bool success)
    {
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        SignedIn |= success;
        foreach (var callback in waiting)
            callback(success);
    }

    public void Activate(bool debugLogging) { }

    public void Authenticate(Action<bool> callback) => _waiting.Add(callback);

    public bool IsAuthenticated() => SignedIn;

    public void ShowAllLeaderboards() => Shown.Add("leaderboards");

    public void ShowLeaderboard(string id) => Shown.Add("leaderboard " + id);

    public void ShowAchievements() => Shown.Add("achievements");

    public void reportScore(long score, string id) => Scores.Add((id, score));

    public void Unlock(string id) { }

    public void Increment(string id, int steps) { }
}
