using System.Globalization;

namespace Baralla.GameServices;

/// <summary>
/// How far the player is with one achievement, stored as "steps|date": the steps done so far and, once
/// they reach the total, the local date and time it was unlocked ("40|", "100|2025-03-04 18:22:10").
/// </summary>
public readonly record struct AchievementProgress(long Steps, long TotalSteps, DateTime? UnlockedAt)
{
    public bool IsUnlocked => Steps >= TotalSteps;

    /// <summary>Done part, 0 to 1.</summary>
    public float Fraction => TotalSteps <= 0 ? 1f : (float)Math.Clamp((double)Steps / TotalSteps, 0, 1);

    public static AchievementProgress None(long totalSteps) => new(0, totalSteps, null);

    /// <summary>Adds steps, never beyond the total; the date is set by the step that reaches it.</summary>
    public AchievementProgress Add(long steps, DateTime now)
    {
        if (IsUnlocked || steps <= 0)
            return this;
        var next = steps >= TotalSteps - Steps ? TotalSteps : Steps + steps;
        return this with { Steps = next, UnlockedAt = next >= TotalSteps ? now : null };
    }

    public AchievementProgress Complete(DateTime now) => IsUnlocked ? this : new(TotalSteps, TotalSteps, now);

    public string Format() =>
        Steps.ToString(CultureInfo.InvariantCulture) + "|" + (IsUnlocked && UnlockedAt is { } at ? ProfileDates.Format(at) : "");

    /// <summary>Reads a stored value. Damaged text never throws: a part that cannot be read counts as
    /// nothing done (steps) or an unknown date, and steps are kept within 0 and the total.</summary>
    public static AchievementProgress Parse(string? text, long totalSteps)
    {
        if (string.IsNullOrWhiteSpace(text))
            return None(totalSteps);
        var bar = text.IndexOf('|', StringComparison.Ordinal);
        var stepsText = bar < 0 ? text : text[..bar];
        if (!long.TryParse(stepsText.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var steps))
            return None(totalSteps);
        steps = Math.Clamp(steps, 0, totalSteps);
        var at = bar < 0 || steps < totalSteps ? null : ProfileDates.Parse(text[(bar + 1)..]);
        return new AchievementProgress(steps, totalSteps, at);
    }
}
