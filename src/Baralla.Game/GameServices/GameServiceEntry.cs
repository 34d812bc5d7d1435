namespace Baralla.GameServices;

/// <summary>One registered identifier: its kind, the steps that complete it (100 for a plain achievement,
/// reported as fully achieved) and the tag of its translated name; the description's tag is
/// <see cref="DescriptionTag"/>.</summary>
public sealed record GameServiceEntry(string Id, GameServiceKind Kind, long TotalSteps, string Tag)
{
    public bool IsAchievement => Kind != GameServiceKind.Leaderboard;

    public string NameTag => Kind == GameServiceKind.Leaderboard ? Tag : Tag + "_name";

    public string DescriptionTag => Tag + "_desc";
}
