using Baralla.Navigation;
using Baralla.Settings;

namespace Baralla.Match;

/// <summary>Goes back to the match against the CPU that waits, from the main screen's "Continue the match"
/// (and from autoplay, which always does).</summary>
public static class ContinueMatch
{
    /// <summary>Opens the table on the saved match; false when none waits or it could not be read (it is then
    /// dropped, and the main screen says so).</summary>
    public static bool Offer()
    {
        if (SavedMatch.Load() is not { } saved)
            return false;
        CanvasGame.NextResume = saved;
        SceneManagerMirot.goToScene(GamePref.PLAY_ALONE);
        return true;
    }
}
