using System.Globalization;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Navigation;
using Baralla.Settings;

namespace Baralla.Online;

/// <summary>
/// "Rematch" on the online result screen. The two players are still in their room: pressing it asks the
/// service, the other sees "wants a rematch" with the seconds left, and when both have asked the service
/// starts a new match in the same room, dealt by the other player, and both tables open. When the time runs
/// out, or the other player goes, both return to the lobby. What the other asks is also said aloud.
/// </summary>
public sealed class RematchOffer : Component
{
    /// <summary>Seconds the "no rematch" line shows before the lobby opens.</summary>
    public const float SecondsBeforeLobby = 2f;

    public IMatchClient? Client;
    public Button? button;

    /// <summary>Who wants the rematch and the seconds left, or why there is none.</summary>
    public Label? Status;

    private bool _asked;
    private string _askedBy = "";
    private int? _until;
    private bool _ending;
    private bool _subscribed;

    /// <summary>This player has asked and waits for the other.</summary>
    public bool Asked => _asked;

    /// <summary>The other player has asked and waits for this one.</summary>
    public bool OtherAsked => _askedBy.Length > 0 && _askedBy != Client?.UserId;

    /// <summary>The rematch may still be asked for: both players are in the room and nothing ended it.</summary>
    public bool Available => !_ending && Client is { InRoom: true, CurrentRoom.PlayerCount: 2 } && Client.PlayerListOthers.All(p => !p.IsInactive);

    protected override void OnCreate()
    {
        Client ??= OnlineService.ClientOrNull;
        if (Client == null)
        {
            show(false);
            return;
        }
        Client.RematchChanged += changed;
        Client.PlayerLeft += playerLeft;
        Client.LeftRoom += leftRoom;
        _subscribed = true;
        show(Available);
        setStatus("");
    }

    protected override void OnDestroy()
    {
        if (!_subscribed || Client == null)
            return;
        Client.RematchChanged -= changed;
        Client.PlayerLeft -= playerLeft;
        Client.LeftRoom -= leftRoom;
    }

    /// <summary>The button: asks once; the other player sees it.</summary>
    public void Ask()
    {
        if (_asked || !Available)
            return;
        _asked = true;
        Client!.AskRematch();
        if (button != null)
            button.Interactable = false;
        showCountdown();
    }

    protected override void Update()
    {
        if (_until != null && !_ending)
            showCountdown();
    }

    private void changed(Wire.RematchMessage message)
    {
        if (_ending)
            return;
        if (message.Started)
        {
            _ending = true;
            // The dealer of the new match draws who leads, as the lobby does for a first match.
            GamePref.saveGameMode(GamePref.PLAY_MULTIPLAYER);
            GamePref.saveJugadorComenca(Runtime.Random.Next(1, 3));
            SceneManagerMirot.openSceneStatic(SceneManagerMirot.GameSceneMultiplayer);
            return;
        }
        if (message.Declined)
        {
            noRematch();
            return;
        }
        _askedBy = message.UserId;
        _until = unchecked(Client!.ServerTimestamp + message.MillisecondsLeft);
        showCountdown();
        if (OtherAsked)
            say(statusText());
    }

    private void playerLeft(MatchPlayer player)
    {
        if (!player.IsLocal)
            noRematch();
    }

    private void leftRoom(LeaveCause cause) => noRematch();

    // Nobody plays again here: said once, then the lobby, where another match can be found.
    private void noRematch()
    {
        if (_ending)
            return;
        _ending = true;
        show(false);
        var waited = _asked || OtherAsked;
        setStatus(waited ? Idioma.getText("rematch_declined") : "");
        if (waited)
        {
            say(Idioma.getText("rematch_declined"));
            StartCoroutine(toLobby());
        }
    }

    private System.Collections.IEnumerator toLobby()
    {
        yield return new WaitForSeconds(SecondsBeforeLobby);
        SceneManagerMirot.goToScene(GamePref.PLAY_MULTIPLAYER);
    }

    private void showCountdown() => setStatus(statusText());

    private string statusText()
    {
        if (_until is not { } until)
            return "";
        var seconds = Math.Max(0, (int)Math.Ceiling(unchecked(until - Client!.ServerTimestamp) / 1000.0));
        var tag = OtherAsked && !_asked ? "rematch_wanted" : "rematch_waiting";
        return Idioma.getText(tag)
            .Replace("XXX", GamePref.getUserVsName(), StringComparison.Ordinal)
            .Replace("YYY", seconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private void setStatus(string text)
    {
        if (Status == null)
            return;
        if (Status.Text != text)
            Status.Text = text;
        Status.Node.SetActive(text.Length > 0);
    }

    private void show(bool shown) => button?.Node.SetActive(shown);

    private static void say(string text)
    {
        if (TextToSpeechMirot.isSound())
            TextToSpeechMirot.instance?.read(text);
    }
}
