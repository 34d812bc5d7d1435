namespace Baralla.Desktop.Tests;

/// <summary>A card atlas comes to the GPU in bands that go round between the decoder and the uploader: what
/// arrives must be the whole decode to the pixel, every level, and the decoder must wait while every band is
/// out.</summary>
[Collection(HostLogCollection.Name)]
public sealed class PictureStreamTests
{
    // Odd sizes, a last band of one row more, bands of two rows, a single row or column, and a size that is a
    // whole number of bands.
    [Theory]
    [InlineData(37, 129, 8)]
    [InlineData(64, 64, 8)]
    [InlineData(30, 65, 64)]
    [InlineData(5, 1, 2)]
    [InlineData(1, 7, 2)]
    [InlineData(3, 3, 2)]
    public void The_bands_put_together_are_the_whole_decode(int width, int height, int bandRows)
    {
        // Noise seeded from the size, so each case has its own pixels but a failure comes back the
        // same on the next run.
        var pixels = new byte[width * height * 4];
        new Random(width * 1000 + height).NextBytes(pixels);
        var png = PngWriter.Encode(width, height, pixels);

        AssertSameAsWhole(png, new PictureStream(smallerLevels: true, bandRows, bands: 2));
    }

    [Fact]
    public void The_games_spanish_atlas_comes_through_the_bands_as_it_decodes_whole()
    {
        var png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Images", "cards_spanish.png"));

        // Ensures that the loader would really send this atlas through a stream; otherwise the
        // comparison would prove nothing about how the game loads it.
        Assert.True(TextureLoader.Streams("Images/cards_spanish.png", png));
        AssertSameAsWhole(png, new PictureStream(smallerLevels: true));
    }

    [Fact]
    public void The_decoder_waits_while_every_band_is_out_and_goes_on_as_they_come_back()
    {
        var png = PngWriter.Encode(16, 40, new byte[16 * 40 * 4]);
        using var stream = new PictureStream(smallerLevels: false, bandRows: 4, bands: 2);

        var decoding = Task.Run(() => PngFastPath.TryDecode(png, stream));

        Assert.False(decoding.Wait(300));
        var taken = 0;
        while (true)
        {
            // Read before trying: a band put out just before the decoder finished is still counted.
            var finished = decoding.IsCompleted;
            if (stream.TryTake(out var rows))
            {
                Assert.True(++taken <= 10);
                stream.Return(rows);
            }
            else if (finished)
                break;
        }
        Assert.True(decoding.Result);
        stream.Complete();
        Assert.Equal(10, taken);
        Assert.True(stream.Finished);
    }

    [Fact]
    public void Closing_lets_go_of_a_decoder_that_waits_for_a_band()
    {
        var png = PngWriter.Encode(16, 40, new byte[16 * 40 * 4]);
        // One band and nobody to take it: the decoder is certain to be stuck when Dispose comes.
        var stream = new PictureStream(smallerLevels: true, bandRows: 4, bands: 1);
        var decoding = Task.Run(() => PngFastPath.TryDecode(png, stream));
        Assert.False(decoding.Wait(200));

        stream.Dispose();

        // Wait returns false when its time runs out and throws when the task failed, so a decoder
        // still stuck after 10 seconds fails this assertion.
        Assert.ThrowsAny<Exception>(() => decoding.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(decoding.IsCompleted);
    }

    [Fact]
    public void A_card_atlas_damaged_part_way_is_missing_and_logged_once()
    {
        using var resources = new TempFolder();
        using var log = new HostLogCapture();
        Directory.CreateDirectory(resources.File("Images"));
        // A row filter that does not exist, well past the first bands: the decoder finds it on the way.
        var filters = new int[1000];
        // There is one filter entry for each of the 1000 rows, so row 600 alone carries the bad
        // number 9.
        filters[600] = 9;
        File.WriteAllBytes(resources.File("Images/cards_big.png"), PngWriter.EncodeFiltered(1200, 1000, new byte[1200 * 1000 * 4], 4, filters));
        var loader = new TextureLoader(resources.Path);

        loader.Request("Images/cards_big.png");
        var stream = TakeStream(loader, "Images/cards_big.png");
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // The bands must go back here, or the decoder would wait for one and never reach row 600.
        // The deadline turns a hang into a failed assertion below.
        while (!stream.Finished && DateTime.UtcNow < deadline)
        {
            if (stream.TryTake(out var rows))
                stream.Return(rows);
        }
        loader.Finish("Images/cards_big.png", stream);

        Assert.True(stream.Failed);
        // Asking again after the failure must give the remembered answer, with nothing pending and
        // no second log line.
        Assert.Equal(TextureState.Missing, loader.Request("Images/cards_big.png"));
        Assert.Equal(0, loader.Pending);
        Assert.Single(log.Lines, line => line.Contains("cards_big.png", StringComparison.Ordinal));
    }

    /// <summary>
    /// Polls until the loader hands something out, and insists that it is a stream for the expected
    /// path: a streamed picture comes with a null image.
    /// </summary>
    private static PictureStream TakeStream(TextureLoader loader, string path)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (loader.TryTakeDecoded(out var taken, out var image, out var stream))
            {
                Assert.Equal(path, taken);
                Assert.Null(image);
                return Assert.IsType<PictureStream>(stream);
            }
            Thread.Sleep(2);
        }
        throw new TimeoutException("the picture never started");
    }

    // Decodes on a worker while this thread takes the bands as the uploader does, then compares every level.
    private static void AssertSameAsWhole(byte[] png, PictureStream stream)
    {
        using (stream)
        {
            var whole = TextureDecoder.Decode(png, smallerLevels: true);
            var levels = new byte[whole.Levels.Count][];
            for (var level = 0; level < levels.Length; level++)
                levels[level] = new byte[whole.Levels[level].Length];
            // The reader's loop ends on Finished, so Complete has to follow the last band, and it
            // is skipped if the decode assertion throws.
            var decoding = Task.Run(() =>
            {
                Assert.True(PngFastPath.TryDecode(png, stream));
                stream.Complete();
            });
            while (!stream.Finished)
            {
                if (!stream.TryTake(out var rows))
                {
                    // No band may mean that the decoder is still busy or that it died. A worker
                    // that threw never reached Complete, so without this check the loop could spin
                    // for ever.
                    Assert.False(decoding.IsFaulted, decoding.Exception?.ToString());
                    continue;
                }
                // Rows are packed with no padding, 4 bytes a pixel: at width 37 a level 0 row is
                // 148 bytes, and a band whose Top is 8 lands at byte 1184.
                var stride = PixelImage.LevelWidth(whole.Width, rows.Level) * 4;
                Assert.Equal(stride, rows.Width * 4);
                // Copied before Return, because the decoder may fill the same band again once it
                // has it back. The slice keeps to the rows in use, as a last band can be shorter.
                rows.Pixels.AsSpan(0, rows.Length).CopyTo(levels[rows.Level].AsSpan(rows.Top * stride));
                stream.Return(rows);
            }
            // Brings out an exception the worker threw after the loop had stopped looking.
            decoding.Wait();

            Assert.Equal(whole.Levels.Count, stream.LevelCount);
            for (var level = 0; level < levels.Length; level++)
                Assert.True(whole.Levels[level].AsSpan().SequenceEqual(levels[level]), $"level {level} differs");
        }
    }
}
