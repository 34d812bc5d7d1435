namespace Baralla.Rules;

/// <summary>The cards one side has seen go into the other hand and not come out yet: a turned card taken in
/// an exchange or drawn last. Both the table and the rules-only match keep one per side.</summary>
public sealed class SeenInHand
{
    private readonly List<Card> _cards = [];

    public IReadOnlyList<Card> cards => _cards;

    public void took(Card card)
    {
        if (!_cards.Contains(card))
            _cards.Add(card);
    }

    public void played(Card card) => _cards.Remove(card);

    public void clear() => _cards.Clear();
}
