using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules.Tests;

namespace Baralla.Game.Tests.Match;

// The table hands the normal CPU only its live positions: a piece that is hidden, disabled or under a
// hidden element (a card played, the fourth place of the three-card game, a drawn card still flying).
public class NormalChoiceTests
{
    private const int Trump = 1;

    [Theory]
    [InlineData("played card hidden", null, "~3#5 2#1 1#4", "1#4")]
    [InlineData("piece disabled", null, "!3#5 2#1 1#4", "1#4")]
    [InlineData("holder hidden", null, "^3#5 2#1 1#4", "1#4")]
    [InlineData("a hidden trump does not make two", "1#5", "1#7 3#10 ~1#2", "3#10")]
    [InlineData("only dead cards of led's suit", "2#10", "~2#3 !2#1 3#5", "3#5")]
    [InlineData("every position live", null, "3#5 2#1 1#4", "3#5")]
    public void Only_live_pieces_are_played_or_counted(string why, string? led, string hand, string expected)
    {
        var table = new Node("Table");
        var pieces = hand.Split(' ').Select(token => Piece(table, token)).ToList();

        var chosen = CardTable.NormalChoice(pieces, Trump, led == null ? null : Piece(table, led));

        Assert.True(CardTable.IsLive(chosen), why);
        Assert.Equal(expected, chosen.ToString());
    }

    // "~" hides the piece, "!" disables it, "^" hides the element holding it.
    private static CardMono Piece(Node table, string token)
    {
        var holder = table.Add(new Node("Holder"));
        var node = holder.Add(new Node(token));
        node.AddComponent<Image>();
        var piece = node.AddComponent<CardMono>();
        piece.setCard(Cards.Parse(token.TrimStart('~', '!', '^')));
        if (token.StartsWith('~'))
            node.SetActive(false);
        if (token.StartsWith('!'))
            piece.Enabled = false;
        if (token.StartsWith('^'))
            holder.SetActive(false);
        return piece;
    }
}
