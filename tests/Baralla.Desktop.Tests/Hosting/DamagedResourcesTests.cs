/*
 * Copies the built game to a temporary folder, damages one font and deletes the translation table
 * there, then runs the copy as a separate process on the fixture's X display. The run must exit
 * with code 0, leave a readable screenshot and name each of the two files on exactly one line of
 * its output.
 */
using System.Buffers.Binary;
using StbImageSharp;

namespace Baralla.Desktop.Tests;

/// <summary>The real game from a copy of its folder whose resources are damaged: it opens and draws, and
/// says once which file is wrong.</summary>
public sealed class DamagedResourcesTests(XDisplay display) : IClassFixture<XDisplay>
{
    /// <summary>A copy of the game's folder: its files and resources copied, the big native libraries linked.</summary>
    private static string CopyOfTheGame(TempFolder temp)
    {
        var from = AppContext.BaseDirectory;
        var to = temp.File("game");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            var name = Path.GetFileName(dir);
            // Resources needs a real copy because the test changes files inside it; through a link
            // the damage would reach the folder the other tests run from.
            if (name == "Resources")
                CopyTree(dir, Path.Combine(to, name));
            else
                Directory.CreateSymbolicLink(Path.Combine(to, name), dir);
        }
        return to;
    }

    private static void CopyTree(string from, string to)
    {
        // File.Copy does not create folders, so the target has to exist before its files are
        // copied and before the recursion goes deeper.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from))
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    // Noise through the character map: the rasteriser then reads outside the file.
    private static void DamageTheCharacterMap(string font)
    {
        var bytes = File.ReadAllBytes(font);
        // A TrueType file stores its numbers big-endian, with the table count at byte 4. The table
        // records start at byte 12 and take 16 bytes each, so record 2 begins at byte 44.
        int count = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = bytes.AsSpan(12 + 16 * i);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) != "cmap")
                continue;
            // Within a record the tag takes bytes 0 to 3, the table's offset in the file is at 8
            // and its length at 12.
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // The fixed seed gives the same damage on each run, so a failure can be repeated.
            var random = new Random(5);
            // Overwrites one byte in three and stays inside the table: a length of 10 touches
            // positions 0, 3, 6 and 9. The table directory is left intact, so the font still looks
            // well formed until its map is read.
            for (var k = offset; k < offset + length; k += 3)
                bytes[k] = (byte)random.Next(256);
        }
        File.WriteAllBytes(font, bytes);
    }

    [Fact]
    public void A_damaged_font_and_a_missing_translation_table_cost_letters_and_labels_never_the_game()
    {
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        var game = CopyOfTheGame(temp);
        var font = Path.Combine(game, "Resources", "Fonts", "NotoSans-Regular.ttf");
        var table = Path.Combine(game, "Resources", "string.tsv");
        DamageTheCharacterMap(font);
        File.Delete(table);
        var png = temp.File("first.png");

        BarallaProcess.Result run;
        using (display.Alone())
            run = BarallaProcess.Run(["--screenshot", png, "--data-dir", temp.File("data")], display.Name, executable: Path.Combine(game, "Baralla.dll"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        // Decoding throws if the file is not a picture, so this also checks that the screenshot
        // was written whole.
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        Assert.True(image.Width > 0);
        // Either stream may carry the messages, so both are searched. The full paths lead into the
        // copied folder, which also proves that the copy was the game that ran.
        var lines = (run.Errors + run.Output).Split('\n');
        Assert.Single(lines, l => l.Contains(font, StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains(table, StringComparison.Ordinal) && l.Contains("missing", StringComparison.Ordinal));
    }
}
