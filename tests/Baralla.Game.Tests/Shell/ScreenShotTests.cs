/*
 * Checks how ScreenShot names its pictures and when it takes them. The constructor puts the
 * component on a screen, opens it and keeps the instance in `_shot`. A test then asks for a
 * picture by key or in code, lets some frames run and looks at what reached the platform's screen
 * capture, so no image is written.
 */
using Baralla.Device;
using Baralla.Engine;

namespace Baralla.Game.Tests.Shell;

public class ScreenShotTests : IDisposable
{
    /// <summary>
    /// The local clock is pinned so that whole file names can be compared. Its one-digit month,
    /// day, hour and minute show that they are padded with a zero.
    /// </summary>
    private readonly TestGame _game = new(localNow: TestGame.Local(2026, 3, 5, 9, 7));
    private readonly ScreenShot _shot;

    public ScreenShotTests()
    {
        _game.AddScreen("Any", root => root.AddComponent<ScreenShot>());
        _game.Open("Any");
        _shot = _game.Scene.FindObjectOfType<ScreenShot>()!;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The cast holds while the game's default capture is in place; the test that swaps it reads
    /// its own list instead.
    /// </summary>
    private List<(string Path, int Width, int Height)> Requests => ((NoScreenCapture)_game.Platform.Capture).Requests;

    [Fact]
    public void The_file_name_holds_the_size_and_the_local_date_and_time()
    {
        Assert.Equal("/tmp/baralla-data/screen_2550x3300_2026-03-05_09-07-00.png", ScreenShot.ScreenShotName(2550, 3300));
        Assert.Equal("/tmp/baralla-data/screen_640x480_2026-03-05_09-07-00.png", ScreenShot.ScreenShotName(640, 480));
    }

    [Fact]
    public void The_k_key_writes_one_large_picture()
    {
        _game.Press(Key.K);
        // Runs on for several frames, so a request that was not cleared would show up as a second
        // picture.
        _game.Runtime.Advance(0.2);

        Assert.Equal([("/tmp/baralla-data/screen_2550x3300_2026-03-05_09-07-00.png", 2550, 3300)], Requests);
        Assert.False(_shot.takeHiResShot);
    }

    [Fact]
    public void A_text_field_with_the_keyboard_keeps_its_k()
    {
        // Any object that is not null counts as a text field holding the keyboard.
        _game.Runtime.Keyboard.TextFocus = new object();
        _game.Press(Key.K);
        Assert.Empty(Requests);
    }

    [Fact]
    public void Asking_in_code_takes_one_picture_of_the_chosen_size_and_logs_where_it_went()
    {
        using var log = new LogCapture();
        var written = new List<string>();
        // Replaced before the request, with a capture that reports success, so the log line can be
        // checked against the path it was given.
        _game.Platform.Capture = new SavingCapture(written);
        _shot.resWidth = 1280;
        _shot.resHeight = 720;

        _shot.TakeHiResShot();
        _game.Runtime.Advance(0.2);

        var path = Assert.Single(written);
        Assert.Equal("/tmp/baralla-data/screen_1280x720_2026-03-05_09-07-00.png", path);
        Assert.Contains("Took screenshot to: " + path, log.Texts);
    }

    private sealed class SavingCapture(List<string> written) : IScreenCapture
    {
        public bool SavePng(string path, int width, int height)
        {
            written.Add(path);
            return true;
        }
    }
}
