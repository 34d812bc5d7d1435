namespace Baralla.Rules.Tests;

/// <summary>
/// A CPU hand from a line such as "2#1 ~3#5 1#4": each token a position, in order; "~" marks a position that
/// is not live (its card played, the fourth place of the three-card game, a drawn card still flying).
/// </summary>
internal static class Hand
{
    public static List<Card?> Of(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(token => token.StartsWith('~') ? null : Cards.Parse(token))
            .ToList();
}
