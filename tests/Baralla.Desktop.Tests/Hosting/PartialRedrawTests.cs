namespace Baralla.Desktop.Tests;

/// <summary>
/// The window redraws only the rectangles where a frame changed; the check draws every such frame whole as
/// well and compares the pixels, and where only the redrawn parts are shown, what the window shows. Under
/// Xvfb the parts are shown straight from the back buffer; without that, a canvas keeps the picture. The
/// two ways are two classes so that their matches run side by side.
/// </summary>
public sealed class PartialRedrawTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Fact]
    public void Autoplay_InTheWindow_RedrawsOnlyWhatChanged_AndShowsWhatAWholeRedrawWould() =>
        PartialRedraw.Check(display, canvas: false);
}

public sealed class PartialRedrawThroughACanvasTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Fact]
    public void Autoplay_InTheWindow_RedrawsOnlyWhatChanged_AndShowsWhatAWholeRedrawWould() =>
        PartialRedraw.Check(display, canvas: true);
}

internal static class PartialRedraw
{
    public static void Check(XDisplay display, bool canvas)
    {
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        var environment = new Dictionary<string, string> { ["BARALLA_CHECK_DAMAGE"] = "1" };
        if (canvas)
            environment["BARALLA_NO_SUB_BUFFER"] = "1";

        BarallaProcess.Result run;
        // What the window shows is read back from the display, so no other window may lie over it.
        using (display.Alone())
            run = BarallaProcess.Run(
                ["--autoplay", "--matches", "1", "--speed", "8", "--seed", "5", "--data-dir", temp.File("data")],
                display.Name, TimeSpan.FromMinutes(4), environment: environment);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        var summary = System.Text.RegularExpressions.Regex.Match(run.Errors, @"damage check: (\d+) frames compared, (\d+) differed");
        Assert.True(summary.Success, $"no damage check summary; log:\n{run.Errors}");
        Assert.True(int.Parse(summary.Groups[1].Value) > 50, summary.Value);
        Assert.True(summary.Groups[2].Value == "0", $"{summary.Value}; log:\n{run.Errors}");
    }
}
