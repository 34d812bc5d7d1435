using StbImageSharp;

namespace Baralla.Desktop;

/// <summary>Turns PNG bytes into a <see cref="PixelImage"/> (premultiplied, with its smaller levels for card pictures).</summary>
public static class TextureDecoder
{
    /// <summary>Whether a picture gets smaller levels: the card faces and backs are drawn well below their
    /// own size and would shimmer without them. Everything else (the felt, the interface and flag atlases)
    /// is drawn at about its own size, where levels only cost memory, upload time and filtering.</summary>
    public static bool WantsSmallerLevels(string path)
    {
        var name = Path.GetFileName(path);
        return name.StartsWith("cards_", StringComparison.Ordinal) || name.StartsWith("back_", StringComparison.Ordinal);
    }

    public static PixelImage Decode(byte[] png, bool smallerLevels)
    {
        if (!PngFastPath.TryDecode(png, out var pixels, out var width, out var height))
        {
            var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            (pixels, width, height) = (image.Data, image.Width, image.Height);
        }
        PixelOps.Premultiply(pixels);
        IReadOnlyList<byte[]> levels = smallerLevels ? PixelOps.MipChain(pixels, width, height) : [pixels];
        return new PixelImage(width, height, levels);
    }
}
