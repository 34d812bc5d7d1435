namespace Baralla.Desktop.Tests;

[Collection(HostLogCollection.Name)]
public sealed class TextureLoaderTests : IDisposable
{
    private readonly TempFolder _resources = new();
    private readonly HostLogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _resources.Dispose();
    }

    [Fact]
    public void APicture_IsDecodedPremultipliedWithItsSmallerLevels()
    {
        Directory.CreateDirectory(_resources.File("Images"));
        var pixels = new byte[256 * 4 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 3] = 128;
        }
        File.WriteAllBytes(_resources.File("Images/atlas.png"), PngWriter.Encode(256, 4, pixels));
        var loader = new TextureLoader(_resources.Path);

        Assert.Equal(TextureState.Loading, loader.Request("Images/atlas.png"));
        var (path, image) = TakeOne(loader);

        Assert.Equal("Images/atlas.png", path);
        Assert.NotNull(image);
        Assert.Equal((256, 4), (image.Width, image.Height));
        Assert.Equal(9, image.Levels.Count);
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, image.Levels[0][..4]);
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, image.Levels[8]);
        Assert.Equal(TextureState.Ready, loader.StateOf("Images/atlas.png"));
        Assert.Equal(0, loader.Pending);
    }

    [Fact]
    public void ASmallPicture_KeepsOneLevel()
    {
        File.WriteAllBytes(_resources.File("icon.png"), PngWriter.Encode(8, 8, new byte[8 * 8 * 4]));
        var loader = new TextureLoader(_resources.Path);

        loader.Request("icon.png");

        Assert.Single(TakeOne(loader).Image!.Levels);
    }

    [Theory]
    [InlineData("Images/nowhere.png", null)]
    [InlineData("Images/broken.png", "not a png at all")]
    public void AMissingOrBrokenPicture_IsLoggedOnceAndRememberedAsMissing(string path, string? content)
    {
        Directory.CreateDirectory(_resources.File("Images"));
        if (content != null)
            File.WriteAllText(_resources.File(path), content);
        var loader = new TextureLoader(_resources.Path);

        loader.Request(path);
        var (_, image) = TakeOne(loader);
        for (var frame = 0; frame < 10; frame++)
            Assert.Equal(TextureState.Missing, loader.Request(path));

        Assert.Null(image);
        Assert.False(loader.TryTakeDecoded(out _, out _));
        Assert.Single(_log.Lines, line => line.Contains(path));
    }

    [Fact]
    public void RequestAll_StartsEveryPictureOfAFolderOnce()
    {
        Directory.CreateDirectory(_resources.File("Images"));
        foreach (var name in new[] { "a.png", "b.png" })
            File.WriteAllBytes(_resources.File("Images/" + name), PngWriter.Encode(2, 2, new byte[16]));
        File.WriteAllText(_resources.File("Images/ui.json"), "{}");
        var loader = new TextureLoader(_resources.Path);

        loader.RequestAll("Images");
        loader.RequestAll("Images");
        var taken = new[] { TakeOne(loader).Path, TakeOne(loader).Path };

        Assert.Equal(["Images/a.png", "Images/b.png"], taken.Order());
        Assert.Equal(0, loader.Pending);
    }

    private static (string Path, PixelImage? Image) TakeOne(TextureLoader loader)
    {
        // Decoding runs on the thread pool; the main thread only polls, as the game loop does once a frame.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (loader.TryTakeDecoded(out var path, out var image))
                return (path, image);
            Thread.Sleep(5);
        }
        throw new TimeoutException("the picture never finished loading");
    }
}
