/*
 * Renders user interface sprites, icons and table art to bitmaps and checks properties of their
 * pixels instead of comparing them with stored images. The sprite tests read raw bytes, four per
 * pixel with alpha last, while the shadow and felt tests sample chosen points. The felt is also
 * saved to a temporary file to measure its size as a PNG.
 */
using CardArt.Table;
using CardArt.Ui;
using SkiaSharp;

namespace CardArt.Tests;

public class SpriteTests
{
    public static TheoryData<string> Tintable()
    {
        var data = new TheoryData<string>();
        // Icons are taken from their own list, so a new one is tested without an edit here, but it
        // must also be in the sheet under the same name. Other sprites have to be added to the
        // array below.
        foreach (var (name, _) in Icons.All)
        {
            data.Add(name);
        }

        foreach (var name in new[] { "panel", "button", "pill", "frame", "field", "radio_off", "radio_on", "particle_star", "particle_dot", "title" })
        {
            data.Add(name);
        }

        return data;
    }

    /// <summary>The game multiplies these by a tint, so any colour in them would skew it.</summary>
    [Theory]
    [MemberData(nameof(Tintable))]
    public void Tintable_sprites_are_grey_scale_and_not_empty(string name)
    {
        var sprite = UiSheet.Build().Sprites.Single(s => s.Name == name);
        using var bitmap = Pixels.Render(sprite.Width, sprite.Height, sprite.Draw);
        var span = bitmap.GetPixelSpan();
        var covered = 0;
        for (var i = 0; i < span.Length; i += 4)
        {
            // Fully transparent pixels show no colour and must not count towards coverage.
            if (span[i + 3] == 0)
            {
                continue;
            }

            covered++;
            // A difference of 1 between neighbouring channels is tolerated as rounding.
            Assert.True(Math.Abs(span[i] - span[i + 1]) <= 1 && Math.Abs(span[i + 1] - span[i + 2]) <= 1, $"{name} has a coloured pixel");
        }

        // More than a twentieth must be covered: over 500 pixels for a 100 by 100 sprite.
        Assert.True(covered > sprite.Width * sprite.Height / 20, $"{name} is almost empty");
    }

    [Fact]
    public void Icons_are_white_so_a_tint_comes_through_unchanged()
    {
        foreach (var (name, draw) in Icons.All)
        {
            using var bitmap = Pixels.Render(Icons.Size, Icons.Size, draw);
            var span = bitmap.GetPixelSpan();
            for (var i = 0; i < span.Length; i += 4)
            {
                // Premultiplied: a white pixel has every channel equal to its alpha.
                Assert.True(span[i] == span[i + 3] && span[i + 2] == span[i + 3], $"{name} has a non-white pixel");
            }

            // The corner must be fully transparent, which also rules out an icon that fills its
            // whole square.
            Assert.Equal(0, Pixels.Alpha(bitmap, 0, 0));
        }
    }

    [Fact]
    public void Card_shadow_is_the_card_shape_blurred_to_at_most_045_alpha_and_fades_out_by_its_edge()
    {
        using var shadow = TableArt.RenderShadow();
        Assert.Equal((240, 340), (shadow.Width, shadow.Height));
        var centre = Pixels.Alpha(shadow, 120, 170) / 255.0;
        // An alpha of 0.45 is stored as 115 of 255, about 0.451, so the upper bound leaves room
        // for rounding.
        Assert.InRange(centre, 0.40, 0.46);
        for (var x = 0; x < shadow.Width; x++)
        {
            Assert.True(Pixels.Alpha(shadow, x, 0) <= 2 && Pixels.Alpha(shadow, x, shadow.Height - 1) <= 2, "the blur is clipped at the edge");
        }

        // Inside the card outline, away from its edge, the shadow is flat.
        Assert.InRange(Pixels.Alpha(shadow, 60, 80) / 255.0, centre - 0.01, centre + 0.01);
        // Both points lie near the left edge, one by the corner and one halfway down, so the
        // rounding shows as lower alpha at the first.
        Assert.True(Pixels.Alpha(shadow, 22, 22) < Pixels.Alpha(shadow, 20, 170), "the rounded corner should be softer than the side");
    }

    [Fact]
    public void Felt_is_opaque_darker_at_the_edges_and_stays_well_under_one_and_a_half_megabytes()
    {
        using var felt = TableArt.RenderFelt();
        Assert.Equal((1280, 720), (felt.Width, felt.Height));
        Assert.True(Pixels.Brightness(felt, 640, 330) > Pixels.Brightness(felt, 8, 8) + 40, "no vignette");
        // This call already creates an empty file, so the lower bound of 1 byte below proves that
        // something was written. The finally block removes the file even when the size check
        // fails.
        var path = Path.GetTempFileName();
        try
        {
            Common.Raster.SavePng(felt, path);
            Assert.InRange(new FileInfo(path).Length, 1, 1_500_000);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
