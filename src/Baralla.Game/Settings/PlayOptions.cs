namespace Baralla.Settings;

/// <summary>How fast the cards move on the table: as designed, twice as fast, or straight to their places.</summary>
public enum AnimationSpeed
{
    Normal = 0,
    Fast = 1,
    Instant = 2,
}

/// <summary>
/// The player's own ways of playing, kept under keys of this game's own beside the original settings: the
/// animation speed, whether the running score shows beside the won piles and whether the table offers a hint. Anything unexpected in the
/// store reads as the default, so a damaged value never changes how a match looks.
/// </summary>
public static class PlayOptions
{
    public const string ANIMATION_SPEED = "play_animation_speed";
    public const string RUNNING_SCORE = "play_running_score";
    public const string HINT = "play_hint";
    public const string MUTE_REACTIONS = "play_mute_reactions";

    private static Engine.IPreferences Store => PreferenceStore.Current;

    public static AnimationSpeed GetAnimationSpeed() => Store.GetInt(ANIMATION_SPEED, 0) switch
    {
        1 => AnimationSpeed.Fast,
        2 => AnimationSpeed.Instant,
        _ => AnimationSpeed.Normal,
    };

    public static void SaveAnimationSpeed(AnimationSpeed speed) => Store.SetInt(ANIMATION_SPEED, (int)speed);

    /// <summary>Off until the player switches it on.</summary>
    public static bool IsRunningScore() => Store.GetInt(RUNNING_SCORE, 0) == 1;

    public static void SaveRunningScore(bool on) => Store.SetInt(RUNNING_SCORE, on ? 1 : 0);

    /// <summary>The free hint at the table against the CPU: off until the player switches it on.</summary>
    public static bool IsHint() => Store.GetInt(HINT, 0) == 1;

    public static void SaveHint(bool on) => Store.SetInt(HINT, on ? 1 : 0);

    /// <summary>The opponent's quick reactions at the online table: shown until the player hides them.</summary>
    public static bool IsMuteReactions() => Store.GetInt(MUTE_REACTIONS, 0) == 1;

    public static void SaveMuteReactions(bool on) => Store.SetInt(MUTE_REACTIONS, on ? 1 : 0);
}
