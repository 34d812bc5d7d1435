/*
 * Exercises the Util helpers that need an open screen, with time moved by hand through the
 * runtime. The constructor opens a screen whose root carries an Owner component, and toasts and
 * delayed calls are tied to that component. Closing the screen or destroying the owner therefore
 * decides what becomes of anything still pending.
 */
using Baralla.Device;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.Game.Tests.Shell;

/// <summary>Toasts, delayed calls, first-time flags and finding components, on a plain screen.</summary>
public class UtilScreenTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Owner _owner;

    public UtilScreenTests()
    {
        _game.AddScreen("Screen", root => root.AddComponent<Owner>());
        // A second, empty screen, opened by tests that need the first one and its owner to go
        // away.
        _game.AddScreen("Other");
        _game.Open("Screen");
        _owner = _game.Runtime.Screens.CurrentRoot!.GetComponent<Owner>()!;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_toast_shows_its_text_and_goes_when_its_time_is_up()
    {
        Util.showToast(_owner, "Not enough coins", 1.5f);

        var toast = Assert.Single(_game.Toasts);
        Assert.Equal("CanvasToast", toast.Name);
        Assert.Equal("Not enough coins", _game.ToastText);
        // The two advances, 1.45 and then 0.1, close in on the 1.5 s asked for from both sides.
        _game.Runtime.Advance(1.45);
        Assert.Single(_game.Toasts);
        _game.Runtime.Advance(0.1);
        Assert.Empty(_game.Toasts);
        Assert.True(toast.IsDestroyed);
    }

    [Fact]
    public void Toasts_never_stack_and_a_dropped_text_is_never_shown_later()
    {
        Util.showToast(_owner, "first", 1f);
        // While one toast is up, a new one is dropped, not queued: the first ends after its own 1
        // s, and the 3 s waited later bring nothing.
        Util.showToast(_owner, "second", 3f);

        Assert.Equal("first", _game.ToastText);
        Assert.Single(_game.Toasts);
        _game.Runtime.Advance(1.1);
        Assert.Empty(_game.Toasts);
        _game.Runtime.Advance(3);
        Assert.Empty(_game.Toasts);
    }

    [Fact]
    public void Without_a_live_owner_a_toast_stays_until_its_screen_closes()
    {
        _owner.Destroy();
        // Lets a frame pass so that the destruction has taken effect before the toast is
        // requested.
        _game.Runtime.Tick(0.02f);

        Util.showToast(_owner, "lingering", 1f);
        _game.Runtime.Advance(5);
        // The countdown needs a live owner, so the toast outlasts its 1 s and goes only with the
        // screen it was shown on.
        Assert.Equal("lingering", _game.ToastText);

        _game.Open("Other");
        Assert.Empty(_game.Toasts);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_time()
    {
        var calls = 0;
        Util.delayAction(_owner, 0.5f, () => calls++);

        _game.Runtime.Advance(0.45);
        Assert.Equal(0, calls);
        _game.Runtime.Advance(2);
        // The extra two seconds would hold several more half-second periods, so a count of 1 also
        // rules out a repeating call.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delayed_call_is_lost_when_its_owner_goes_first()
    {
        var calls = 0;
        Util.delayAction(_owner, 0.5f, () => calls++);

        _game.Open("Other");
        _game.Runtime.Advance(1);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_first_time_flag_holds_until_it_is_done()
    {
        Assert.True(Util.isFirtsTime("tutorial_seen"));
        // Asking does not store anything, so the answer stays true until doneFirtsTime is called.
        Assert.False(_game.Preferences.HasKey("tutorial_seen"));

        Util.doneFirtsTime("tutorial_seen");

        Assert.False(Util.isFirtsTime("tutorial_seen"));
        // Done is stored as 0. The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, _game.Preferences.GetInt("tutorial_seen", -1));
        Assert.True(Util.isFirtsTime("another_tag"));
    }

    [Fact]
    public void A_component_is_found_by_its_objects_name_and_a_missing_object_is_logged()
    {
        using var log = new LogCapture();
        _game.Runtime.Screens.CurrentRoot!.Add(new Node("DialogAbout")).AddComponent<Owner>();

        Assert.NotNull(Util.findByNameAndObject<Owner>("DialogAbout"));
        // The log must still be empty here, so that the error found below can only come from the
        // missing object.
        Assert.Empty(log.Lines);

        Assert.Null(Util.findByNameAndObject<Owner>("DialogMissing"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("DialogMissing", StringComparison.Ordinal));
    }
}
