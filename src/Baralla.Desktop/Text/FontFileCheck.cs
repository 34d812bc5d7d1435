using System.Buffers.Binary;

namespace Baralla.Desktop;

/// <summary>
/// Checks a TrueType font file before the rasteriser sees it: the rasteriser trusts every offset in the
/// file, and a damaged one makes it read outside the file and take the process down. The file must be a
/// TrueType font whose table directory lies within it, whose tables each lie within it and match their
/// checksums, with the tables glyphs need, and whose glyph index points inside the glyph table.
/// </summary>
public static class FontFileCheck
{
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];

    /// <summary>Null for a sound font, otherwise what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
            return "it is too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version != 0x00010000 && version != 0x74727565) // 1.0, or "true"
            return "it is not a TrueType font";
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (count == 0 || 12L + 16L * count > font.Length)
            return "its table directory does not fit in the file";

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)offset + length > font.Length)
                return $"its table '{tag}' lies beyond the end of the file";
            if (Checksum(font.Slice((int)offset, (int)length), tag == "head") != checksum)
                return $"its table '{tag}' does not match its checksum";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in Required)
            if (!tables.ContainsKey(tag))
                return $"it has no '{tag}' table";
        return GlyphIndexProblem(font, tables);
    }

    // Sum of the table as big-endian 32-bit words, zero-padded; the head table counts its adjustment as 0.
    private static uint Checksum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (var k = 0; k < 4; k++)
                word = word << 8 | (uint)(i + k < table.Length && !(head && i == 8) ? table[i + k] : 0);
            sum += word;
        }
        return sum;
    }

    private static string? GlyphIndexProblem(ReadOnlySpan<byte> font, Dictionary<string, (int Offset, int Length)> tables)
    {
        var head = font.Slice(tables["head"].Offset, tables["head"].Length);
        var maxp = font.Slice(tables["maxp"].Offset, tables["maxp"].Length);
        var hhea = font.Slice(tables["hhea"].Offset, tables["hhea"].Length);
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5 || maxp.Length < 6 || hhea.Length < 36)
            return "its header tables are damaged";
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (longOffsets is not (0 or 1) || glyphs == 0 || metrics == 0 || metrics > glyphs)
            return "its header tables are damaged";
        if (tables["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics))
            return "its metrics table is too short";

        var loca = font.Slice(tables["loca"].Offset, tables["loca"].Length);
        var entry = longOffsets == 1 ? 4 : 2;
        if (loca.Length < (glyphs + 1L) * entry)
            return "its glyph index is too short";
        long previous = 0;
        for (var g = 0; g <= glyphs; g++)
        {
            long at = entry == 4 ? BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4)..]) : 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2)..]);
            if (at < previous || at > tables["glyf"].Length)
                return "its glyph index points outside the glyph table";
            previous = at;
        }
        return null;
    }
}
