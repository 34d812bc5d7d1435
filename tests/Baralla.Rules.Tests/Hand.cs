using Baralla.Engine;
using Baralla.Match;

namespace Baralla.Game.Tests.Rules;

/// <summary>
/// A CPU hand from a line such as "2#1 ~3#5 !1#4": each token a position, in order. "~" hides the position
/// (its card played or still flying), "!" leaves it shown but disabled, "^" hides the element holding it.
/// </summary>
internal static class Hand
{
    public static List<CardMono> Of(string line)
    {
        var hand = new List<CardMono>();
        var table = new Node("Table");
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            hand.Add(Piece(table, token));
        return hand;
    }

    public static CardMono Piece(string token) => Piece(new Node("Table"), token);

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
