namespace Baralla.Online.Wire;

/// <summary>What a game-services identifier stands for on the server.</summary>
public enum ServiceTargetKind
{
    /// <summary>Unlocked in one report.</summary>
    Achievement,

    /// <summary>Unlocked when its steps reach the total.</summary>
    IncrementalAchievement,

    /// <summary>A list of the players' best reported scores.</summary>
    Leaderboard,
}

/// <summary>One identifier the game reports to: its kind and the steps that complete it.</summary>
public sealed record ServiceTarget(string Id, ServiceTargetKind Kind, long TotalSteps);

/// <summary>
/// The achievements and leaderboards the game and its server both know, by the identifiers the game reports
/// to. The server accepts reports only for these; the rating and the online wins are the server's own boards,
/// kept from the results it refereed.
/// </summary>
public static class ServiceTargets
{
    /// <summary>The board of the players' ratings; not a board a client reports to.</summary>
    public const string RatingBoard = "rating";

    /// <summary>Matches won against the CPU: the client's own count, the one board it reports to.</summary>
    public const string SinglePlayerWins = "lb.single.won";

    /// <summary>Matches won online: the server counts them from the results it wrote, never from a report.</summary>
    public const string OnlineWins = "lb.multi.won";

    /// <summary>Steps of a plain achievement, reported as fully achieved.</summary>
    public const long FullProgress = 100;

    public static IReadOnlyList<ServiceTarget> All { get; } =
    [
        Plain("ach.points65"),
        Plain("ach.points75"),
        Plain("ach.points85"),
        Plain("ach.points95"),
        Plain("ach.points100"),
        Plain("ach.trick8"),
        Plain("ach.trick20"),
        Plain("ach.trick21"),
        Plain("ach.trick22"),
        Plain("ach.four.aces"),
        Plain("ach.four.threes"),
        Plain("ach.four.kings"),
        Plain("ach.aces.kings"),
        new("ach.win100", ServiceTargetKind.IncrementalAchievement, 100),
        new("ach.win1000", ServiceTargetKind.IncrementalAchievement, 1000),
        new(SinglePlayerWins, ServiceTargetKind.Leaderboard, 0),
        new(OnlineWins, ServiceTargetKind.Leaderboard, 0),
    ];

    /// <summary>Every board the server serves: the rating first, then the reported ones.</summary>
    public static IReadOnlyList<string> Boards { get; } = [RatingBoard, .. All.Where(t => t.Kind == ServiceTargetKind.Leaderboard).Select(t => t.Id)];

    private static readonly Dictionary<string, ServiceTarget> ById = All.ToDictionary(t => t.Id, StringComparer.Ordinal);

    /// <summary>The target of <paramref name="id"/>, or null when it is not one of ours.</summary>
    public static ServiceTarget? Find(string? id) => id != null && ById.TryGetValue(id, out var t) ? t : null;

    public static bool IsBoard(string? id) => id != null && Boards.Contains(id, StringComparer.Ordinal);

    private static ServiceTarget Plain(string id) => new(id, ServiceTargetKind.Achievement, FullProgress);
}
