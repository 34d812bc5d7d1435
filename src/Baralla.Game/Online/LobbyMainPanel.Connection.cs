using System.Numerics;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.I18n;

namespace Baralla.Online;

// Connecting to the service, and what the lobby says when it cannot: one thing at a time, large, with the
// address it tried and "Try again" under it. A connection lost while in the lobby is made again once by
// itself, so a window whose server went away with another window finds (or starts) one and plays on.
public sealed partial class LobbyMainPanel
{
    /// <summary>Least time between two connections the lobby makes again by itself.</summary>
    public const double AutoRetrySeconds = 10;

    /// <summary>"Connecting to the server…" while connecting.</summary>
    public Label? TextConnecting;

    /// <summary>The address being tried, under what the panel says.</summary>
    public Label? TextServerAddress;

    /// <summary>Where the address sits while connecting, and once the connection failed.</summary>
    public float AddressYConnecting = -50;
    public float AddressYFailed = -24;

    private double _lastAutoRetry = double.NegativeInfinity;

    /// <summary>The retry control: connects again, in place.</summary>
    public void OnRetry()
    {
        var service = Client!;
        if (service.IsConnectedAndReady || service.IsReconnecting)
            return;
        service.Connect();
        showConnecting();
    }

    private void showConnecting()
    {
        setActivePanel(WaitingServerPanel);
        LoadImage?.SetActive(true);
        TextConnecting?.Node.SetActive(true);
        errorConectionText?.Node.SetActive(false);
        retryButton?.SetActive(false);
        placeAddress(AddressYConnecting);
        showAddress();
    }

    private void disconnected(DisconnectCause cause)
    {
        forgetCounts();
        if (cause == DisconnectCause.ClientRequest)
            return;
        var now = Runtime.Clock.Time;
        if (cause == DisconnectCause.ConnectionLost && now - _lastAutoRetry >= AutoRetrySeconds)
        {
            _lastAutoRetry = now;
            Logs.warn("The connection to the match service was lost; connecting again.");
            OnRetry();
            return;
        }
        setActivePanel(WaitingServerPanel);
        LoadImage?.SetActive(false);
        TextConnecting?.Node.SetActive(false);
        retryButton?.SetActive(true);
        var reason = Idioma.getText(cause == DisconnectCause.MaxUsersReached ? "error_connection_maxusers" : "error_connection");
        if (errorConectionText != null)
        {
            errorConectionText.Node.SetActive(true);
            errorConectionText.Text = reason;
        }
        // Heard too, with what Enter does now.
        if (TextToSpeechMirot.isSound())
            TextToSpeechMirot.instance?.read(reason + ". " + Idioma.getText("retry"));
        placeAddress(AddressYFailed);
        showAddress();
        // Enter tries again at once.
        if (retryButton?.GetComponent<Selectable>() is { } retry)
            Runtime.Keyboard.Focused = retry;
    }

    private void placeAddress(float y)
    {
        if (TextServerAddress?.Node is { } node)
            node.LocalPosition = new Vector3(node.LocalPosition.X, y, node.LocalPosition.Z);
    }

    private void showAddress()
    {
        if (TextServerAddress == null)
            return;
        var text = Shown(Client!.ServerAddress ?? OnlineService.Address);
        if (TextServerAddress.Text != text)
            TextServerAddress.Text = text;
    }

    /// <summary>An address as a player would type it: host and port, with the scheme only when it is not plain http.</summary>
    public static string Shown(Uri address) =>
        address.Scheme == Uri.UriSchemeHttp ? address.Authority : address.GetLeftPart(UriPartial.Authority);
}
