namespace Baralla.Rules;

/// <summary>
/// A model of a strong opponent: the chance of each card of its hand is a softmax of the card's
/// <see cref="PlayFeatures"/>, with weights fitted to the choices of the expert that reads nothing of its
/// opponent (the bench's "--fit-model"). It describes a player that searches rather than one that follows
/// rules, so the reading of the history has something to weigh against such an opponent too.
/// </summary>
internal static class StrongModel
{
    public static double[] LeadWeights = [-0.160, -0.606, -0.098, -0.470, -0.157, 0.112, -0.392, -0.156, -0.606, 0.846, -0.075, 1.041, -2.917, 0.584, 0.400, -0.366, -0.408, -0.075, 0.091, 0.226, 3.409, -0.175, 0.000, 0.992];
    public static double[] AnswerWeights = [0.467, -0.718, -1.946, 1.227, 0.282, 0.077, -0.959, -0.071, 0.324, 0.389, -0.856, 5.302, -0.361, 0.003, -2.135, -0.144, 0.072, -0.066, 0.388, 0.198, 1.336, 1.282, -1.785, -0.508];

    /// <summary>The chance the model gives <paramref name="played"/> from <paramref name="hand"/>.</summary>
    public static double Chance(int played, ulong hand, int led, int trumpSuit, ulong gone, int stockCount)
    {
        var weights = led < 0 ? LeadWeights : AnswerWeights;
        var rules = NormalChoice.Choices(hand, led, trumpSuit);
        var thumb = Playout.ChooseFrom(hand, led, trumpSuit);
        Span<double> f = stackalloc double[PlayFeatures.Count];
        var total = 0.0;
        var mine = 0.0;
        for (var m = hand; m != 0; m &= m - 1)
        {
            var card = CardBits.Lowest(m);
            PlayFeatures.of(card, hand, led, trumpSuit, gone, stockCount, rules, thumb, f);
            var score = 0.0;
            for (var k = 0; k < f.Length; k++)
                score += weights[k] * f[k];
            var e = Math.Exp(Math.Clamp(score, -30, 30));
            total += e;
            if (card == played)
                mine = e;
        }
        return total > 0 ? mine / total : 0;
    }
}
