using Baralla.Engine;

namespace Baralla.Widgets;

/// <summary>On the desktop the window's shape stands for the device's orientation: a window wider than
/// tall is held in landscape.</summary>
public static class ScreenShape
{
    public static bool IsLandscape(Camera camera) => camera.ScreenSize.X > camera.ScreenSize.Y;
}
