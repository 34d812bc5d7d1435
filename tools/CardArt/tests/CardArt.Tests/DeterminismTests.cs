/*
 * Runs the generator twice into two fresh temporary folders and compares the first run's files,
 * byte for byte, with the second's. Generate fills a folder with the fonts CommittedFonts finds,
 * runs the steps in the order given and returns what they wrote, keyed by relative path.
 */
namespace CardArt.Tests;

public class DeterminismTests
{
    /// <summary>The committed Noto fonts, so the run works on machines without the system package.</summary>
    private static string CommittedFonts()
    {
        // Climbs from the test binaries' folder until an ancestor holds the bold font; Parent is
        // null at the root, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "src", "Baralla.Game", "Resources", "Fonts");
            if (File.Exists(Path.Combine(fonts, "NotoSans-Bold.ttf")))
            {
                return fonts;
            }
        }

        throw new DirectoryNotFoundException("Cannot find the repository's bundled fonts.");
    }

    private static Dictionary<string, byte[]> Generate(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "Fonts"));
        foreach (var font in Directory.GetFiles(CommittedFonts(), "*.ttf"))
        {
            // Copying without overwrite throws if the font is already there, so each run needs its
            // own empty root.
            File.Copy(font, Path.Combine(root, "Fonts", Path.GetFileName(font)));
        }

        foreach (var (_, write) in Generator.Steps(root))
        {
            write();
        }

        // Keys relative to root let runs in different folders be matched; the copied fonts are
        // input, so they are left out.
        return Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".ttf", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);
    }

    [Fact]
    public void Two_runs_write_the_same_files_byte_for_byte()
    {
        var a = Directory.CreateTempSubdirectory("cardart-a");
        var b = Directory.CreateTempSubdirectory("cardart-b");
        try
        {
            var first = Generate(a.FullName);
            var second = Generate(b.FullName);

            string[] expected =
            [
                "Images/cards_spanish.png", "Images/fan_spanish.png", "Images/cards_french.png", "Images/cards_french_four.png", "Images/back_spanish.png", "Images/back_french.png",
                "Images/card_shadow.png", "Images/table_felt.png", "Images/icon.png", "Images/icon.bmp", "Images/ui.png", "Images/ui.json", "Images/flags.png",
                "Images/flags.json", "Sounds/flip.wav", "Sounds/points.wav", "Sounds/coin.wav", "Sounds/click.wav",
            ];
            // Both sides are sorted because directory listings promise no order.
            Assert.Equal(expected.Order(), first.Keys.Select(k => k.Replace('\\', '/')).Order());
            // A file missing from the second run fails here too, as the lookup throws.
            Assert.All(first, file => Assert.True(file.Value.AsSpan().SequenceEqual(second[file.Key]), $"{file.Key} differs between runs"));
        }
        finally
        {
            a.Delete(recursive: true);
            b.Delete(recursive: true);
        }
    }
}
