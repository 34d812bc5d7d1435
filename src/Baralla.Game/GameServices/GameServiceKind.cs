namespace Baralla.GameServices;

/// <summary>What a game-services identifier stands for.</summary>
public enum GameServiceKind
{
    /// <summary>Unlocked at once, in one report.</summary>
    Achievement,

    /// <summary>Unlocked when its steps reach the total.</summary>
    IncrementalAchievement,

    /// <summary>A list of reported scores.</summary>
    Leaderboard,
}
