namespace Baralla.Server.Players;

/// <summary>A player's rating in Glicko-2 terms, on the familiar scale (1500 to start).</summary>
/// <param name="Value">The rating.</param>
/// <param name="Deviation">How unsure the rating is (350 for a newcomer); about 95% of players play within twice it.</param>
/// <param name="Volatility">How erratic the player's results are.</param>
public readonly record struct Rating(double Value, double Deviation, double Volatility)
{
    public static Rating Initial { get; } = new(1500, 350, 0.06);
}

/// <summary>
/// Glicko-2 (Glickman, "Example of the Glicko-2 system"), with every match its own rating period. Chosen over
/// Elo because a deviation gives what a fixed K cannot: a newcomer's rating moves fast and settles as it
/// plays, and a win over a player whose rating is still unsure counts for less than one over a settled one.
/// </summary>
public static class Glicko2
{
    /// <summary>Converts between the familiar scale and Glicko-2's own.</summary>
    private const double Scale = 173.7178;

    /// <summary>Constrains how fast the volatility changes; 0.5 is the middle of the advised range.</summary>
    private const double Tau = 0.5;

    private const double Tolerance = 0.000001;

    /// <summary>The player's rating after the games of one period, each against an opponent's rating of before
    /// the period, with 1 for a win, 0.5 for a draw and 0 for a loss.</summary>
    public static Rating Update(Rating player, IReadOnlyList<(Rating Opponent, double Score)> games)
    {
        var mu = (player.Value - 1500) / Scale;
        var phi = player.Deviation / Scale;
        var sigma = player.Volatility;
        if (games.Count == 0)
            return player with { Deviation = Math.Min(Rating.Initial.Deviation, Math.Sqrt(phi * phi + sigma * sigma) * Scale) };

        double inverseV = 0, sum = 0;
        foreach (var (opponent, score) in games)
        {
            var muJ = (opponent.Value - 1500) / Scale;
            var g = G(opponent.Deviation / Scale);
            var e = Expected(mu, muJ, g);
            inverseV += g * g * e * (1 - e);
            sum += g * (score - e);
        }
        var v = 1 / inverseV;
        var delta = v * sum;

        var newSigma = NewVolatility(phi, sigma, v, delta);
        var phiStar = Math.Sqrt(phi * phi + newSigma * newSigma);
        var newPhi = 1 / Math.Sqrt(1 / (phiStar * phiStar) + 1 / v);
        var newMu = mu + newPhi * newPhi * sum;
        return new Rating(newMu * Scale + 1500, Math.Min(Rating.Initial.Deviation, newPhi * Scale), newSigma);
    }

    /// <summary>One match between two players, both rated from what they were before it.</summary>
    public static (Rating First, Rating Second) Match(Rating first, Rating second, double firstScore) =>
        (Update(first, [(second, firstScore)]), Update(second, [(first, 1 - firstScore)]));

    private static double G(double phi) => 1 / Math.Sqrt(1 + 3 * phi * phi / (Math.PI * Math.PI));

    private static double Expected(double mu, double muJ, double g) => 1 / (1 + Math.Exp(-g * (mu - muJ)));

    /// <summary>Step 5 of the paper: the new volatility by the Illinois algorithm.</summary>
    private static double NewVolatility(double phi, double sigma, double v, double delta)
    {
        var a = Math.Log(sigma * sigma);
        double F(double x)
        {
            var ex = Math.Exp(x);
            var d = phi * phi + v + ex;
            return ex * (delta * delta - phi * phi - v - ex) / (2 * d * d) - (x - a) / (Tau * Tau);
        }

        var lower = a;
        double upper;
        if (delta * delta > phi * phi + v)
        {
            upper = Math.Log(delta * delta - phi * phi - v);
        }
        else
        {
            var k = 1;
            while (F(a - k * Tau) < 0)
                k++;
            upper = a - k * Tau;
        }
        var fLower = F(lower);
        var fUpper = F(upper);
        for (var i = 0; i < 100 && Math.Abs(upper - lower) > Tolerance; i++)
        {
            var c = lower + (lower - upper) * fLower / (fUpper - fLower);
            var fC = F(c);
            if (fC * fUpper <= 0)
            {
                lower = upper;
                fLower = fUpper;
            }
            else
            {
                fLower /= 2;
            }
            upper = c;
            fUpper = fC;
        }
        return Math.Exp(lower / 2);
    }
}
