using Baralla.Engine;

namespace Baralla;

/// <summary>Registers every screen of the game with a runtime.</summary>
public static class GameSetup
{
    public const string FirstScreen = "MainScene";

    public static void RegisterScreens(Runtime runtime)
    {
        runtime.Screens.Register(FirstScreen, Screens.WelcomeScreen.Build);
    }
}
