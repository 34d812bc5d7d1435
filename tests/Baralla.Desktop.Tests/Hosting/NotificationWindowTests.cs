using Baralla.Engine;
using StbImageSharp;

namespace Baralla.Desktop.Tests;

/// <summary>A notification stored by an earlier opening, shown in the real window with the picture it brought.</summary>
public sealed class NotificationWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Fact]
    public void The_window_draws_the_picture_that_came_with_the_stored_message()
    {
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        var data = temp.File("data");
        // A picture of one colour that nothing else in the game has.
        var magenta = new byte[96 * 96 * 4];
        for (var i = 0; i < magenta.Length; i += 4)
            (magenta[i], magenta[i + 1], magenta[i + 2], magenta[i + 3]) = (255, 0, 255, 255);
        using (var store = new SqlitePreferences(Path.Combine(data, "prefs.db")))
        {
            store.SetInt("firts_time_open_app", 1);
            // Today's reward was given already, so its toast does not cover the dialog.
            store.SetString("dailyCoins", DateTime.Today.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.SetString("text_information2", "103;3;net.example.solitari;Solitari is free;solitari;" + Convert.ToBase64String(PngWriter.Encode(96, 96, magenta)));
        }
        var png = temp.File("shown.png");

        BarallaProcess.Result run;
        using (display.Alone())
            run = BarallaProcess.Run(["--screenshot", png, "--data-dir", data], display.Name);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        var shown = 0;
        for (var i = 0; i < image.Data.Length; i += 4)
            if (image.Data[i] > 220 && image.Data[i + 1] < 40 && image.Data[i + 2] > 220)
                shown++;
        // In landscape the picture is 110 pixels a side at 1280x720.
        var scale = image.Width / 1280.0;
        Assert.True(shown > 10000 * scale * scale, $"only {shown} pixels of the picture are on screen; log:\n{run.Errors}");
    }
}
