/*
 * Checks that RuntimePictures keeps encoded bytes under a name derived from their content, and
 * that TextureLoader accepts that name like a file path. Loading is asynchronous: Request starts
 * it and TryTakeDecoded is polled until the image arrives.
 */
using Baralla.Engine;

namespace Baralla.Desktop.Tests;

/// <summary>A picture the game made while running (one from the network) loads like a bundled one, from memory.</summary>
public sealed class RuntimePictureTests
{
    [Fact]
    public void A_picture_made_at_run_time_is_decoded_from_its_bytes_without_a_file()
    {
        var pixels = new byte[3 * 2 * 4];
        pixels[0] = 200;
        pixels[3] = 255;
        var texture = RuntimePictures.Add(PngWriter.Encode(3, 2, pixels));
        // This folder is not expected to exist, so the picture can only come from memory.
        var loader = new TextureLoader(Path.Combine(Path.GetTempPath(), "no-resources-here"));

        loader.Request(texture);

        var deadline = DateTime.UtcNow.AddSeconds(30);
        PixelImage? image = null;
        while (DateTime.UtcNow < deadline && !loader.TryTakeDecoded(out _, out image, out _))
            Thread.Sleep(5);
        Assert.NotNull(image);
        Assert.Equal((3, 2), (image.Width, image.Height));
        // Only the red and alpha bytes of the first pixel were set, so RGBA order gives 200, 0, 0,
        // 255.
        Assert.Equal(new byte[] { 200, 0, 0, 255 }, image.Levels[0][..4]);
        Assert.Equal(TextureState.Ready, loader.StateOf(texture));
    }

    [Fact]
    public void The_same_bytes_get_the_same_name_and_other_bytes_of_the_same_length_another()
    {
        var first = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 };
        var same = first.ToArray();
        var other = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 10 };

        var name = RuntimePictures.Add(first);
        // Changing the caller's array after Add must not reach the stored picture: TryGet still
        // has to return 1 to 9.
        first[0] = 99;

        Assert.Equal(name, RuntimePictures.Add(same));
        Assert.NotEqual(name, RuntimePictures.Add(other));
        Assert.True(RuntimePictures.TryGet(name, out var kept));
        Assert.Equal(same, kept);
    }
}
