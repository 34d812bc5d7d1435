using System.Globalization;

namespace Baralla.Desktop.Tests;

/// <summary>The window on a desktop slow to grant sizes: the window opens at the toolkit's own size and is given
/// the one the game asked for only later. The game must not ask again for the size the window already has (a
/// slow desktop grants it after the window has moved on, and the window swings between two sizes for the whole
/// run), and its first frame, and its first-frame mark, come only at the window's real size.</summary>
public sealed class FirstFrameTests : IDisposable
{
    // On a 1280x720 desktop the game asks for 1024x576. The toolkit waits about 0.1 s for a size, so half a
    // second is slow enough to make it give up and fall back to the size the window was made at.
    private static readonly TimeSpan Delay = TimeSpan.FromSeconds(0.5);
    private static readonly (int, int) Asked = (1024, 576);
    private readonly XDisplay _display = new(1280, 720);

    public void Dispose() => _display.Dispose();

    [Theory]
    [InlineData("MainScene")]
    [InlineData("GameScene")]
    public void OnASlowDesktop_TheWindowSettlesAtItsSize_AndEveryFrameFitsIt(string screen)
    {
        Assert.True(_display.Name != null, _display.Problem);
        Assert.True(_display.OwnServer, "this test needs its own display (install Xvfb), with no other window manager");
        using var temp = new TempFolder();
        using var manager = new SlowWindowManager(_display.Name!, Delay);
        var drawnAt = (0, 0);
        DateTime? presentedAt = null;
        var presents = new List<Present>();
        Present? firstFrame = null;
        Present Now() => new(presentedAt ?? DateTime.UtcNow, drawnAt);
        // The game says the size of each frame and when it presented it. The window's size at that moment is the
        // last one the window manager granted: nothing else resizes a window on this display.
        var run = BarallaProcess.Run(["--screen", screen, "--quit-after", "4", "--data-dir", temp.File("data")], _display.Name,
            TimeSpan.FromMinutes(2), environment: new Dictionary<string, string> { ["BARALLA_BENCH"] = "1" },
            onOutput: line =>
            {
                if (line.StartsWith("frame-size ", StringComparison.Ordinal))
                {
                    var wh = line["frame-size ".Length..].Split('x');
                    drawnAt = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
                }
                else if (line.StartsWith("present-at ", StringComparison.Ordinal))
                    presentedAt = DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(line["present-at ".Length..], CultureInfo.InvariantCulture)).UtcDateTime;
                else if (line.StartsWith("present ", StringComparison.Ordinal))
                    presents.Add(Now());
                else if (line == "first-frame")
                    firstFrame ??= Now();
            });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        var events = manager.Events;
        var log = string.Join("\n", events) + "\n" + string.Join("\n", presents) + "\n" + run.Errors;
        var granted = Array.FindIndex(events, e => e.Kind == "grant" && (e.Width, e.Height) == Asked);
        Assert.True(granted >= 0, "the desktop never granted the size the game asked for\n" + log);
        // Once the window has its size, the game asks for none: asking again for the size the window has is
        // what made it swing.
        var askedAfter = events.Skip(granted + 1).Where(e => e.Kind == "ask").ToList();
        Assert.True(askedAfter.Count == 0, $"asked for {string.Join(", ", askedAfter)} after the window had its size\n" + log);
        // Each frame is judged by the size the desktop had given the window when the game presented it (the
        // game says when; its lines may reach this test late and in bursts). A frame shown the moment the
        // desktop resizes the window cannot be judged: the game learns of the new size a frame later.
        var grants = events.Where(e => e.Kind == "grant").ToList();
        (int, int)? SizeAt(DateTime at) => grants.LastOrDefault(g => g.At <= at) is { Kind: not null } g ? (g.Width, g.Height) : null;
        bool Judged(Present p) => grants.All(g => Math.Abs((p.At - g.At).TotalSeconds) > 0.25);
        Assert.True(presents.Count > 0 && presents[^1].Drawn == Asked && SizeAt(presents[^1].At) == Asked, "the window did not stay at its size\n" + log);
        var wrong = presents.Where(p => Judged(p) && SizeAt(p.At) is { } size && p.Drawn != size).ToList();
        Assert.True(wrong.Count == 0, $"{wrong.Count} frames shown at the wrong size, first {wrong.FirstOrDefault()}\n" + log);
        Assert.True(firstFrame is { } f && (!Judged(f) || SizeAt(f.At) is not { } atFirst || f.Drawn == atFirst), $"the first-frame mark came for {firstFrame}\n" + log);
    }

    private readonly record struct Present(DateTime At, (int, int) Drawn)
    {
        public override string ToString() => $"{At:HH:mm:ss.fff} present {Drawn}";
    }
}
