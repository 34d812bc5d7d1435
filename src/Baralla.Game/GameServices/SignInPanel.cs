using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.GameServices;

/// <summary>
/// The game-services corner of a screen: the sign-in button while signed out, and while signed in a panel
/// with the player's name and the leaderboard and achievements buttons, driven by a
/// <see cref="PlayGames"/> component.
/// </summary>
public static class SignInPanel
{
    public const float Width = 400;
    public const float Height = 84;
    private const float ButtonWidth = 250;

    /// <summary>Builds the corner under <paramref name="parent"/> with its top-left corner at
    /// (<paramref name="x"/>, <paramref name="y"/>) in the parent's design pixels; returns its PlayGames.</summary>
    public static PlayGames Build(Node parent, float x, float y)
    {
        var root = Ui.Place(parent, "GameServices", x + Width / 2, y - Height / 2, Width, Height);

        var signIn = Ui.Button(root, "buttonSignIn", -Width / 2 + ButtonWidth / 2, 0, ButtonWidth, 68, "sign_in", ButtonStyle.Primary, icon: "icon_signin").Node;
        var failed = Ui.Text(root, "SignInFailed", 8, -Height / 2 - 14, Width - 16, 28, "sign_in_failed",
            Theme.SmallSize, Theme.White, TextAnchor.MiddleLeft);
        failed.Shadow = true;
        failed.Node.SetActive(false);

        var panel = Ui.Place(root, "panelIsSignIn", 0, 0, Width, Height);
        Ui.Panel(panel, "Background", 0, 0, Width, Height);
        Ui.Image(panel, "UserIcon", -Width / 2 + 38, 0, 44, 44, Assets.Ui("icon_user"), Theme.InkSoft);
        var name = Ui.ForName(Ui.Text(panel, "PlayerName", -Width / 2 + 72 + 95, 10, 190, 34, null, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft, bold: true));
        name.Wrap = false;
        name.Node.AddComponent<PlayerNameLabel>();
        Ui.Text(panel, "SignedIn", -Width / 2 + 72 + 95, -18, 190, 24, "signed_in", 17, Theme.Green, TextAnchor.MiddleLeft);
        Ui.IconButton(panel, "ButtonLeaderBoard", Width / 2 - 104, 0, 60, "icon_trophy", style: ButtonStyle.Primary);
        Ui.IconButton(panel, "ButtonArchievements", Width / 2 - 38, 0, 60, "icon_medal", style: ButtonStyle.Primary);

        // Until a sign-in answers, show what is true now: a player already signed in this run sees the panel.
        var signedIn = PlayGames.IsSignedIn();
        panel.SetActive(signedIn);
        signIn.SetActive(!signedIn);

        var playGames = root.AddComponent<PlayGames>();
        playGames.panelIsSignIn = panel;
        playGames.buttonSignIn = signIn;
        playGames.SignInFailedNote = failed.Node;
        return playGames;
    }
}
