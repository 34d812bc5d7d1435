using Baralla.Engine;

namespace Baralla.Kit;

/// <summary>
/// What is open over the screen, in the order it opened. The back key and the on-screen back button close
/// the one opened last (<see cref="CloseTop"/>); only with nothing open does the screen's own back action
/// run. Each dialog, overlay and the menu says here when it opens and closes.
/// </summary>
public static class BackStack
{
    private static readonly RuntimeLocal<List<IBackClosable>> Open = new(() => []);

    /// <summary>Something opened over the screen. Toasts give way to it: a toast draws above every dialog and
    /// takes the clicks that land on it, so one left over a dialog would hide the dialog's buttons.</summary>
    public static void Opened(IBackClosable what)
    {
        var open = Open.Value;
        if (!open.Remove(what))
            Toasts.DestroyAll();
        open.Add(what);
    }

    public static void Closed(IBackClosable what) => Open.Value.Remove(what);

    /// <summary>What the back key would close now, if anything.</summary>
    public static IBackClosable? top
    {
        get
        {
            var open = Open.Value;
            open.RemoveAll(w => !w.IsShowing || w is Component { IsAlive: false });
            return open.Count > 0 ? open[^1] : null;
        }
    }

    /// <summary>Closes what opened last; false when nothing is open.</summary>
    public static bool CloseTop()
    {
        var what = top;
        if (what == null)
            return false;
        Open.Value.Remove(what);
        what.CloseOnBack();
        return true;
    }
}
