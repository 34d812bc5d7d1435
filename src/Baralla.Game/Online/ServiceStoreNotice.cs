using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Online.Wire;

namespace Baralla.Online;

/// <summary>
/// What the player sees when the service loses the store its servers share, and when it has it back: a
/// toast over whatever screen is up, the lobby or the match. Nothing is lost meanwhile, the match only waits,
/// so a toast says so rather than a dialog that asks for a choice. The lost notice stays until the store is
/// back (or a minute passes), and takes the place of a lesser toast that was up.
/// </summary>
public static class ServiceStoreNotice
{
    public const string LostTag = "service_store_lost";
    public const string BackTag = "service_store_back";
    public const float LostSeconds = 60f;
    public const float BackSeconds = 3f;

    public static void Show(Refusal refusal)
    {
        if (refusal.Code is not (MatchCodes.StoreLost or MatchCodes.StoreBack))
            return;
        var lost = Idioma.getText(LostTag);
        if (refusal.Code == MatchCodes.StoreLost)
        {
            // Every request refused while the store is away says so again: the toast up already is enough.
            if (Showing(lost))
                return;
            Util.ReplaceToast(lost, LostSeconds);
            return;
        }
        Util.ReplaceToast(Idioma.getText(BackTag), BackSeconds);
    }

    private static bool Showing(string text) =>
        Runtime.Current?.Scene.FindAllWithTag(Toasts.Tag).Any(t => t.IsAlive && t.Find(Toasts.TextPath)?.GetComponent<Label>()?.Text == text) == true;
}
