/*
 * Opens four screens with four very long stored names and lays out, with the bundled fonts, the
 * labels that show the name. Cases pairs screen and name; the test seeds the store, starts the
 * runtime on it, opens the screen, then measures the labels it finds. Each case loads its own
 * fonts, released in Dispose.
 */
using System.Globalization;
using Baralla.Engine;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Desktop.Tests;

/// <summary>Every label that shows the player's name fits its box on every screen, with the real fonts,
/// however long the stored name.</summary>
public sealed class NameLabelTests : IDisposable
{
    private readonly FontLibrary _fonts = new(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts"));

    public void Dispose() => _fonts.Dispose();

    public static TheoryData<string, string> Cases()
    {
        var names = new[]
        {
            new string('W', 500),
            string.Concat(Enumerable.Repeat("Maximilian ", 9)), // 97 letters with spaces
            new string('Ш', 40),
            string.Concat(Enumerable.Repeat("ฬ", 40)),
        };
        var data = new TheoryData<string, string>();
        foreach (var screen in new[] { "MainScene", "GameScene", "FinishGameScene", "ConfigGameScene" })
            foreach (var name in names)
                data.Add(screen, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_long_stored_name_fits_every_label_that_shows_it(string screen, string name)
    {
        var store = new MemoryPreferences();
        store.SetString(GamePref.USERNAME, name);
        store.SetInt(GamePref.GAME_MODE, GamePref.PLAY_ALONE);
        var runtime = new Runtime(store, seed: 1);
        GameSetup.Initialize(runtime);
        runtime.Screens.OpenNow(screen);
        runtime.Advance(1.5);

        // The name as the game hands it back, which need not be the stored one. Its first five
        // text elements identify the labels, so one that shortens the name is still found; a name
        // under five elements would throw here.
        var shown = GamePref.getUsername();
        var start = new StringInfo(shown).SubstringByTextElements(0, 5);
        var labels = runtime.Scene.FindObjectsOfType<Label>().Where(l => l.Node.ActiveInHierarchy && l.Text.StartsWith(start, StringComparison.Ordinal)).ToList();
        // Without this, a screen showing no such label would pass, as the loops below would check
        // nothing.
        Assert.NotEmpty(labels);
        var measurer = new FontMeasurer(_fonts);
        foreach (var scale in new[] { 1f, 0.6f })
        {
            measurer.PixelScale = scale;
            foreach (var label in labels)
            {
                var layout = TextLayout.Build(TextLayoutRequest.For(label), measurer);
                var box = label.Node.Size;
                // Half a unit of slack on each axis: a 200 wide box accepts 200.5.
                Assert.True(layout.MaxWidth <= box.X + 0.5f && layout.BlockHeight <= box.Y + 0.5f,
                    $"'{label.Node.Name}' needs {layout.MaxWidth:0}x{layout.BlockHeight:0} for a {box.X}x{box.Y} box at scale {scale}");
            }
        }
    }
}
