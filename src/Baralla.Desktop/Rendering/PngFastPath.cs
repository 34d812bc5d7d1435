using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Baralla.Desktop;

/// <summary>
/// Decodes the common kind of PNG (8-bit RGBA or RGB, not interlaced), the kind every picture of the game
/// is, with the runtime's native zlib: several times faster than the general decoder, which matters for the
/// card atlas the first screen waits for. Anything else is left to the general decoder.
/// </summary>
public static class PngFastPath
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>RGBA pixels, rows top to bottom; false when the picture is of another kind (or damaged), and
    /// the general decoder should have it.</summary>
    public static bool TryDecode(byte[] png, out byte[] rgba, out int width, out int height)
    {
        var whole = new WholePicture();
        var done = TryDecode(png, whole);
        (rgba, width, height) = done ? (whole.Pixels, whole.Width, whole.Height) : ([], 0, 0);
        return done;
    }

    /// <summary>The size in the header, which a PNG has first; false when the bytes are not a PNG.</summary>
    public static bool TryReadSize(byte[] png, out int width, out int height)
    {
        (width, height) = (0, 0);
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return false;
        var (w, h) = (BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)));
        if (w is 0 or > int.MaxValue || h is 0 or > int.MaxValue)
            return false;
        (width, height) = ((int)w, (int)h);
        return true;
    }

    /// <summary>Hands the RGBA rows to <paramref name="rows"/> one by one, top to bottom, so that a caller that
    /// passes them on never holds the whole picture. False when the picture is of another kind or damaged; rows
    /// may have been handed over before a damage is found.</summary>
    public static bool TryDecode(byte[] png, IPixelRows rows)
    {
        try
        {
            return Decode(png, rows);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            return false;
        }
    }

    private static bool Decode(byte[] png, IPixelRows rows)
    {
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature))
            return false;
        var (width, height, channels) = (0, 0, 0);
        using var compressed = new MemoryStream();
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at)));
            var type = png.AsSpan(at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data));
                height = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]));
                var (depth, colour, method, filter, interlace) = (data[8], data[9], data[10], data[11], data[12]);
                channels = colour switch { 6 => 4, 2 => 3, _ => 0 };
                if (depth != 8 || channels == 0 || method != 0 || filter != 0 || interlace != 0 || width <= 0 || height <= 0)
                    return false;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                compressed.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + length;
        }
        if (channels == 0)
            return false;

        // Row by row out of the inflater: neither the filtered picture nor the pixels are held whole here.
        var stride = checked(width * channels);
        _ = checked(width * height * 4);
        var row = new byte[stride + 1];
        var previous = new byte[stride];
        var current = new byte[stride];
        var rgbaRow = channels == 4 ? null : new byte[width * 4];
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        rows.Begin(width, height);
        for (var y = 0; y < height; y++)
        {
            inflate.ReadExactly(row);
            Unfilter(row[0], row.AsSpan(1), previous, current, channels);
            if (rgbaRow == null)
            {
                rows.Row(y, current);
            }
            else
            {
                for (int s = 0, d = 0; s < stride; s += 3, d += 4)
                {
                    rgbaRow[d] = current[s];
                    rgbaRow[d + 1] = current[s + 1];
                    rgbaRow[d + 2] = current[s + 2];
                    rgbaRow[d + 3] = 255;
                }
                rows.Row(y, rgbaRow);
            }
            (previous, current) = (current, previous);
        }
        return true;
    }

    private sealed class WholePicture : IPixelRows
    {
        public byte[] Pixels { get; private set; } = [];

        public int Width { get; private set; }

        public int Height { get; private set; }

        public void Begin(int width, int height)
        {
            (Width, Height) = (width, height);
            Pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
        }

        public void Row(int y, ReadOnlySpan<byte> rgba) => rgba.CopyTo(Pixels.AsSpan(y * Width * 4, Width * 4));
    }

    // The five PNG row filters, undone into current from the filtered row and the previous unfiltered one.
    // The first pixel of a row has no left neighbour (nor upper-left), so it is done apart; the loops then
    // index without bounds checks, as this is where a big picture spends its time.
    private static void Unfilter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, Span<byte> current, int bpp)
    {
        var n = row.Length;
        if (up.Length < n || current.Length < n || n < bpp)
            throw new ArgumentException("PNG row too short.");
        ref var r = ref MemoryMarshal.GetReference(row);
        ref var b = ref MemoryMarshal.GetReference(up);
        ref var d = ref MemoryMarshal.GetReference(current);
        switch (filter)
        {
            case 0:
                row.CopyTo(current);
                break;
            case 1:
                row[..bpp].CopyTo(current);
                for (var i = bpp; i < n; i++)
                    Unsafe.Add(ref d, i) = (byte)(Unsafe.Add(ref r, i) + Unsafe.Add(ref d, i - bpp));
                break;
            case 2:
                for (var i = 0; i < n; i++)
                    Unsafe.Add(ref d, i) = (byte)(Unsafe.Add(ref r, i) + Unsafe.Add(ref b, i));
                break;
            case 3:
                for (var i = 0; i < bpp; i++)
                    Unsafe.Add(ref d, i) = (byte)(Unsafe.Add(ref r, i) + (Unsafe.Add(ref b, i) >> 1));
                for (var i = bpp; i < n; i++)
                    Unsafe.Add(ref d, i) = (byte)(Unsafe.Add(ref r, i) + ((Unsafe.Add(ref d, i - bpp) + Unsafe.Add(ref b, i)) >> 1));
                break;
            case 4:
                // With no left neighbour the predictor is the byte above.
                for (var i = 0; i < bpp; i++)
                    Unsafe.Add(ref d, i) = (byte)(Unsafe.Add(ref r, i) + Unsafe.Add(ref b, i));
                if (bpp == 4 && Vector128.IsHardwareAccelerated)
                {
                    PaethFourChannels(ref r, ref b, ref d, n);
                    break;
                }
                for (var i = bpp; i < n; i++)
                {
                    int left = Unsafe.Add(ref d, i - bpp), above = Unsafe.Add(ref b, i), corner = Unsafe.Add(ref b, i - bpp);
                    // p = left + above - corner; the distances of p to each of the three.
                    var pa = Math.Abs(above - corner);
                    var pb = Math.Abs(left - corner);
                    var pc = Math.Abs(left + above - 2 * corner);
                    var predictor = pa <= pb && pa <= pc ? left : pb <= pc ? above : corner;
                    Unsafe.Add(ref d, i) = (byte)(Unsafe.Add(ref r, i) + predictor);
                }
                break;
            default:
                throw new InvalidDataException($"PNG row filter {filter} does not exist.");
        }
    }

    // Paeth for RGBA rows, one pixel's four channels at a time: each pixel waits on the one to its left, so
    // the gain is in doing the channels together.
    private static void PaethFourChannels(ref byte r, ref byte b, ref byte d, int n)
    {
        var left = Widen(Unsafe.ReadUnaligned<uint>(ref d));
        var corner = Widen(Unsafe.ReadUnaligned<uint>(ref b));
        for (var i = 4; i + 4 <= n; i += 4)
        {
            var above = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref b, i)));
            var pa = Vector128.Abs(above - corner);
            var pb = Vector128.Abs(left - corner);
            var pc = Vector128.Abs(left + above - corner - corner);
            var takeLeft = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
            var takeAbove = Vector128.LessThanOrEqual(pb, pc);
            var predictor = Vector128.ConditionalSelect(takeLeft, left, Vector128.ConditionalSelect(takeAbove, above, corner));
            var value = (Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref r, i))) + predictor) & Vector128.Create((short)0xFF);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref d, i), Vector128.Narrow(value.AsUInt16(), value.AsUInt16()).AsUInt32().ToScalar());
            left = value;
            corner = above;
        }
    }

    private static Vector128<short> Widen(uint fourBytes) => Vector128.WidenLower(Vector128.CreateScalar(fourBytes).AsByte()).AsInt16();
}
