namespace Baralla.Desktop.Tests;

/// <summary>F11 and a resize on a display without a window manager (Xvfb): the window follows the new size
/// whenever the server gets to it, and the game keeps running and drawing.</summary>
public sealed class WindowModeTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Theory]
    [InlineData("GameScene")]
    [InlineData("MainScene")]
    public void FullScreenAndBackAndAResize_KeepTheGameRunning(string screen)
    {
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        BarallaProcess.Result run;
        using (display.Alone())
            run = BarallaProcess.Run(["--screen", screen, "--autoplay", "--quit-after", "14", "--data-dir", temp.File("data")], display.Name,
                TimeSpan.FromMinutes(2), whileRunning: process =>
                {
                    using var x = new XInput(display.Name!);
                    var window = x.WaitForWindow("Baralla", TimeSpan.FromSeconds(30));
                    Thread.Sleep(2500);
                    for (var i = 0; i < 4 && !process.HasExited; i++)
                    {
                        x.Press(XInput.F11);
                        Thread.Sleep(700);
                    }
                    x.Resize(window, 900, 500);
                    Thread.Sleep(400);
                    x.Press(XInput.F11);
                    Thread.Sleep(60);
                    x.Resize(window, 1100, 640);
                    Thread.Sleep(700);
                    x.Press(XInput.F11);
                });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.DoesNotContain("BadValue", run.Errors);
    }
}
