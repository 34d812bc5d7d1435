namespace Baralla.Rules;

/// <summary>
/// A model of a strong opponent: the chance of each card of its hand is a softmax of the card's
/// <see cref="PlayFeatures"/>, with weights fitted to the choices of the expert that reads nothing of its
/// opponent (the bench's "--fit-model"). It describes a player that searches rather than one that follows
/// rules, so the reading of the history has something to weigh against such an opponent too.
/// </summary>
internal static class StrongModel
{
    public static double[] LeadWeights = [-1.018, 0.365, -0.045, 0.759, -0.097, 0.219, -0.322, -0.053, 0.050, 0.151, -0.675, 0.636, -2.118, -0.781, 0.184, -1.066];
    public static double[] AnswerWeights = [0.488, 0.201, -3.285, 0.727, 0.297, 0.059, -0.935, 0.087, 0.329, -0.312, -1.091, 5.163, -0.183, -0.000, -2.255, 0.068];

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
