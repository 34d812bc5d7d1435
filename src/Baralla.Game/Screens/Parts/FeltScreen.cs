using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.Screens;

/// <summary>The root of every screen of the game: the kit's felt (<see cref="Ui.FeltCanvas"/>), which also tells
/// the player when their progress is not being saved (<see cref="StoreNotice"/>) and opens the rules on F1
/// (<see cref="HowToPlayKey"/>).</summary>
public static class FeltScreen
{
    public static Node Canvas(Runtime runtime, string name)
    {
        var root = Ui.FeltCanvas(runtime, name);
        root.AddComponent<StoreNotice>();
        root.AddComponent<HowToPlayKey>();
        return root;
    }
}
