using System.Numerics;
using Baralla.Engine;
using Baralla.Screens.GameServices;

namespace Baralla.Screens;

/// <summary>A first screen until the real main screen arrives: the title on the felt, a fan of the card
/// faces and two buttons that work, one turning the cards over and one quitting.</summary>
internal static class WelcomeScreen
{
    // One card of each suit, its 1, 3, 12 and 7: the cards that matter most.
    private static readonly int[] FanCards = [0, 14, 35, 42, 6];

    public static Node Build(Runtime runtime)
    {
        var root = Ui.Canvas("Canvas");
        runtime.Camera.BarColor = Theme.Bar;
        runtime.Camera.ClearColor = Theme.FeltDark;
        Ui.Image(root, "Background", 0, 0, Camera.DesignWidth, Camera.DesignHeight, Assets.Felt);
        Ui.Text(root, "Title", 0, 250, 900, 120, null, 96, Theme.White, bold: true, text: "Baralla").Shadow = true;

        var fan = Ui.Place(root, "Fan", 0, 10, 900, 340);
        var faces = new List<Image>();
        for (var i = 0; i < FanCards.Length; i++)
        {
            var offset = i - (FanCards.Length - 1) / 2f;
            var card = Ui.Place(fan, "Card" + i, offset * 150, -MathF.Abs(offset) * 18, 180, 270);
            card.LocalRotation = Rotations.AboutView(-offset * 8);
            Ui.Image(card, "Shadow", 6, -8, 216, 306, Assets.CardShadow, new Color(0, 0, 0, 0.6f));
            faces.Add(Ui.Image(card, "Face", 0, 0, 180, 270, Assets.spriteCartes[FanCards[i]]));
        }

        var turned = false;
        Ui.Button(root, "ButtonTurn", -160, -270, 280, 76, "turn_cards", ButtonStyle.Primary, onClick: () =>
        {
            turned = !turned;
            for (var i = 0; i < faces.Count; i++)
                faces[i].Sprite = turned ? Assets.spriteBack : Assets.spriteCartes[FanCards[i]];
            runtime.Platform.Audio.Play(Assets.FlipSound, 1f);
        });
        Ui.Button(root, "ButtonQuit", 160, -270, 280, 76, "quit", ButtonStyle.Secondary, onClick: () =>
        {
            runtime.Platform.Audio.Play(Assets.ClickSound, 1f);
            runtime.Platform.Display.Quit();
        });
        // The sign-in corner stays here until the real main screen takes it.
        SignInPanel.Build(root, -Camera.DesignWidth / 2 + 20, Camera.DesignHeight / 2 - 20);
        // The language dialog stays reachable here until the main screen's menu opens it.
        var language = LanguageDialog.LanguageButton(root, Camera.DesignWidth / 2 - 290, Camera.DesignHeight / 2 - 52);
        LanguageDialog.Build(root, language);
        return root;
    }
}
