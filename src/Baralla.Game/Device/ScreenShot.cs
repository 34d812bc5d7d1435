using System.Globalization;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Device;

/// <summary>
/// A development aid: the "k" key (or <see cref="TakeHiResShot"/>) writes a large PNG of the view into the
/// game's data folder. The host draws the picture; a text field with the keyboard keeps its "k".
/// </summary>
public sealed class ScreenShot : Component
{
    public int resWidth = 2550;

    public int resHeight = 3300;

    public bool takeHiResShot;

    public void TakeHiResShot() => takeHiResShot = true;

    /// <summary>"{data folder}/screen_{w}x{h}_{local date and time}.png".</summary>
    public static string ScreenShotName(int width, int height)
    {
        var folder = Platform.Services.App.DataFolder.TrimEnd('/', '\\');
        var now = PreferenceStore.Time.GetLocalNow();
        return string.Format(CultureInfo.InvariantCulture, "{0}/screen_{1}x{2}_{3}.png", folder, width, height,
            now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture));
    }

    protected override void LateUpdate()
    {
        var keyboard = Runtime.Keyboard;
        takeHiResShot |= keyboard.TextFocus == null && keyboard.WentDown(Key.K);
        if (!takeHiResShot)
            return;
        takeHiResShot = false;
        var path = ScreenShotName(resWidth, resHeight);
        if (Runtime.Platform.Capture.SavePng(path, resWidth, resHeight))
            Logs.info(string.Format(CultureInfo.InvariantCulture, "Took screenshot to: {0}", path));
        else
            Logs.warn("No screenshot could be written to " + path);
    }
}
