/*
 * Checks when a felt screen warns the player by toast that saving fails. The constructor wraps the
 * game's preferences in a StatusStore and installs it before any screen opens. A test sets Status
 * by hand, lets the runtime run and reads the toast on screen. NotSaved is told once for the whole
 * run, while Retrying is told again after each recovery.
 */
using Baralla.Device;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Screens;

namespace Baralla.Game.Tests.Shell;

/// <summary>The toast that tells the player their progress is not being saved, on every felt screen.</summary>
public sealed class StoreNoticeTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly StatusStore _store;

    public StoreNoticeTests()
    {
        // Reads and writes still go to the game's own preferences; only the status comes from the
        // test.
        _store = new StatusStore(_game.Preferences);
        _game.Runtime.Preferences = _store;
        _game.Runtime.Screens.Register("Felt", runtime => FeltScreen.Canvas(runtime, "CanvasFelt"));
        _game.AddScreen("Other");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_store_that_cannot_save_this_run_is_told_once_in_a_toast()
    {
        // Set before the screen opens, so the toast is expected at once, without a tick.
        _store.Status = PreferencesStatus.NotSaved;
        _game.Open("Felt");
        Assert.Equal(StoreNotice.NotSavedTag, _game.ToastText);

        // Goes just past the toast's display time, so an empty list afterwards means that it ended
        // and was not repeated.
        _game.Runtime.Advance(StoreNotice.Seconds + 0.1);
        Assert.Empty(_game.Toasts);
        _game.Open("Other");
        _game.Open("Felt");
        // A new felt screen gets a full second to show the toast again, and must not.
        _game.Runtime.Advance(1);
        Assert.Empty(_game.Toasts);
    }

    [Fact]
    public void Each_time_writes_start_failing_the_player_is_told_again()
    {
        _game.Open("Felt");
        Assert.Empty(_game.Toasts);

        // Here the status changes while the screen is open, and one tick is enough for it to be
        // noticed.
        _store.Status = PreferencesStatus.Retrying;
        _game.Runtime.Tick(1f / 60f);
        Assert.Equal(StoreNotice.RetryingTag, _game.ToastText);
        _game.Runtime.Advance(StoreNotice.Seconds + 0.1);
        Assert.Empty(_game.Toasts);

        _store.Status = PreferencesStatus.Saved;
        // This tick lets the return to Saved be seen. Without it the status would seem to have
        // stayed at Retrying, and no second toast would be due.
        _game.Runtime.Tick(1f / 60f);
        _store.Status = PreferencesStatus.Retrying;
        _game.Runtime.Tick(1f / 60f);
        Assert.Equal(StoreNotice.RetryingTag, _game.ToastText);
    }

    [Fact]
    public void The_notice_waits_for_a_toast_already_on_screen()
    {
        _game.Open("Felt");
        // This toast lasts 1 second. After 0.5 it is still shown, though the status has already
        // changed; after 0.5 + 0.6 = 1.1 it has ended and the waiting notice takes its place.
        Util.ShowToastOnItself("+ 10", 1f);
        _store.Status = PreferencesStatus.Retrying;
        _game.Runtime.Advance(0.5);
        Assert.Equal("+ 10", _game.ToastText);

        _game.Runtime.Advance(0.6);
        Assert.Equal(StoreNotice.RetryingTag, _game.ToastText);
    }

    /// <summary>The test's store, with the saving status the test gives it.</summary>
    private sealed class StatusStore(IPreferences store) : IPreferences
    {
        /// <summary>
        /// The one member that is not passed on to the wrapped store. Until a test sets it, it has
        /// the enum's default value, with which no toast appears.
        /// </summary>
        public PreferencesStatus Status { get; set; }

        public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

        public bool HasKey(string key) => store.HasKey(key);

        public void SetInt(string key, int value) => store.SetInt(key, value);

        public void SetFloat(string key, float value) => store.SetFloat(key, value);

        public void SetString(string key, string value) => store.SetString(key, value);

        public bool Apply(StoreChange change) => store.Apply(change);

        public IReadOnlyDictionary<string, string> StoredTexts(string prefix) => store.StoredTexts(prefix);

        public T InTransaction<T>(Func<T> body) => store.InTransaction(body);
    }
}
