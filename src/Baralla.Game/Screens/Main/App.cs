using Baralla.Device;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Progress;
using Baralla.Settings;

namespace Baralla.Screens;

/// <summary>
/// Start-up, on the first screen: sets the debug-log switch, lets only one pointer at a time through,
/// stores the system's language the first time and gives the first-start coins once.
/// </summary>
public sealed class App : Component
{
    private static readonly RuntimeLocal<bool> DebugSwitch = new(() => false);

    public bool isDebugMirot = true;

    /// <summary>Whether the game's own first screen switches debug logging on (the host's --debug).</summary>
    public static bool DebugLogging
    {
        get => DebugSwitch.Value;
        set => DebugSwitch.Value = value;
    }

    protected override void OnCreate()
    {
        Logs.isDebug = isDebugMirot;
        Runtime.Pointer.MultiTouchEnabled = false;
        if (!Idioma.isSavedIdioma())
            Idioma.saveIdioma();
    }

    // After every component of the screen exists, so the coin counter shows the grant.
    // The flag and the coins are stored in one step: a kill can never keep one without the other.
    protected override void Start() => Grants.FirstStart();

    /// <summary>True while the first-start coins are still due: the flag is absent or 0. A flag that cannot be
    /// read counts as given.</summary>
    public static bool isFirstCoins() =>
        !PreferenceStore.Current.HasKey(AppParams.firtsTimeCoins) || PreferenceStore.Current.GetInt(AppParams.firtsTimeCoins, 1) == 0;

    public static void saveFirstCoins(bool given) => PreferenceStore.Current.SetInt(AppParams.firtsTimeCoins, given ? 1 : 0);
}
