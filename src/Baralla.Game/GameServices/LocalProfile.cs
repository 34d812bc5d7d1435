using Baralla.Settings;
using Baralla.Widgets;

namespace Baralla.GameServices;

/// <summary>
/// The player's game-services profile kept on this device, in the game's preferences store: the profile's
/// name, each achievement's progress ("gs_ach_" + id) and each leaderboard's scores ("gs_lb_" + id).
/// One profile per store; it takes the player's current name at every sign-in.
/// </summary>
public static class LocalProfile
{
    public const string PLAYER = "gs_player";
    public const string ACHIEVEMENT_PREFIX = "gs_ach_";
    public const string LEADERBOARD_PREFIX = "gs_lb_";

    private static Engine.IPreferences Store => PreferenceStore.Current;

    public static bool Exists() => Store.HasKey(PLAYER);

    /// <summary>The profile's name, as long as a player's name may be.</summary>
    public static string PlayerName() => StringUtil.LimitTextElements(Store.GetString(PLAYER), GamePref.NAME_LIMIT);

    /// <summary>Creates the profile, or opens the existing one under the name given; true when it was new.</summary>
    public static bool Open(string name) => Store.InTransaction(() =>
    {
        var created = !Exists();
        if (created || Store.GetString(PLAYER) != name)
            Store.SetString(PLAYER, name);
        return created;
    });

    public static AchievementProgress GetAchievement(GameServiceEntry entry) =>
        AchievementProgress.Parse(Store.GetString(ACHIEVEMENT_PREFIX + entry.Id), entry.TotalSteps);

    public static void SaveAchievement(GameServiceEntry entry, AchievementProgress progress) =>
        Store.SetString(ACHIEVEMENT_PREFIX + entry.Id, progress.Format());

    public static LeaderboardScores GetLeaderboard(GameServiceEntry entry) =>
        LeaderboardScores.Parse(Store.GetString(LEADERBOARD_PREFIX + entry.Id));

    public static void SaveLeaderboard(GameServiceEntry entry, LeaderboardScores scores) =>
        Store.SetString(LEADERBOARD_PREFIX + entry.Id, scores.Format());
}
