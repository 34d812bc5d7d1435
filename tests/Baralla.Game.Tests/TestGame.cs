using System.Numerics;
using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Screens;
using Microsoft.Extensions.Time.Testing;

namespace Baralla.Game.Tests;

/// <summary>
/// A headless game on a fake calendar in a fixed time zone two hours east of UTC (so a local midnight is
/// the previous UTC day), with a small translation table and recorded platform bridges. Several games may
/// share one store, as the same installation started on different days.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public static readonly TimeSpan Offset = TimeSpan.FromHours(2);
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+02", Offset, "Test+02", "Test+02");

    public const string Table =
        "tag\ten\tes\n" +
        "daily_coins\tToday's gift: {n} coins, {n} for you!\tRegalo: {n} monedas\n" +
        "copied_to_clipboard\tCopied to the clipboard\tCopiado\n" +
        "compartir_punts\tI am playing #appname, join me!\tJuego a #appname\n" +
        "play_cpu\tPlay against the CPU\tContra la CPU\n";

    private readonly Func<string?> _previousTable = Idioma.ResourceReader;

    public TestGame(MemoryPreferences? preferences = null, DateTimeOffset? localNow = null, OperatingSystemKind os = OperatingSystemKind.Linux)
    {
        Idioma.ResourceReader = () => Table;
        Preferences = preferences ?? new MemoryPreferences();
        // The fake clock takes UTC: it reads the clock time of what it is given as UTC whatever its offset.
        Time = new FakeTimeProvider((localNow ?? Local(2026, 3, 14, 10, 0)).ToUniversalTime());
        Time.SetLocalTimeZone(Zone);
        Platform = new PlatformServices
        {
            OperatingSystem = os,
            App = new AppInfo("Baralla", "1.2.3", "Baralla Games", "net.baralla.game", "/tmp/baralla-data"),
        };
        Runtime = new Runtime(Preferences, Platform, Time, seed: 7);
    }

    public Runtime Runtime { get; }
    public MemoryPreferences Preferences { get; }
    public FakeTimeProvider Time { get; }
    public PlatformServices Platform { get; }

    public RecordingUrlOpener Urls => (RecordingUrlOpener)Platform.Urls;
    public HeadlessDisplay Display => (HeadlessDisplay)Platform.Display;
    public Scene Scene => Runtime.Scene;

    public static DateTimeOffset Local(int year, int month, int day, int hour = 12, int minute = 0) => new(year, month, day, hour, minute, 0, Offset);

    /// <summary>The stored form of a local date.</summary>
    public static string DayText(int year, int month, int day) => new DateTime(year, month, day).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Registers a screen made of one root node carrying the given components.</summary>
    public void AddScreen(string name, Action<Node>? build = null) => Runtime.Screens.Register(name, _ =>
    {
        var root = new Node(name);
        build?.Invoke(root);
        return root;
    });

    public void Open(string name)
    {
        Runtime.Screens.OpenNow(name);
        Runtime.Tick(1f / 60f);
    }

    /// <summary>One frame in which <paramref name="key"/> goes down, then its release.</summary>
    public void Press(Key key)
    {
        Runtime.Keyboard.ReportKeyDown(key);
        Runtime.Tick(1f / 60f);
        Runtime.Keyboard.ReportKeyUp(key);
        Runtime.Tick(1f / 60f);
    }

    /// <summary>Presses Tab until the keyboard's focus is on the widget called <paramref name="name"/>.</summary>
    public void TabTo(string name)
    {
        for (var i = 0; i < 40 && Runtime.Keyboard.Focused?.Node.Name != name; i++)
            Press(Key.Tab);
        Assert.Equal(name, Runtime.Keyboard.Focused?.Node.Name);
    }

    /// <summary>A press and release through the pointer routing, at the centre of <paramref name="node"/>.</summary>
    public void Click(Node node)
    {
        var p = node.Position;
        var at = Runtime.Camera.WorldToScreen(new Vector2(p.X, p.Y));
        Runtime.Pointer.ReportMove(at);
        Runtime.Pointer.ReportDown(at);
        Runtime.Tick(1f / 60f);
        Runtime.Pointer.ReportUp(at);
        Runtime.Tick(1f / 60f);
    }

    public List<Node> Toasts => Scene.FindAllWithTag("Toast");

    public string? ToastText => Toasts.FirstOrDefault()?.Find("Toast/TextToast")?.GetComponent<Label>()?.Text;

    public void Dispose() => Idioma.ResourceReader = _previousTable;
}
