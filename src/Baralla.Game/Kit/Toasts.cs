using Baralla.Engine;

namespace Baralla.Kit;

/// <summary>
/// The toast templates: a short message, and one with a button (the daily reward's card is Progress's
/// CoinToasts). Each builder
/// returns a fresh detached tree whose root carries the tag "Toast", with the message in the label
/// "TextToast" under the child "Toast". Toasts draw above every screen; a click on one stops there, and
/// elsewhere goes through to the screen. Each screen says where its toasts go (<see cref="Spot"/>), away
/// from the controls the player needs while it shows.
/// </summary>
public static class Toasts
{
    public const string Tag = "Toast";
    public const string TextPath = "Toast/TextToast";
    public const int SortOrder = 100;

    /// <summary>Names of the places a screen gives its short toasts and the daily reward.</summary>
    public const string SpotName = "ToastSpot";
    public const string DailySpotName = "DailyToastSpot";

    /// <summary>Marks where on its screen the toasts of <paramref name="root"/> appear (their centre).</summary>
    public static void Spot(Node root, float x, float y, string name = SpotName) => Ui.Place(root, name, x, y, 1, 1);

    /// <summary>Moves the message of <paramref name="toast"/> to its screen's spot, when the screen has one.</summary>
    public static void Place(Node toast, Node? screen, string spotName = SpotName)
    {
        var spot = screen?.FindInSubtree(spotName);
        var part = toast.Find("Toast");
        if (spot == null || part == null)
            return;
        // A panel's soft shadow is its sibling, and goes with it.
        var shift = spot.Position - part.Position;
        part.Position = spot.Position;
        if (toast.Find("ToastShadow") is { } shadow)
            shadow.Position += shift;
    }

    /// <summary>A dark rounded strip with one line of white text near the bottom of the screen.</summary>
    public static Node CanvasToast()
    {
        var root = Ui.Canvas("CanvasToast", SortOrder);
        root.Tag = Tag;
        var strip = Ui.Image(root, "Toast", 0, -250, 640, 84, Assets.Ui("button"), new Color(0.04f, 0.12f, 0.07f, 0.92f), catchesPointer: true);
        var text = Ui.Text(strip.Node, "TextToast", 0, 0, 600, 70, null, Theme.BodySize, Theme.White, bold: true);
        text.Wrap = false;
        return root;
    }

    public const string ButtonPath = "Toast/ButtonToast";

    /// <summary>A wider strip with the message at the left and one button at the right, "ButtonToast".</summary>
    public static Node CanvasToastWithButton(string text, string buttonTag)
    {
        const float width = 1000, height = 96, buttonWidth = 300;
        var root = Ui.Canvas("CanvasToast", SortOrder);
        root.Tag = Tag;
        var strip = Ui.Image(root, "Toast", 0, -250, width, height, Assets.Ui("button"), new Color(0.04f, 0.12f, 0.07f, 0.92f), catchesPointer: true);
        var textWidth = width - buttonWidth - 60;
        var label = Ui.Text(strip.Node, "TextToast", -width / 2 + 20 + textWidth / 2, 0, textWidth, height - 14, null, Theme.BodySize, Theme.White, bold: true, text: text);
        label.Wrap = true;
        Ui.Button(strip.Node, "ButtonToast", width / 2 - 20 - buttonWidth / 2, 0, buttonWidth, height - 24, buttonTag, ButtonStyle.Secondary, textSize: Theme.SmallSize);
        return root;
    }

    /// <summary>Sets the message of a toast built here.</summary>
    public static void SetText(Node toast, string text)
    {
        var label = toast.Find(TextPath)?.GetComponent<Label>();
        if (label != null)
            label.Text = text;
    }

    /// <summary>Removes every toast on screen.</summary>
    public static void DestroyAll()
    {
        var scene = Runtime.Current?.Scene;
        if (scene == null)
            return;
        foreach (var toast in scene.FindAllWithTag(Tag))
            toast.Destroy();
    }
}
