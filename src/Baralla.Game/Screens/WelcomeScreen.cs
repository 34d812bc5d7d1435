using System.Numerics;
using Baralla.Engine;
using Baralla.Screens.GameServices;

namespace Baralla.Screens;

/// <summary>A first screen: the title and a button, until the real main screen arrives.</summary>
internal static class WelcomeScreen
{
    public static Node Build(Runtime runtime)
    {
        var root = new Node("Canvas") { LocalScale = new Vector3(0.01f), Size = new Vector2(Camera.DesignWidth, Camera.DesignHeight) };
        root.AddComponent<Canvas>();
        var background = root.Add(new Node("Background") { Size = root.Size });
        background.AddComponent<Image>().Color = Color.FromHex("1E6B3A");
        var title = root.Add(new Node("Title") { LocalPosition = new Vector3(0, 200, 0), Size = new Vector2(900, 120) });
        var label = title.AddComponent<Label>();
        label.Text = "Baralla";
        label.FontSize = 96;
        label.Bold = true;
        // The sign-in corner stays here until the real main screen takes it.
        SignInPanel.Build(root, -Camera.DesignWidth / 2 + 20, Camera.DesignHeight / 2 - 20);
        return root;
    }
}
