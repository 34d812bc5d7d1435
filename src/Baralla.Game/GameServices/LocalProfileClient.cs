using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.GameServices;

/// <summary>
/// The game services kept on this device: signing in creates or opens the player's profile, reports go to
/// that profile, and the three "show" requests open in-game overlays. Like an online service, it answers a
/// sign-in between frames and only takes reports from a signed-in player; a session lasts for one run.
/// </summary>
public sealed class LocalProfileClient : IGameServicesClient
{
    private bool _signedIn;
    private bool _debugLogging = true;

    public void Activate(bool debugLogging) => _debugLogging = debugLogging;

    public void Authenticate(Action<bool> callback)
    {
        var runtime = Runtime.Current;
        if (runtime == null)
        {
            finishSignIn(callback);
            return;
        }
        runtime.Dispatcher.Post(() => finishSignIn(callback));
    }

    public bool IsAuthenticated() => _signedIn;

    public void ShowAllLeaderboards()
    {
        if (canShow())
            LeaderboardsOverlay.Open(GameServiceCatalog.Leaderboards);
    }

    public void ShowLeaderboard(string id)
    {
        var entry = find(id, GameServiceKind.Leaderboard);
        if (entry != null && canShow())
            LeaderboardsOverlay.Open([entry]);
    }

    public void ShowAchievements()
    {
        if (canShow())
            AchievementsOverlay.Open();
    }

    public void reportScore(long score, string id)
    {
        var entry = find(id, GameServiceKind.Leaderboard);
        if (entry == null || !acceptsReports(id))
            return;
        LocalProfile.AddScore(entry, score, now());
    }

    public void Unlock(string id)
    {
        var entry = GameServiceCatalog.Find(id);
        if (entry is not { IsAchievement: true })
        {
            Logs.warn("Game services: '" + id + "' is not an achievement.");
            return;
        }
        if (!acceptsReports(id))
            return;
        // Raised as a change of the store, so that two games on one folder unlock it once, with one date.
        if (LocalProfile.AddSteps(entry, entry.TotalSteps, complete: true, now()))
            AchievementNotice.Announce(entry);
    }

    public void Increment(string id, int steps)
    {
        var entry = find(id, GameServiceKind.IncrementalAchievement);
        if (entry == null || !acceptsReports(id))
            return;
        // Added as a change of the store, so the steps of two games on one folder add up.
        if (LocalProfile.AddSteps(entry, steps, complete: false, now()))
            AchievementNotice.Announce(entry);
    }

    private void finishSignIn(Action<bool> callback)
    {
        var name = GamePref.getUsername();
        var created = LocalProfile.Open(name);
        _signedIn = true;
        debug((created ? "Game services: profile created for '" : "Game services: profile opened for '") + name + "'.");
        callback(true);
    }

    private bool canShow()
    {
        if (_signedIn)
            return true;
        debug("Game services: nothing is shown to a player who is not signed in.");
        return false;
    }

    // An online service turns reports of a signed-out player away; so does the profile.
    private bool acceptsReports(string id)
    {
        if (_signedIn)
            return true;
        debug("Game services: '" + id + "' not recorded, the player is not signed in.");
        return false;
    }

    private static GameServiceEntry? find(string id, GameServiceKind kind)
    {
        var entry = GameServiceCatalog.Find(id);
        if (entry?.Kind == kind)
            return entry;
        Logs.warn("Game services: '" + id + "' is not a registered " + kind + ".");
        return null;
    }

    private static DateTime now() => ProfileDates.Now(PreferenceStore.Time);

    private void debug(string text)
    {
        if (_debugLogging)
            Logs.debug(text);
    }
}
