using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Settings;

namespace Baralla.Online;

// The ends of a match that is not played out: the opponent gone, this player's time run out, a message out
// of step, this device's own connection lost, or a forfeit the server found. None records anything on this
// device (the server keeps a forfeit as the forfeiting player's loss); each dialog's button goes back to
// the lobby.
public sealed partial class GameMultiplayer
{
    /// <summary>The opponent has left; its text says who.</summary>
    public Node? dialogDesconnectatCompany;
    public Label? textDesconectat;

    /// <summary>This player let the turn run out and has left the room.</summary>
    public Node? dialogInactivitatJo;

    /// <summary>The two tables no longer told the same match.</summary>
    public Node? DialogOutOfStep;

    /// <summary>The server refused a move the rules forbid and ended the match as that player's forfeit; the
    /// text says whose, and the rating it brought once the server has stored it.</summary>
    public Node? DialogForfeit;
    public Label? TextForfeit;

    // Plays made on this table; after the last one the match needs nothing more from the service.
    private int _plays;

    private bool allPlayed => _plays >= 4 * nCartesPal;

    /// <summary>The disconnection dialog's button: leave the room and go back to the lobby.</summary>
    public void OnClicDesconnectarOponent() => backToLobby();

    /// <summary>The inactivity dialog's button (and the out-of-step one's): the same.</summary>
    public void OnClicDesconnectarIPerdre() => backToLobby();

    private void backToLobby()
    {
        if (Client?.InRoom == true)
            Client.LeaveRoom();
        SceneManagerMirot.openSceneStatic(SceneManagerMirot.GameSceneMultiplayerLobby);
    }

    private void showOpponentGone()
    {
        if (textDesconectat != null)
            textDesconectat.Text = Idioma.getText("player_offline").Replace("XXX", "'" + GamePref.getUserVsName() + "'", StringComparison.Ordinal);
        stop();
        showDialog(dialogDesconnectatCompany);
    }

    /// <summary>The server ended the match: a move the rules forbid, from the opponent (or, from a faulty
    /// build, this game's own). The move never reached this table; the match stops here.</summary>
    private void forfeited(MatchForfeit forfeit)
    {
        if (_phase is Phase.Over or Phase.Stopped)
            return;
        Logs.warn($"The server ended the online match as a forfeit of {(forfeit.IsLocal ? "this player" : "the opponent")}: {forfeit.Reason}.");
        _forfeitText = forfeit.IsLocal
            ? Idioma.getText("match_own_forfeit")
            : Idioma.getText("match_opponent_forfeit").Replace("XXX", "'" + GamePref.getUserVsName() + "'", StringComparison.Ordinal);
        if (TextForfeit != null)
            TextForfeit.Text = _forfeitText;
        stop();
        Client?.LeaveRoom();
        showDialog(DialogForfeit);
    }

    private string _forfeitText = "";

    /// <summary>The server's stored result: the forfeit dialog adds the rating it brought.</summary>
    private void resultArrived(Wire.MatchResultMessage result)
    {
        LastResult = result;
        if (isShowing(DialogForfeit) && TextForfeit != null)
            TextForfeit.Text = _forfeitText + "\n" + Idioma.getText("rating") + ": " + RatingText.Change(result.RatingBefore, result.RatingAfter, result.Provisional);
    }

    private void timedOut()
    {
        Logs.warn("The turn ran out: this player leaves the online match.");
        stop();
        Client?.LeaveRoom();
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
            back.AskBeforeLeaving = false;
        StopAllCoroutines();
        deshabilitarCartes();
        if (DropZoneTrunfo != null)
            DropZoneTrunfo.Enabled = false;
        deshabilitarAnimacionsTorn();
        _awaySince = null;
        TextWaitingBack?.Node.SetActive(false);
    }

    private static void showDialog(Node? dialog) => dialog?.SetActive(true);

    private static bool isShowing(Node? dialog) => dialog is { ActiveSelf: true };
}
