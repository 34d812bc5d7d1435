/*
 * Tests FontFileCheck.Problem, which gives null for a sound font and a description for a damaged
 * one, and the way FontLibrary falls back when a face is bad. Damaged makes each kind of broken
 * file from the regular face, finding its way through the font's table directory with Table.
 * FixChecksum repairs the directory entry after an edit, so that one kind of damage has a matching
 * checksum. The last test puts a broken file among copies of the bundled fonts and checks the
 * replacement and the log.
 */
using System.Buffers.Binary;

namespace Baralla.Desktop.Tests;

/// <summary>A damaged font file is found out before the rasteriser reads it, and its letters come from
/// another bundled font.</summary>
[Collection(HostLogCollection.Name)]
public sealed class FontFileCheckTests
{
    private static string Fonts => Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");

    /// <summary>
    /// Reads the file again on each use, so a caller may damage the array it gets without spoiling
    /// it for others.
    /// </summary>
    private static byte[] Regular => File.ReadAllBytes(Path.Combine(Fonts, "NotoSans-Regular.ttf"));

    /// <summary>
    /// The table count is at byte 4 and the records start at byte 12, 16 bytes each: tag, checksum,
    /// offset, length. An unknown tag throws.
    /// </summary>
    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        throw new InvalidOperationException(tag);
    }

    /// <summary>Kinds of damage, each applied to a copy of the regular face.</summary>
    public static TheoryData<string> Damage => new() { "empty", "text", "truncated", "cmap noise", "glyf noise", "directory", "table beyond the end", "glyph index" };

    private static byte[] Damaged(string kind)
    {
        var font = Regular;
        // A fixed seed gives the same noise in each run.
        var random = new Random(5);
        switch (kind)
        {
            case "empty":
                return [];
            case "text":
                return "not a font at all, only words"u8.ToArray();
            case "truncated":
                return font[..(font.Length / 3)];
            case "cmap noise":
            case "glyf noise":
                // The first four letters of the kind are the table's tag. Every third byte is
                // overwritten and the stored checksum is left alone.
                var (offset, length) = Table(font, kind[..4]);
                for (var i = offset; i < offset + length; i += 3)
                    font[i] = (byte)random.Next(256);
                return font;
            case "directory":
                // Overwrites the first four records of the directory, bytes 12 to 75, and leaves
                // the tables themselves as they were.
                for (var i = 12; i < 12 + 16 * 4; i++)
                    font[i] = (byte)random.Next(256);
                return font;
            case "table beyond the end":
                // Byte 8 of the first record is its offset. Set to 4 bytes before the end of the
                // file, it makes any longer table run over.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 8), (uint)font.Length - 4);
                return font;
            default:
                // Glyph offsets past the glyph table, with the checksum made to match, as a careless tool would.
                var loca = Table(font, "loca");
                // 40 bytes, written as 20 values of 16 bits, some way into the table so that its
                // first entries stay good.
                for (var i = loca.Offset + 40; i < loca.Offset + 80; i += 2)
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(i), 0xFFF0);
                FixChecksum(font, "loca");
                return font;
        }
    }

    /// <summary>
    /// Sums the table as big-endian 32-bit words, letting the total wrap, and stores it at byte 4
    /// of the record. Without this the old checksum could give the damage away before the glyph
    /// offsets were looked at.
    /// </summary>
    private static void FixChecksum(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) != tag)
                continue;
            var (offset, length) = Table(font, tag);
            uint sum = 0;
            for (var k = 0; k < length; k += 4)
            {
                var word = new byte[4];
                // A table whose length is no multiple of 4 ends in a word filled up with zeros:
                // for 10 bytes the last word has 2 of data and 2 of zero.
                font.AsSpan(offset + k, Math.Min(4, length - k)).CopyTo(word);
                sum += BinaryPrimitives.ReadUInt32BigEndian(word);
            }
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], sum);
        }
    }

    /// <summary>
    /// The counterpart to the damage cases: a check that rejected everything would pass those and
    /// fail here.
    /// </summary>
    [Theory]
    [InlineData("NotoSans-Regular.ttf")]
    [InlineData("NotoSans-Bold.ttf")]
    [InlineData("NotoSansThai-Regular.ttf")]
    [InlineData("NotoSansThai-Bold.ttf")]
    public void The_bundled_fonts_are_sound(string file) =>
        Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Path.Combine(Fonts, file))));

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_font_is_found_out(string kind) => Assert.NotNull(FontFileCheck.Problem(Damaged(kind)));

    [Theory]
    [InlineData("NotoSans-Regular.ttf", false, "Baralla")]
    [InlineData("NotoSans-Bold.ttf", true, "Baralla")]
    [InlineData("NotoSansThai-Regular.ttf", false, "ไทย")]
    public void A_damaged_face_is_replaced_by_the_other_weight_and_named_in_the_log(string file, bool bold, string text)
    {
        using var folder = new TempFolder();
        foreach (var font in Directory.EnumerateFiles(Fonts, "*.ttf"))
            File.Copy(font, folder.File(Path.GetFileName(font)));
        // The damaged bytes come from the regular face whichever file they replace. Cut to 1000
        // bytes, they cannot hold the tables the directory lists.
        File.WriteAllBytes(folder.File(file), Damaged("cmap noise")[..1000]);
        // Opened before the library is made, so that what it logs while loading is caught.
        using var log = new HostLogCapture();

        using var fonts = new FontLibrary(folder.Path);

        // The weight still counts as present although its own file is bad, because another face
        // stands in for it.
        Assert.True(bold ? fonts.HasBold : fonts.HasRegular);
        // A width over 20 at size 30 shows that the text was measured with real letters.
        Assert.True(new FontMeasurer(fonts).Width(text, 30, bold) > 20);
        Assert.Single(log.Lines, l => l.Contains("error", StringComparison.Ordinal) && l.Contains(file, StringComparison.Ordinal));
    }
}
