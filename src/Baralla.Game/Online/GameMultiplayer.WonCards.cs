using Baralla.Engine;
using Baralla.Rules;

namespace Baralla.Online;

/// <summary>
/// The cards each side won in the last online match, left filled for the end-of-match screen. The online
/// table replaces both with empty lists when it opens and appends each trick to its winner's list; until an
/// online match has been played they are null, which the result screen reads as no cards.
/// </summary>
public sealed partial class GameMultiplayer
{
    private static readonly RuntimeLocal<List<Card>?> Won1 = new(() => null);
    private static readonly RuntimeLocal<List<Card>?> Won2 = new(() => null);

    /// <summary>Cards won by the player on this device, the opening card of each trick first.</summary>
    public static List<Card>? cartesGuanyadesJugador1
    {
        get => Won1.Value;
        set => Won1.Value = value;
    }

    /// <summary>Cards won by the opponent on the other device.</summary>
    public static List<Card>? cartesGuanyadesJugador2
    {
        get => Won2.Value;
        set => Won2.Value = value;
    }
}
