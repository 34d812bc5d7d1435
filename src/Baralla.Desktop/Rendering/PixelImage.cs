namespace Baralla.Desktop;

/// <summary>A decoded picture ready for the GPU: premultiplied RGBA bytes, the full size first and then, when
/// asked for, every smaller level down to 1x1 (each level half the one before, rounded down, at least 1).</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, IReadOnlyList<byte[]> levels)
    {
        Width = width;
        Height = height;
        Levels = levels;
    }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<byte[]> Levels { get; }

    public static int LevelWidth(int width, int level) => Math.Max(1, width >> level);

    /// <summary>Number of levels of a full chain for this size, as the GPU counts them.</summary>
    public static int FullChainLength(int width, int height)
    {
        var n = 1;
        for (var size = Math.Max(width, height); size > 1; size >>= 1)
            n++;
        return n;
    }
}
