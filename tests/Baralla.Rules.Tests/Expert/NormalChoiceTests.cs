using Baralla.Rules;

namespace Baralla.Rules.Tests.Expert;

public class NormalChoiceTests
{
    // The model must be the normal CPU exactly: over every order of a hand, the rules' choices are the
    // model's cards, no more and no fewer.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_model_chooses_what_the_normal_rules_choose_in_some_position_order(int seed)
    {
        var random = new Random(seed);
        for (var round = 0; round < 3000; round++)
        {
            var deck = Cards.FullDeck().OrderBy(_ => random.Next()).ToList();
            var size = random.Next(1, 5);
            var hand = deck.Take(size).ToList();
            // Many ties need cards of one number: deal some hands from two numbers only.
            if (round % 4 == 0)
                hand = deck.Where(c => c.numero == deck[0].numero || c.numero == deck[1].numero).Take(size).ToList();
            var led = random.Next(3) == 0 ? null : deck.First(c => !hand.Contains(c) && (round % 3 != 0 || c.numero == hand[0].numero || c.pal == hand[0].pal));
            var trump = random.Next(1, 5);

            var chosen = new HashSet<Card>();
            foreach (var order in Orders(hand))
            {
                var positions = order.Cast<Card?>().ToList();
                chosen.Add(order[CPUPensa.triarQuinaCartaTirar(positions, trump, led, false)]);
            }

            var model = NormalChoice.Choices(CardBits.Mask(hand), led == null ? -1 : CardBits.Index(led), trump - 1);
            Assert.True(CardBits.Mask(chosen) == model,
                $"hand {string.Join(' ', hand)}, led {led}, trump {trump}: rules {string.Join(' ', chosen)}, model {string.Join(' ', Worlds.Bits(model).Select(CardBits.card))}");
        }
    }

    private static IEnumerable<List<Card>> Orders(List<Card> cards)
    {
        if (cards.Count <= 1)
        {
            yield return cards;
            yield break;
        }
        for (var i = 0; i < cards.Count; i++)
            foreach (var rest in Orders(cards.Where((_, j) => j != i).ToList()))
                yield return [cards[i], .. rest];
    }
}
