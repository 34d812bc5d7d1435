/*
 * Holds the fixed table that ties each game-services identifier to its kind, step total and text
 * tag. The achievement list, the leaderboard list and the lookup by id are all derived from that
 * one table when the class is first used, so a new entry is added only there. Find answers null
 * for an unknown id instead of throwing.
 */
namespace Baralla.GameServices;

/// <summary>The seventeen identifiers the game reports to, in the order the in-game lists show them.</summary>
public static class GameServiceCatalog
{
    /// <summary>Progress that counts as fully achieved for a plain achievement.</summary>
    public const long FullProgress = 100;

    /// <summary>
    /// Must stay above the three members built from it: static initializers run in textual order,
    /// and they would otherwise read null. Order here is also screen order, so the ninth
    /// achievement opens the right column of AchievementsOverlay. Leaderboards carry a total of 0
    /// because they have no steps to complete.
    /// </summary>
    public static IReadOnlyList<GameServiceEntry> All { get; } =
    [
        Plain(GPSID.achievement_conseguir_65_puntos_en_una_partida, "ach_65"),
        Plain(GPSID.achievement_conseguir_75_puntos_en_una_partida, "ach_75"),
        Plain(GPSID.achievement_conseguir_85_puntos_en_una_partida, "ach_85"),
        Plain(GPSID.achievement_conseguir_95_puntos_en_una_partida, "ach_95"),
        Plain(GPSID.achievement_conseguir_100_puntos_en_una_partida, "ach_100"),
        Plain(GPSID.achievement_conseguir_8_puntos_en_una_ronda, "ach_trick8"),
        Plain(GPSID.achievement_conseguir_20_puntos_en_una_ronda, "ach_trick20"),
        Plain(GPSID.achievement_conseguir_21_puntos_en_una_ronda, "ach_trick21"),
        Plain(GPSID.achievement_conseguir_22_puntos_en_una_ronda, "ach_trick22"),
        Plain(GPSID.achievement_4_ases, "ach_4aces"),
        Plain(GPSID.achievement_4_treses, "ach_4threes"),
        Plain(GPSID.achievement_4_reyes, "ach_4kings"),
        Plain(GPSID.achievement_4_ases_y_4_treses, "ach_4aces4kings"),
        new(GPSID.achievement_ganar_100, GameServiceKind.IncrementalAchievement, 100, "ach_win100"),
        new(GPSID.achievement_ganar_1000, GameServiceKind.IncrementalAchievement, 1000, "ach_win1000"),
        new(GPSID.leaderboard_partidas_un_solo_jugador_ganadas, GameServiceKind.Leaderboard, 0, "leaderboard_single"),
        new(GPSID.leaderboard_partidas_multijugador_ganadas, GameServiceKind.Leaderboard, 0, "leaderboard_multi"),
    ];

    public static IReadOnlyList<GameServiceEntry> Achievements { get; } = [.. All.Where(e => e.IsAchievement)];

    public static IReadOnlyList<GameServiceEntry> Leaderboards { get; } = [.. All.Where(e => !e.IsAchievement)];

    /// <summary>
    /// Two entries with the same id make ToDictionary throw while the class initializes, which
    /// leaves the whole catalog unusable, not just that entry.
    /// </summary>
    private static readonly Dictionary<string, GameServiceEntry> ById = All.ToDictionary(e => e.Id, StringComparer.Ordinal);

    /// <summary>The entry of <paramref name="id"/>, or null when the id is not one of ours.</summary>
    public static GameServiceEntry? Find(string? id) => id != null && ById.TryGetValue(id, out var e) ? e : null;

    /// <summary>
    /// The tag is a stem: "ach_65" becomes "ach_65_name" and "ach_65_desc" in GameServiceEntry, so
    /// both texts need a translation.
    /// </summary>
    private static GameServiceEntry Plain(string id, string tag) => new(id, GameServiceKind.Achievement, FullProgress, tag);
}
