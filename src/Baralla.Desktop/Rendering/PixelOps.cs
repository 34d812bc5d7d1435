namespace Baralla.Desktop;

/// <summary>The work done on pictures before they reach the GPU.</summary>
public static class PixelOps
{
    /// <summary>Multiplies colour by alpha in place, so that blending and filtering never bleed the colour of
    /// transparent pixels into the edges of cards and glyphs.</summary>
    public static void Premultiply(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255)
                continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>The next smaller level: each pixel the average of the 2x2 block above it (an odd last row or
    /// column is folded into its neighbour's block, so nothing at the edge is lost).</summary>
    public static byte[] HalfSize(ReadOnlySpan<byte> src, int width, int height, out int newWidth, out int newHeight)
    {
        newWidth = Math.Max(1, width >> 1);
        newHeight = Math.Max(1, height >> 1);
        var dst = new byte[newWidth * newHeight * 4];
        HalfSize(src, width, height, dst);
        return dst;
    }

    /// <summary>The same into <paramref name="dst"/>, which holds at least the smaller level's pixels. Rows
    /// halved in bands of an even number of rows (the last band of an odd height keeping its last three) come
    /// out as the whole level would.</summary>
    public static void HalfSize(ReadOnlySpan<byte> src, int width, int height, Span<byte> dst)
    {
        var newWidth = Math.Max(1, width >> 1);
        var newHeight = Math.Max(1, height >> 1);
        for (var y = 0; y < newHeight; y++)
        {
            var y0 = Math.Min(y * 2, height - 1);
            var y1 = y == newHeight - 1 ? height - 1 : Math.Min(y0 + 1, height - 1);
            for (var x = 0; x < newWidth; x++)
            {
                var x0 = Math.Min(x * 2, width - 1);
                var x1 = x == newWidth - 1 ? width - 1 : Math.Min(x0 + 1, width - 1);
                var o = (y * newWidth + x) * 4;
                if (x1 == x0 + 1 && y1 == y0 + 1)
                {
                    // The usual whole 2x2 block, without the general loop's bookkeeping.
                    var top = (y0 * width + x0) * 4;
                    var bottom = (y1 * width + x0) * 4;
                    for (var c = 0; c < 4; c++)
                        dst[o + c] = (byte)((src[top + c] + src[top + 4 + c] + src[bottom + c] + src[bottom + 4 + c] + 2) / 4);
                    continue;
                }
                for (var c = 0; c < 4; c++)
                {
                    var sum = 0;
                    var count = 0;
                    for (var yy = y0; yy <= y1; yy++)
                    {
                        for (var xx = x0; xx <= x1; xx++)
                        {
                            sum += src[(yy * width + xx) * 4 + c];
                            count++;
                        }
                    }
                    dst[o + c] = (byte)((sum + count / 2) / count);
                }
            }
        }
    }

    /// <summary>The full chain of levels below <paramref name="rgba"/>, itself first.</summary>
    public static List<byte[]> MipChain(byte[] rgba, int width, int height)
    {
        var levels = new List<byte[]> { rgba };
        var (w, h, current) = (width, height, rgba);
        while (w > 1 || h > 1)
        {
            current = HalfSize(current, w, h, out w, out h);
            levels.Add(current);
        }
        return levels;
    }
}
