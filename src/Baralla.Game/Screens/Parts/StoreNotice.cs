using Baralla.Device;
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Settings;

namespace Baralla.Screens;

/// <summary>
/// Tells the player, in a toast, when their progress is not being saved: once a run when the store could
/// not be opened for writing, and again each time writes start to fail. A damaged store that was moved
/// aside is told once, in a dialog that names the kept file. Every felt screen carries one; a notice waits
/// for a toast already on screen to go, and for a dialog open over the screen to close.
/// </summary>
public sealed class StoreNotice : Component
{
    public const string NotSavedTag = "store_not_saved";
    public const string RetryingTag = "store_retrying";
    public const float Seconds = 4f;

    private static readonly RuntimeLocal<Announced> Told = new(() => new Announced());

    // Due only while there is something to tell (or to stop telling); the store's state changes in steps
    // that run anyway.
    protected override double NextDueTime
    {
        get
        {
            var store = PreferenceStore.Current;
            var status = store.Status;
            var told = Told.Value;
            var due = (store.MovedAsidePath != null && !told.MovedAside)
                || (status != PreferencesStatus.Retrying && told.Retrying)
                || (status == PreferencesStatus.NotSaved && !told.NotSaved)
                || (status == PreferencesStatus.Retrying && !told.Retrying);
            return due ? double.NegativeInfinity : double.PositiveInfinity;
        }
    }

    protected override void Update()
    {
        var store = PreferenceStore.Current;
        var status = store.Status;
        var told = Told.Value;
        if (store.MovedAsidePath is { } movedTo && !told.MovedAside)
        {
            if (BackStack.top != null)
                return;
            told.MovedAside = DialogStoreMovedAside.Open(this, movedTo) != null;
            return;
        }
        if (status != PreferencesStatus.Retrying)
            told.Retrying = false;
        if (status == PreferencesStatus.NotSaved && !told.NotSaved)
            told.NotSaved = show(NotSavedTag);
        else if (status == PreferencesStatus.Retrying && !told.Retrying)
            told.Retrying = show(RetryingTag);
    }

    private bool show(string tag)
    {
        if (Scene.FindAllWithTag(Toasts.Tag).Count > 0 || BackStack.top != null)
            return false;
        Util.showToast(this, Idioma.getText(tag), Seconds);
        return true;
    }

    private sealed class Announced
    {
        public bool NotSaved;
        public bool Retrying;
        public bool MovedAside;
    }
}
