using Baralla.Online.Wire;

namespace Baralla.Server.Players;

/// <summary>A player as the store keeps it: the public id others see, the name, the rating and the online
/// matches the server refereed. The key it signs in with is kept only as a hash, and never here.</summary>
public sealed record PlayerProfile(string Id, string Name, Rating Rating, int Games, int Wins, int Draws, int Losses)
{
    /// <summary>Rated matches before a rating counts as settled.</summary>
    public const int ProvisionalGames = 10;

    public bool IsProvisional => Games < ProvisionalGames;

    public int ShownRating => Shown(Rating.Value);

    /// <summary>A rating as players see it: a whole number.</summary>
    public static int Shown(double rating) => (int)Math.Round(rating, MidpointRounding.AwayFromZero);

    public PlayerStats ToStats() => new()
    {
        Id = Id,
        Name = Name,
        Rating = ShownRating,
        Provisional = IsProvisional,
        Games = Games,
        Wins = Wins,
        Draws = Draws,
        Losses = Losses,
    };
}
