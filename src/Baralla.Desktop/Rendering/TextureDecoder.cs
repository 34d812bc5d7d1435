using StbImageSharp;

namespace Baralla.Desktop;

/// <summary>Turns PNG bytes into a <see cref="PixelImage"/> (premultiplied, with its smaller levels for big pictures).</summary>
public static class TextureDecoder
{
    /// <summary>Pictures at least this big on one side get smaller levels: the card atlases are drawn at about
    /// half size and would shimmer without them, while small interface pieces are drawn at their own size.</summary>
    public const int MipmapFromSize = 256;

    public static PixelImage Decode(byte[] png)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        var pixels = image.Data;
        PixelOps.Premultiply(pixels);
        IReadOnlyList<byte[]> levels = Math.Max(image.Width, image.Height) >= MipmapFromSize
            ? PixelOps.MipChain(pixels, image.Width, image.Height)
            : [pixels];
        return new PixelImage(image.Width, image.Height, levels);
    }
}
