using System.Globalization;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Rules;

namespace Baralla.Match;

/// <summary>
/// Says what happens on the table through the speech output, when the player has switched speech on: the
/// turned card and the trump suit, each card the other side (the CPU, or the opponent online) plays and each
/// 7 (or 2) of trumps it gives for the turned card, who
/// took each trick and for how many points, the player's hand on request and the result. Every sentence
/// comes from the translation table, and each one cuts off the one before.
/// </summary>
public sealed class MatchNarrator : Component
{
    /// <summary>Whether the cards are named as the French faces show them.</summary>
    public Func<bool> French = () => false;

    /// <summary>The other side's name: the CPU's, or the online opponent's nickname.</summary>
    public Func<string> Opponent = () => Idioma.getText("cpu_name");

    /// <summary>Whether anything is said at all: the stored speech switch.</summary>
    public static bool Speaking => TextToSpeechMirot.isSound();

    public void TrumpTurned(Card trump)
    {
        if (Speaking)
            say(Idioma.getText("say_trump")
                .Replace("{suit}", CardNames.suit(trump.pal, French()), StringComparison.Ordinal)
                .Replace("{card}", cardName(trump), StringComparison.Ordinal));
    }

    /// <summary>The other side plays <paramref name="card"/>; an exchange it made just before is said first, in
    /// the same breath.</summary>
    public void CpuPlayed(Card card, (Card gave, Card took)? exchanged = null)
    {
        if (!Speaking)
            return;
        var play = withCpu(Idioma.getText("say_cpu_plays")).Replace("{card}", cardName(card), StringComparison.Ordinal);
        say(exchanged is { } e ? exchange(e.gave, e.took) + " " + play : play);
    }

    /// <summary>The other side gives its 7 (or 2) of trumps for the turned card.</summary>
    public void CpuExchanged(Card gave, Card took)
    {
        if (Speaking)
            say(exchange(gave, took));
    }

    private string exchange(Card gave, Card took) => withCpu(Idioma.getText("say_cpu_exchanges"))
        .Replace("{gave}", cardName(gave), StringComparison.Ordinal)
        .Replace("{took}", cardName(took), StringComparison.Ordinal);

    public void TrickWon(int winner, int points)
    {
        if (Speaking)
            say(withCpu(Idioma.getText(winner == 1 ? "say_trick_you" : "say_trick_cpu")).Replace("{n}", number(points), StringComparison.Ordinal));
    }

    /// <summary>The cards of the hand, left to right; nothing when the hand is empty.</summary>
    public void hand(IEnumerable<Card> cards)
    {
        if (!Speaking)
            return;
        var names = string.Join(", ", cards.Select(cardName));
        if (names.Length > 0)
            say(Idioma.getText("say_hand").Replace("{cards}", names, StringComparison.Ordinal));
    }

    /// <summary>One card, as it is chosen from the keyboard.</summary>
    public void card(Card card)
    {
        if (Speaking)
            say(cardName(card));
    }

    public void MatchEnded(int points1, int points2)
    {
        if (!Speaking)
            return;
        var result = sentence(Idioma.getText(points1 > points2 ? "you_win" : points1 < points2 ? "you_lose" : "you_draw"));
        say(withCpu(Idioma.getText("say_result"))
            .Replace("{result}", result, StringComparison.Ordinal)
            .Replace("{a}", number(points1), StringComparison.Ordinal)
            .Replace("{b}", number(points2), StringComparison.Ordinal));
    }

    private string cardName(Card card) => CardNames.name(card, French());

    // The result's words end as a sentence, so the voice pauses before the points.
    private static string sentence(string text) => text.Length > 0 && char.IsLetterOrDigit(text[^1]) ? text + "." : text;

    private string withCpu(string text) => text.Replace("{cpu}", Opponent(), StringComparison.Ordinal);

    private static string number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void say(string text) => TextToSpeechMirot.instance?.read(text);
}
