/*
 * Pins down what a reader of the sprite manifests depends on: the JSON shape, the sizes and
 * borders of interface sprites, the icon names, and the order and position of the flags. The
 * interface tests build a sheet through UiSheet.Build and look at its Sprites in memory, while the
 * flag test saves real files and parses the JSON back. Expected values are written out as
 * literals, so a deliberate change to the art's layout has to be repeated here.
 */
using System.Text.Json;
using CardArt.Atlas;
using CardArt.Flags;
using CardArt.Ui;
using SkiaSharp;

namespace CardArt.Tests;

public class ManifestTests
{
    [Fact]
    public void Manifest_is_a_name_keyed_object_of_rects_and_nine_slice_borders()
    {
        // The four border values all differ, so a swapped side would show up in the array check.
        // The second entry has a quote in its name to exercise escaping.
        var json = Manifest.ToJson(
        [
            new ManifestEntry("panel", SKRectI.Create(2, 4, 96, 72), new Slice(32, 30, 28, 26)),
            new ManifestEntry("we\"ird", SKRectI.Create(0, 0, 1, 1), Slice.None),
        ]);

        using var doc = JsonDocument.Parse(json);
        var panel = doc.RootElement.GetProperty("panel");
        Assert.Equal(2, panel.GetProperty("x").GetInt32());
        Assert.Equal(4, panel.GetProperty("y").GetInt32());
        Assert.Equal(96, panel.GetProperty("w").GetInt32());
        Assert.Equal(72, panel.GetProperty("h").GetInt32());
        Assert.Equal([32, 30, 28, 26], panel.GetProperty("border").EnumerateArray().Select(e => e.GetInt32()));
        Assert.True(doc.RootElement.TryGetProperty("we\"ird", out _), "names must be JSON-escaped");
        // The text must end in a line feed and hold no carriage return, which keeps the output the
        // same on every platform.
        Assert.EndsWith("}\n", json);
        Assert.DoesNotContain("\r", json);
    }

    /// <summary>
    /// Name, width, height and the border expected on all four sides; 0 stands for a sprite that is
    /// not sliced.
    /// </summary>
    public static TheoryData<string, int, int, int> UiSprites => new()
    {
        { "panel", 96, 96, 32 },
        { "button", 96, 72, 28 },
        { "pill", 64, 64, 31 },
        { "frame", 96, 96, 32 },
        { "field", 64, 48, 16 },
        { "shadow_panel", 128, 128, 48 },
        { "icon_menu", 96, 96, 0 },
        { "icon_settings", 96, 96, 0 },
        { "icon_signin", 96, 96, 0 },
        { "coin", 64, 64, 0 },
        { "coin_bundle", 160, 120, 0 },
        { "toggle_off", 96, 48, 0 },
        { "toggle_on", 96, 48, 0 },
        { "radio_off", 48, 48, 0 },
        { "radio_on", 48, 48, 0 },
        { "turn_glow", 256, 64, 0 },
        { "particle_star", 32, 32, 0 },
        { "particle_dot", 16, 16, 0 },
        { "app_logo", 256, 256, 0 },
    };

    [Theory]
    [MemberData(nameof(UiSprites))]
    public void Ui_sprites_have_the_sizes_and_slices_the_game_lays_out_with(string name, int w, int h, int border)
    {
        // Single also fails when a name is missing or registered twice.
        var sprite = UiSheet.Build().Sprites.Single(s => s.Name == name);
        Assert.Equal((w, h), (sprite.Width, sprite.Height));
        Assert.Equal(Slice.All(border), sprite.Border);
    }

    [Fact]
    public void Every_icon_the_menus_ask_for_exists()
    {
        string[] wanted =
        [
            "icon_menu", "icon_back", "icon_share", "icon_star", "icon_mail", "icon_apps", "icon_info", "icon_globe",
            "icon_trophy", "icon_medal", "icon_eye", "icon_sound_on", "icon_sound_off", "icon_speech", "icon_user",
            "icon_close", "icon_check", "icon_play", "icon_cpu", "icon_online", "icon_settings", "icon_signin",
        ];
        var names = UiSheet.Build().Sprites.Select(s => s.Name).ToHashSet();
        // Except keeps the wanted names the sheet lacks, so a failure lists them all at once.
        // Extra icons in the sheet do not matter.
        var missing = wanted.Except(names).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void Flags_come_in_language_menu_order_on_a_seven_by_two_grid()
    {
        string[] order = ["es", "en", "fr", "it", "de", "pt", "ru", "hu", "ca", "ro", "pl", "nl", "th", "no"];
        Assert.Equal(order.Select(o => "flag_" + o), FlagArt.All.Select(f => f.Name));

        var dir = Directory.CreateTempSubdirectory("flags");
        try
        {
            FlagSheet.Save(Path.Combine(dir.FullName, "flags.png"), Path.Combine(dir.FullName, "flags.json"));
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "flags.json")));
            var entries = doc.RootElement.EnumerateObject().ToList();
            // EnumerateObject yields properties in document order, so this checks the order
            // written in the file and not just the set of names.
            Assert.Equal(order.Select(o => "flag_" + o), entries.Select(e => e.Name));
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i].Value;
                Assert.Equal((96, 64), (e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32()));
                // Cells are 100 by 68: a 96 by 64 flag with 2 px on each side. Flag 9 is in column
                // 2, row 1, so it must start at x = 202, y = 70.
                Assert.Equal(2 + (i % 7) * 100, e.GetProperty("x").GetInt32());
                Assert.Equal(2 + (i / 7) * 68, e.GetProperty("y").GetInt32());
            }
        }
        finally
        {
            // Runs after a failed assertion too, so no temporary folder is left behind.
            dir.Delete(recursive: true);
        }
    }
}
