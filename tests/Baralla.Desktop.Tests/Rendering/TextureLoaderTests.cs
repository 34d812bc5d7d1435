/*
 * Takes TextureLoader through its cycle for pictures that arrive whole: Request starts a decode in
 * the background, TryTakeDecoded hands over the result, and the state then stays Ready or Missing.
 * Each test writes its own PNG files into a temporary folder that serves as the resource root.
 * TakeOne does the polling between the request and the checks.
 */
namespace Baralla.Desktop.Tests;

[Collection(HostLogCollection.Name)]
public sealed class TextureLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's files or log lines.
    /// </summary>
    private readonly TempFolder _resources = new();
    private readonly HostLogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _resources.Dispose();
    }

    [Fact]
    public void ACardPicture_IsDecodedPremultipliedWithItsSmallerLevels()
    {
        Directory.CreateDirectory(_resources.File("Images"));
        var pixels = new byte[256 * 4 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Pure red at alpha 128, which premultiplies to 255 * 128 / 255 = 128. With one colour
            // throughout, averaging must keep it down to the last level.
            pixels[i] = 255;
            pixels[i + 3] = 128;
        }
        File.WriteAllBytes(_resources.File("Images/cards_test.png"), PngWriter.Encode(256, 4, pixels));
        var loader = new TextureLoader(_resources.Path);

        Assert.Equal(TextureState.Loading, loader.Request("Images/cards_test.png"));
        var (path, image) = TakeOne(loader);

        Assert.Equal("Images/cards_test.png", path);
        Assert.NotNull(image);
        Assert.Equal((256, 4), (image.Width, image.Height));
        // A longer side of 256 halves eight times to 1, which gives 9 levels; index 8 is a single
        // pixel of 4 bytes.
        Assert.Equal(9, image.Levels.Count);
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, image.Levels[0][..4]);
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, image.Levels[8]);
        Assert.Equal(TextureState.Ready, loader.StateOf("Images/cards_test.png"));
        Assert.Equal(0, loader.Pending);
    }

    // Only the card faces and backs are drawn well below their size; a big felt or atlas drawn at its own
    // size keeps one level, which is all its filtering needs.
    [Theory]
    [InlineData("Images/cards_spanish.png", 11)]
    [InlineData("Images/back_french.png", 11)]
    [InlineData("Images/table_felt.png", 1)]
    [InlineData("Images/ui.png", 1)]
    [InlineData("icon.png", 1)]
    public void OnlyCardPictures_GetSmallerLevels(string name, int levels)
    {
        Directory.CreateDirectory(_resources.File("Images"));
        // 1024 is 2 to the 10th, so a full chain has 11 levels and cannot be mistaken for the
        // single level of the other pictures.
        File.WriteAllBytes(_resources.File(name), PngWriter.Encode(1024, 8, new byte[1024 * 8 * 4]));
        var loader = new TextureLoader(_resources.Path);

        loader.Request(name);

        Assert.Equal(levels, TakeOne(loader).Image!.Levels.Count);
    }

    [Theory]
    [InlineData("Images/nowhere.png", null)]
    [InlineData("Images/broken.png", "not a png at all")]
    public void AMissingOrBrokenPicture_IsLoggedOnceAndRememberedAsMissing(string path, string? content)
    {
        // A null content leaves the file out altogether; the other case writes text under a .png
        // name.
        Directory.CreateDirectory(_resources.File("Images"));
        if (content != null)
            File.WriteAllText(_resources.File(path), content);
        var loader = new TextureLoader(_resources.Path);

        loader.Request(path);
        var (_, image) = TakeOne(loader);
        // The game asks again each frame, so repeated requests must neither start another decode
        // nor log again. The checks below look for a second result and a second line.
        for (var frame = 0; frame < 10; frame++)
            Assert.Equal(TextureState.Missing, loader.Request(path));

        Assert.Null(image);
        Assert.False(loader.TryTakeDecoded(out _, out _, out _));
        Assert.Single(_log.Lines, line => line.Contains(path));
    }

    /// <summary>
    /// A failed picture is handed out too, with a null image, so callers check Image themselves;
    /// the exception here means that nothing came at all.
    /// </summary>
    private static (string Path, PixelImage? Image) TakeOne(TextureLoader loader)
    {
        // Decoding runs on the thread pool; the main thread only polls, as the game loop does once a frame.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (loader.TryTakeDecoded(out var path, out var image, out _))
                return (path, image);
            Thread.Sleep(5);
        }
        throw new TimeoutException("the picture never finished loading");
    }
}
