using System.Globalization;
using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Navigation;
using Baralla.Settings;

namespace Baralla.Online;

/// <summary>
/// "Return to your match" on the main screen: shown while the service may still hold the seat of the online
/// match this game was in when it was closed or crashed, with the seconds left. Pressed (or by online
/// autoplay), it takes the seat back with the kept token and opens the table, which rebuilds the match from
/// the room's calls. When the seat turns out to be gone the player is told so and the offer goes.
/// </summary>
public sealed class ReturnOffer : Component
{
    public Button? Button;
    public Label? Text;

    /// <summary>The match service client; the game's own unless a test gives one.</summary>
    public MatchClient? Client;

    private SavedSeat? _seat;
    private bool _asked;
    private int _shownSeconds = -1;

    /// <summary>The seat offered; null once it is gone.</summary>
    public SavedSeat? Seat => _seat;

    /// <summary>Whether the game was started again with an online seat still held.</summary>
    public static bool Waiting() => SavedSeat.Load(DateTime.UtcNow) != null;

    protected override void OnCreate() => _seat = SavedSeat.Load(DateTime.UtcNow);

    protected override void OnDestroy() => unsubscribe();

    protected override double NextDueTime => _seat == null ? double.PositiveInfinity : Clock.Time + 0.25;

    protected override void Start() => Update();

    protected override void Update()
    {
        if (_seat == null || _asked)
            return;
        var now = DateTime.UtcNow;
        if (!_seat.HeldAt(now))
        {
            // The hold ran out while the offer stood: the main screen is laid out again without it.
            _seat = null;
            SavedSeat.Clear();
            SceneManagerMirot.openSceneStatic(SceneManagerMirot.MainScene);
            return;
        }
        var left = _seat.SecondsLeft(now);
        if (left != _shownSeconds && Text != null)
        {
            _shownSeconds = left;
            Text.Text = Idioma.getText("return_to_match").Replace("YYY", left.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    /// <summary>Takes the kept seat back; false when there is none, or the client is busy with another connection.</summary>
    public bool Go()
    {
        if (_seat == null || _asked)
            return false;
        var client = Client ??= OnlineService.Client as MatchClient;
        if (client == null || client.IsReconnecting || client.InRoom)
            return false;
        _asked = true;
        if (Button != null)
            Button.Interactable = false;
        if (Text != null)
            Text.Text = Idioma.getText("return_connecting");
        client.NickName = GamePref.getUsername();
        client.PlayerKey ??= PlayerIdentity.GetPlayerKey();
        if (client.IsConnectedAndReady)
        {
            // Connected as a new player (the lobby was opened first): that connection goes, then the seat is taken back.
            client.Disconnected += thenReturn;
            client.Disconnect();
            return true;
        }
        takeBack(client);
        return true;
    }

    private void thenReturn(DisconnectCause cause)
    {
        Client!.Disconnected -= thenReturn;
        if (_seat != null)
            takeBack(Client);
    }

    private void takeBack(MatchClient client)
    {
        client.ReturnAnswered += answered;
        client.Disconnected += disconnected;
        client.ReturnToSeat(_seat!.Token);
    }

    private void answered(bool back)
    {
        unsubscribe();
        if (back)
        {
            GameMultiplayer.NextReturn = true;
            SceneManagerMirot.openSceneStatic(SceneManagerMirot.GameSceneMultiplayer);
            return;
        }
        gone("return_gone");
    }

    private void disconnected(DisconnectCause cause)
    {
        unsubscribe();
        // The service did not answer: the seat may still be held, so the offer stands for another try.
        _asked = false;
        _shownSeconds = -1;
        if (Button != null)
            Button.Interactable = true;
        Util.showToast(this, Idioma.getText("error_connection"), 3f);
    }

    private void gone(string tag)
    {
        _seat = null;
        SavedSeat.Clear();
        Client?.Disconnect();
        Util.showToast(this, Idioma.getText(tag), 4f);
        if (TextToSpeechMirot.isSound())
            TextToSpeechMirot.instance?.read(Idioma.getText(tag));
        Node.SetActive(false);
    }

    private void unsubscribe()
    {
        if (Client == null)
            return;
        Client.ReturnAnswered -= answered;
        Client.Disconnected -= disconnected;
        Client.Disconnected -= thenReturn;
    }
}
