using System.Globalization;
using Baralla.Engine;
using Baralla.Settings;
using Baralla.Widgets;

namespace Baralla.GameServices;

/// <summary>
/// The player's game-services profile kept on this device, in the game's preferences store: the profile's
/// name, each achievement's steps ("gs_achn_" + id, added to) and the date it was unlocked ("gs_achd_" + id,
/// stored once), each leaderboard's best score ("gs_lbbest_" + id, raised) and its last scores
/// ("gs_lbrecent_" + id, a line "score@date" each, oldest first). Each report is a change of the store made
/// of those steps, so two games on one folder (and a change written late, after a lock) add to what the
/// other stored. Earlier versions kept each achievement as one text ("gs_ach_" + id, "steps|date") and each
/// leaderboard as one ("gs_lb_" + id, "best|score@date;…"): they are read until the first report moves them.
/// One profile per store; it takes the player's current name at every sign-in.
/// </summary>
public static class LocalProfile
{
    public const string PLAYER = "gs_player";
    public const string ACHIEVEMENT_PREFIX = "gs_ach_";
    public const string LEADERBOARD_PREFIX = "gs_lb_";
    public const string STEPS_PREFIX = "gs_achn_";
    public const string UNLOCKED_PREFIX = "gs_achd_";
    public const string BEST_PREFIX = "gs_lbbest_";
    public const string RECENT_PREFIX = "gs_lbrecent_";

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

    public static AchievementProgress GetAchievement(GameServiceEntry entry)
    {
        if (!Store.HasKey(STEPS_PREFIX + entry.Id) && Store.HasKey(ACHIEVEMENT_PREFIX + entry.Id))
            return AchievementProgress.Parse(Store.GetString(ACHIEVEMENT_PREFIX + entry.Id), entry.TotalSteps);
        return AchievementProgress.Parse(Store.GetInt(STEPS_PREFIX + entry.Id).ToString(CultureInfo.InvariantCulture)
                                         + "|" + Store.GetString(UNLOCKED_PREFIX + entry.Id), entry.TotalSteps);
    }

    /// <summary>Adds <paramref name="steps"/> to the achievement (all of them for <paramref name="complete"/>);
    /// true when this unlocks it, as this run sees it.</summary>
    public static bool AddSteps(GameServiceEntry entry, long steps, bool complete, DateTime now) => Store.InTransaction(() =>
    {
        var before = GetAchievement(entry);
        var after = complete ? before.Complete(now) : before.Add(steps, now);
        if (after == before)
            return false;
        MoveAchievement(entry, before);
        var key = STEPS_PREFIX + entry.Id;
        var total = (int)Math.Min(entry.TotalSteps, int.MaxValue);
        Store.Apply(complete ? new StoreChange().RaiseTo(key, total) : new StoreChange().Add(key, (int)Math.Min(after.Steps - before.Steps, int.MaxValue)));
        // Whichever game's steps reach the total first stores the date, once.
        Store.Apply(new StoreChange().WhenAtLeast(key, total).WhenNoText(UNLOCKED_PREFIX + entry.Id).Set(UNLOCKED_PREFIX + entry.Id, ProfileDates.Format(now)));
        return after.IsUnlocked && !before.IsUnlocked;
    });

    public static LeaderboardScores GetLeaderboard(GameServiceEntry entry)
    {
        if (!Store.HasKey(BEST_PREFIX + entry.Id) && !Store.HasKey(RECENT_PREFIX + entry.Id))
            return LeaderboardScores.Parse(Store.GetString(LEADERBOARD_PREFIX + entry.Id));
        var best = Store.HasKey(BEST_PREFIX + entry.Id) ? Store.GetInt(BEST_PREFIX + entry.Id).ToString(CultureInfo.InvariantCulture) : "";
        var recent = Store.GetString(RECENT_PREFIX + entry.Id).Split('\n', StringSplitOptions.RemoveEmptyEntries).Reverse();
        return LeaderboardScores.Parse(best + "|" + string.Join(";", recent));
    }

    /// <summary>Adds a score to the leaderboard: it raises the best and joins the last ones.</summary>
    public static void AddScore(GameServiceEntry entry, long score, DateTime now) => Store.InTransaction(() =>
    {
        MoveLeaderboard(entry);
        var kept = (int)Math.Clamp(score, int.MinValue, int.MaxValue);
        Store.Apply(new StoreChange()
            .RaiseTo(BEST_PREFIX + entry.Id, kept)
            .AppendLineKeepLast(RECENT_PREFIX + entry.Id, kept.ToString(CultureInfo.InvariantCulture) + "@" + ProfileDates.Format(now), LeaderboardScores.RecentCount));
    });

    // The text of an earlier version becomes the steps and date, once: a second game that moves it too finds
    // steps there and leaves them.
    private static void MoveAchievement(GameServiceEntry entry, AchievementProgress old)
    {
        var oldKey = ACHIEVEMENT_PREFIX + entry.Id;
        if (!Store.HasKey(oldKey) || Store.HasKey(STEPS_PREFIX + entry.Id))
            return;
        var move = new StoreChange().WhenZero(STEPS_PREFIX + entry.Id).Set(STEPS_PREFIX + entry.Id, (int)Math.Min(old.Steps, int.MaxValue));
        if (old.UnlockedAt is { } at)
            move.Set(UNLOCKED_PREFIX + entry.Id, ProfileDates.Format(at));
        Store.Apply(move);
        Store.Apply(new StoreChange().Remove(oldKey));
    }

    private static void MoveLeaderboard(GameServiceEntry entry)
    {
        var oldKey = LEADERBOARD_PREFIX + entry.Id;
        if (!Store.HasKey(oldKey) || Store.HasKey(RECENT_PREFIX + entry.Id))
            return;
        var old = LeaderboardScores.Parse(Store.GetString(oldKey));
        var move = new StoreChange().WhenNoText(RECENT_PREFIX + entry.Id);
        if (old.Best is { } best)
            move.RaiseTo(BEST_PREFIX + entry.Id, (int)Math.Clamp(best, int.MinValue, int.MaxValue));
        foreach (var score in old.Recent.Reverse())
            move.AppendLineKeepLast(RECENT_PREFIX + entry.Id, score.Score.ToString(CultureInfo.InvariantCulture)
                                                             + (score.At is { } at ? "@" + ProfileDates.Format(at) : ""), LeaderboardScores.RecentCount);
        Store.Apply(move);
        Store.Apply(new StoreChange().Remove(oldKey));
    }
}
