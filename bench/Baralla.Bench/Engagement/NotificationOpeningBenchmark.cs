using Baralla.Diagnostics;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.Screens;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Baralla.Bench.Engagement;

/// <summary>
/// What the maker's message adds to opening the main screen, on the main thread: the same opening with nothing
/// to show (the baseline), with a plain message, with a message whose 256 x 256 picture is stored as Base64,
/// and with the largest picture allowed (2048 x 2048, a flat colour so that it fits in 1 MB). The pictures
/// are decoded on a worker; the two Decode rows measure that work by itself. Each invocation is one opening,
/// and the decoding it started is finished before the next one, outside the measurement. Nothing goes to the
/// network: requests are dropped.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class NotificationOpeningBenchmark
{
    private const string Link = "107;7;net.baralla.game;Baralla news: https://baralla.example/news;news;";
    private Runtime _runtime = null!;
    private string _picture = "";
    private string _largestPicture = "";

    [GlobalSetup]
    public void Setup()
    {
        _picture = Convert.ToBase64String(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "news.png")));
        const int side = NotificationPicture.MaxSide;
        _largestPicture = Convert.ToBase64String(Desktop.Tests.PngWriter.Encode(side, side, new byte[side * side * 4]));
        _runtime = new Runtime(new MemoryPreferences(), new PlatformServices { Web = new DroppedWeb() }, seed: 1);
        Logs.isDebug = false;
        GameSetup.Initialize(_runtime);
        _runtime.Screens.OpenNow(GameSetup.FirstScreen);
        _runtime.Tick(1f / 60f);
    }

    [IterationCleanup]
    public void FinishDecoding()
    {
        while (NotificationPicture.Pending > 0 || _runtime.Dispatcher.PendingCount > 0)
        {
            Thread.Sleep(1);
            _runtime.Tick(1f / 60f);
        }
    }

    [Benchmark(Baseline = true)]
    public Node NothingToShow() => Open("");

    [Benchmark]
    public Node PlainMessage() => Open("105;5;net.baralla.game;Welcome to Baralla!;;");

    [Benchmark]
    public Node MessageWithPicture() => Open(Link + _picture);

    [Benchmark]
    public Node MessageWithLargestPicture() => Open(Link + _largestPicture);

    [Benchmark]
    public Sprite? DecodePicture() => NotificationPicture.Base64ToSprite(_picture);

    [Benchmark]
    public Sprite? DecodeLargestPicture() => NotificationPicture.Base64ToSprite(_largestPicture);

    private Node Open(string stored)
    {
        var prefs = _runtime.Preferences;
        prefs.SetString(StoredNotification.KeyMessage, stored);
        prefs.SetInt(StoredNotification.KeyFirstOpening, 1);
        _runtime.Screens.OpenNow(GameSetup.FirstScreen);
        _runtime.Tick(1f / 60f);
        return _runtime.Screens.CurrentRoot!;
    }

    private sealed class DroppedWeb : IWebClient
    {
        public void Get(string url, int maxBytes, MainThreadDispatcher dispatcher, Action<WebReply> done) { }
    }
}
