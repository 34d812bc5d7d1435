using Baralla.Engine;
using Baralla.I18n;
using Baralla.Progress;
using Baralla.Shell;

namespace Baralla.Online;

// The ends of a match that is not played out: the opponent gone, this player's time run out, a message out
// of step, or this device's own connection lost. None records anything; each dialog's button goes back to
// the lobby.
public sealed partial class GameMultiplayer
{
    /// <summary>The opponent has left; its text says who.</summary>
    public Node? dialogDesconnectatCompany;
    public Label? textDesconectat;

    /// <summary>This player let the turn run out and has left the room.</summary>
    public Node? dialogInactivitatJo;

    /// <summary>The two tables no longer told the same match.</summary>
    public Node? dialogOutOfStep;

    // Plays made on this table; after the last one the match needs nothing more from the service.
    private int _plays;

    private bool allPlayed => _plays >= 4 * nCartesPal;

    /// <summary>The disconnection dialog's button: leave the room and go back to the lobby.</summary>
    public void OnClicDesconnectarOponent() => backToLobby();

    /// <summary>The inactivity dialog's button (and the out-of-step one's): the same.</summary>
    public void OnClicDesconnectarIPerdre() => backToLobby();

    private void backToLobby()
    {
        if (client?.InRoom == true)
            client.LeaveRoom();
        SceneManagerMirot.openSceneStatic(SceneManagerMirot.GameSceneMultiplayerLobby);
    }

    private void showOpponentGone()
    {
        if (textDesconectat != null)
            textDesconectat.Text = Idioma.getText("player_offline").Replace("XXX", "'" + GamePref.getUserVsName() + "'", StringComparison.Ordinal);
        stop();
        showDialog(dialogDesconnectatCompany);
    }

    private void timedOut()
    {
        Logs.warn("The turn ran out: this player leaves the online match.");
        stop();
        client?.LeaveRoom();
        showDialog(dialogInactivitatJo);
    }

    // Before the deck has come, no countdown runs that would notice the dealer going.
    private void opponentLeft(MatchPlayer player)
    {
        if (_phase == Phase.Opening && !player.IsLocal)
            showOpponentGone();
    }

    // The table leaves the room itself only once the match has stopped; any other leave (the seat lost, or
    // given up from elsewhere as the table opened) leaves a match nobody can finish.
    private void leftRoom(LeaveCause cause) => connectionLost();

    private void disconnected(DisconnectCause cause) => connectionLost();

    // This device lost its seat: the match cannot go on from here.
    private void connectionLost()
    {
        if (_phase is Phase.Over or Phase.Stopped || allPlayed)
            return;
        if (textDesconectat != null)
            textDesconectat.Text = Idioma.getText("connection_lost");
        stop();
        showDialog(dialogDesconnectatCompany);
    }

    /// <summary>Nothing more happens on the table: no sequence runs, no card may be played, no turn runs.</summary>
    private void stop()
    {
        _phase = Phase.Stopped;
        _waiting.Clear();
        // There is no match left to abandon: the back key goes straight to the lobby, as the dialog does.
        if (GetComponent<BackButton>() is { } back)
            back.askBeforeLeaving = false;
        StopAllCoroutines();
        deshabilitarCartes();
        if (dropZoneTrunfo != null)
            dropZoneTrunfo.Enabled = false;
        deshabilitarAnimacionsTorn();
    }

    private static void showDialog(Node? dialog) => dialog?.SetActive(true);

    private static bool isShowing(Node? dialog) => dialog is { ActiveSelf: true };
}
