using Baralla.Device;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.Screens;
using Microsoft.Extensions.Time.Testing;

namespace Baralla.Server.Tests.Engagement;

/// <summary>
/// The game's real main screen in a headless runtime that talks to a running server through the game's own
/// web client, on a calendar the test moves (a zone two hours east of UTC). Opening the screen again is the
/// player opening the game again.
/// </summary>
internal sealed class GameOnServer
{
    public static readonly TimeSpan Offset = TimeSpan.FromHours(2);
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+02", Offset, "Test+02", "Test+02");

    public GameOnServer(RunningServer server, DateTimeOffset localNow, string version = "1.0.0", IWebClient? web = null)
    {
        Time = new FakeTimeProvider(localNow.ToUniversalTime());
        Time.SetLocalTimeZone(Zone);
        Web = new SettlingWebClient(web ?? HttpWebClient.Shared);
        Platform = new PlatformServices
        {
            OperatingSystem = OperatingSystemKind.Linux,
            App = new AppInfo("Baralla", version, "Baralla Games", "net.baralla.game", Path.GetTempPath()),
            Web = Web,
        };
        Runtime = new Runtime(Store, Platform, Time, seed: 7);
        MakerServices.Use(Runtime, server.Address.ToString());
        GameSetup.Initialize(Runtime);
    }

    public static DateTimeOffset Local(int year, int month, int day, int hour = 12, int minute = 0) => new(year, month, day, hour, minute, 0, Offset);

    public MemoryPreferences Store { get; } = new();
    public FakeTimeProvider Time { get; }
    public PlatformServices Platform { get; }
    public Runtime Runtime { get; }
    public SettlingWebClient Web { get; }

    public RecordingUrlOpener Urls => (RecordingUrlOpener)Platform.Urls;

    public string[] StoredFields => Store.GetString(StoredNotification.KeyMessage).Split(';');

    public Node NotificationBody => Runtime.Screens.CurrentRoot!.FindInSubtree(NotificationDialog.ObjectName)!.Find(DialogNotification.BodyName)!;

    public bool NotificationShown => NotificationBody.ActiveSelf;

    public string Text(string path) => NotificationBody.Find(path)!.GetComponent<Label>()!.Text;

    /// <summary>Opens the main screen (at a new local time, if given), then waits for every reply it asked for.</summary>
    public void Open(DateTimeOffset? at = null)
    {
        OpenWithoutWaiting(at);
        Settle();
    }

    public void OpenWithoutWaiting(DateTimeOffset? at = null)
    {
        Runtime.MakeCurrent();
        if (at is { } time)
            Time.SetUtcNow(time.ToUniversalTime());
        Runtime.Screens.OpenNow(GameSetup.FirstScreen);
        Runtime.Tick(1f / 60f);
    }

    /// <summary>Runs frames until no request, and no picture check, is waiting for the main thread.</summary>
    public void Settle() =>
        WaitFor(() => Web.InFlight == 0 && NotificationPicture.Pending == 0 && Runtime.Dispatcher.PendingCount == 0);

    /// <summary>Runs frames, as real time passes, until <paramref name="condition"/> holds.</summary>
    public void WaitFor(Func<bool> condition)
    {
        Runtime.MakeCurrent();
        var deadline = DateTime.UtcNow.AddSeconds(15);
        Runtime.Tick(1f / 60f);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"still waiting, with {Web.InFlight} requests in flight");
            Thread.Sleep(2);
            Runtime.Tick(1f / 60f);
        }
    }

    /// <summary>Presses a button of the notification through its click event, as the pointer does.</summary>
    public void Press(int button)
    {
        Runtime.MakeCurrent();
        NotificationBody.Find(DialogNotification.PathButtons[button])!.GetComponent<Button>()!.OnClick.Invoke();
        Runtime.Tick(1f / 60f);
    }
}

/// <summary>Passes requests to the game's web client and counts those whose reply has not been handled yet.</summary>
internal sealed class SettlingWebClient(IWebClient inner) : IWebClient
{
    private int _inFlight;
    private readonly List<string> _asked = [];

    public int InFlight => Volatile.Read(ref _inFlight);

    public IReadOnlyList<string> Asked
    {
        get
        {
            lock (_asked)
                return [.. _asked];
        }
    }

    public void Get(string url, int maxBytes, MainThreadDispatcher dispatcher, Action<WebReply> done)
    {
        lock (_asked)
            _asked.Add(url);
        Interlocked.Increment(ref _inFlight);
        inner.Get(url, maxBytes, dispatcher, reply =>
        {
            try
            {
                done(reply);
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
    }
}
