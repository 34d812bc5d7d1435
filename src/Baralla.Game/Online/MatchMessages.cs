namespace Baralla.Online;

/// <summary>The names the two devices of a match agree on: the table's networked object, its three remote
/// calls and the turn timer's room properties.</summary>
public static class MatchMessages
{
    /// <summary>The online table's networked object, the same on both devices.</summary>
    public const string TABLE_OBJECT = Wire.TableMessages.TableObject;

    /// <summary>The dealer's starter, the whole deck and the sender: (int jugadorNoComença, Card[] cartes, string user).</summary>
    public const string RPC_ENVIAR_BARALLA = Wire.TableMessages.SendDeck;

    /// <summary>A played hand position: (int pos, bool isPrimeraCarta, string user).</summary>
    public const string RPC_TIRAR_CARTA = Wire.TableMessages.PlayCard;

    /// <summary>An exchange of the 7 with the turned card: (int pos, string user).</summary>
    public const string RPC_CANVIAR_EL_7 = Wire.TableMessages.ExchangeSeven;

    /// <summary>Server time at which the setter's own turn started.</summary>
    public const string TIME = "Time";

    /// <summary>Server time at which the setter's opponent's turn started.</summary>
    public const string TIME_OTHER = "TimeOther";

    /// <summary>The setter's user id.</summary>
    public const string USER = "User";
}
