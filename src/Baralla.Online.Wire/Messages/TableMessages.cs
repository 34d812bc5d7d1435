namespace Baralla.Online.Wire;

/// <summary>
/// The online table's vocabulary, which both tables speak and the server referees: the networked object and
/// its three remote calls with their parameters (a card travels as <see cref="KnownCustomTypes.Card"/>).
/// </summary>
public static class TableMessages
{
    /// <summary>The online table's networked object, the same on both devices.</summary>
    public const string TableObject = "GameMultiplayer";

    /// <summary>The dealer's starter and the whole deck: (int jugadorNoComença, Card[] cartes); the receiver gets the sender's stamped id after them.</summary>
    public const string SendDeck = "RPC_EnviarBaralla";

    /// <summary>A played hand position: (int pos, bool isPrimeraCarta).</summary>
    public const string PlayCard = "RPC_TirarCarta";

    /// <summary>An exchange of the 7 with the turned card: (int pos).</summary>
    public const string ExchangeSeven = "RPC_CanviarEl7";
}
