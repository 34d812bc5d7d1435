/*
 * Builds PNG files in memory for the tests: signature, IHDR, compressed rows in IDAT, IEND. Encode
 * writes plain RGBA rows, while EncodeFiltered applies chosen row filters so that a decoder has to
 * undo each of them. Both put a filter byte before each row, compress all rows as one zlib stream
 * and pass the parts to Chunk, which adds length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Baralla.Desktop.Tests;

/// <summary>Writes small RGBA pictures as PNG files, so loader tests can make exactly the pixels they need.</summary>
internal static class PngWriter
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            raw.Write(rgba, y * width * 4, width * 4);
        }
        using var packed = new MemoryStream();
        // The zlib stream has to be closed before packed is read, since closing writes its last
        // block and checksum; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw.ToArray());
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A picture with 3 (RGB) or 4 (RGBA) channels whose rows use the given PNG filters in turn
    /// (0 none, 1 sub, 2 up, 3 average, 4 Paeth), its data split over two IDAT chunks.</summary>
    public static byte[] EncodeFiltered(int width, int height, byte[] pixels, int channels, int[] filters)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", header);
        var stride = width * channels;
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // The list repeats down the picture: with six filters, row 7 uses entry 1. It must
            // hold at least one entry.
            var filter = filters[y % filters.Length];
            raw.WriteByte((byte)filter);
            for (var x = 0; x < stride; x++)
            {
                // Neighbours left of or above the picture count as 0, as the PNG filters require.
                int At(int yy, int xx) => yy < 0 || xx < 0 ? 0 : pixels[yy * stride + xx];
                // The left neighbour is the same channel one pixel back, hence x - channels and
                // not x - 1; b is the byte above and c the one above a.
                int a = At(y, x - channels), b = At(y - 1, x), c = At(y - 1, x - channels);
                // Prediction uses the unfiltered bytes, which a decoder will have rebuilt by then.
                // A number outside 0 to 4 is still written to the row but predicts 0, which lets a
                // test make a damaged file.
                var predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the low 8 bits: 10 with predictor 20 is stored as 246, and a
                // decoder gets 246 + 20 = 266, which is 10 again.
                raw.WriteByte((byte)(pixels[y * stride + x] - predictor));
            }
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw.ToArray());
        var data = packed.ToArray();
        // The cut falls inside the zlib data, so a reader must join the chunks before or while it
        // inflates.
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. With a 10, b 20 and c 5 the estimate is 25, the
    /// distances are 15, 5 and 20, and b wins. Ties go to a, then b; another order would not match
    /// PNG decoders.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers the type and the data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        s.Write(number);
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typeAndData));
        s.Write(number);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, bit by bit: it starts from all ones, takes the lowest bit first
    /// and is inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
