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

    public void activate(bool debugLogging) => _debugLogging = debugLogging;

    public void authenticate(Action<bool> callback)
    {
        var runtime = Runtime.Current;
        if (runtime == null)
        {
            finishSignIn(callback);
            return;
        }
        runtime.Dispatcher.Post(() => finishSignIn(callback));
    }

    public bool isAuthenticated() => _signedIn;

    public void showAllLeaderboards()
    {
        if (canShow())
            LeaderboardsOverlay.Open(GameServiceCatalog.Leaderboards);
    }

    public void showLeaderboard(string id)
    {
        var entry = find(id, GameServiceKind.Leaderboard);
        if (entry != null && canShow())
            LeaderboardsOverlay.Open([entry]);
    }

    public void showAchievements()
    {
        if (canShow())
            AchievementsOverlay.Open();
    }

    public void reportScore(long score, string id)
    {
        var entry = find(id, GameServiceKind.Leaderboard);
        if (entry == null || !acceptsReports(id))
            return;
        PreferenceStore.Current.InTransaction(() =>
            LocalProfile.saveLeaderboard(entry, LocalProfile.getLeaderboard(entry).With(score, now())));
    }

    public void unlock(string id)
    {
        var entry = GameServiceCatalog.Find(id);
        if (entry is not { IsAchievement: true })
        {
            Logs.warn("Game services: '" + id + "' is not an achievement.");
            return;
        }
        if (!acceptsReports(id))
            return;
        // Read and raised in one step, so that two games on one folder never unlock it twice.
        var unlocked = PreferenceStore.Current.InTransaction(() =>
        {
            var progress = LocalProfile.getAchievement(entry);
            if (progress.IsUnlocked)
                return false;
            LocalProfile.saveAchievement(entry, progress.Complete(now()));
            return true;
        });
        if (unlocked)
            AchievementNotice.announce(entry);
    }

    public void increment(string id, int steps)
    {
        var entry = find(id, GameServiceKind.IncrementalAchievement);
        if (entry == null || !acceptsReports(id))
            return;
        // Read and raised in one step, so the steps of two games on one folder add up.
        var reached = PreferenceStore.Current.InTransaction(() =>
        {
            var progress = LocalProfile.getAchievement(entry);
            var next = progress.Add(steps, now());
            if (next == progress)
                return false;
            LocalProfile.saveAchievement(entry, next);
            return next.IsUnlocked;
        });
        if (reached)
            AchievementNotice.announce(entry);
    }

    private void finishSignIn(Action<bool> callback)
    {
        var name = GamePref.getUsername();
        var created = LocalProfile.open(name);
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
