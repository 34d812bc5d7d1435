using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Kit;
using Microsoft.Extensions.Time.Testing;

namespace Baralla.Game.Tests.Progress;

/// <summary>One start of the game on a given store: a runtime whose first screen carries the sign-in
/// corner. A new instance on the same store is the next start of the game.</summary>
internal sealed class ServicesGame
{
    public const string Screen = "MainScene";

    private ServicesGame(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public IPreferences Store => Runtime.Preferences;

    public Node Root => Runtime.Screens.CurrentRoot!;

    public Node SignInButton => Find("buttonSignIn");

    public Node SignedInPanel => Find("panelIsSignIn");

    public Node FailedNote => Find("SignInFailed");

    public static readonly DateTime DefaultNow = new(2025, 3, 4, 18, 22, 10);

    /// <summary>A clock standing at <paramref name="local"/>, local time being UTC.</summary>
    public static FakeTimeProvider FixedTime(DateTime local)
    {
        var time = new FakeTimeProvider(new DateTimeOffset(local, TimeSpan.Zero));
        time.SetLocalTimeZone(TimeZoneInfo.Utc);
        return time;
    }

    /// <summary>Starts the game: builds the screen and runs one frame (the component's start and any answer
    /// that arrives between frames). With <paramref name="client"/> the game talks to it instead of the
    /// local profile.</summary>
    public static ServicesGame Start(IPreferences store, IGameServicesClient? client = null, TimeProvider? time = null)
    {
        var runtime = new Runtime(store, time: time ?? FixedTime(DefaultNow));
        if (client != null)
            PlayGames.Client = client;
        runtime.Screens.Register(Screen, _ =>
        {
            var root = Ui.Canvas("Canvas");
            SignInPanel.Build(root, -620, 340);
            return root;
        });
        runtime.Screens.Register("OtherScene", _ => Ui.Canvas("Other"));
        runtime.Screens.OpenNow(Screen);
        runtime.Tick(1f / 60f);
        return new ServicesGame(runtime);
    }

    /// <summary>Starts the game without any screen: only the static operations, on a signed-in local profile.</summary>
    public static Runtime SignedInRuntime(IPreferences store, TimeProvider? time = null)
    {
        var runtime = new Runtime(store, time: time ?? FixedTime(DefaultNow));
        PlayGames.InicioSesionStatic();
        runtime.Tick(1f / 60f);
        Assert.True(PlayGames.IsSignedIn());
        return runtime;
    }

    public void Frame() => Runtime.Tick(1f / 60f);

    public void Click(string name)
    {
        var button = Find(name).GetComponent<Button>();
        Assert.NotNull(button);
        Assert.True(button.IsActiveAndEnabled, name + " is not clickable");
        button.Click();
    }

    public void PressEscape()
    {
        Runtime.Keyboard.ReportKeyDown(Key.Escape);
        Frame();
        Runtime.Keyboard.ReportKeyUp(Key.Escape);
        Frame();
    }

    public Node Find(string name) => Runtime.Scene.Find(name, includeInactive: true) ?? throw new InvalidOperationException("no node " + name);

    /// <summary>The overlays open now (not yet closed).</summary>
    public List<string> OpenOverlays() =>
        Runtime.Scene.Roots.Where(r => r.Tag == GameServicesOverlay.OverlayTag && !r.IsDestroyed).Select(r => r.Name).ToList();
}
