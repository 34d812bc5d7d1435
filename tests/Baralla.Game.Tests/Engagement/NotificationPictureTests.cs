/*
 * Checks how a Base64 text becomes a sprite, and how a bad one becomes null with a logged error.
 * The good case encodes a real PNG, converts it and reads the same bytes back through the texture
 * key the sprite carries. The bad cases come from one table, each spoiling a text in a single way.
 * The header helper also feeds the size reader, which is checked on its own.
 */
using System.Buffers.Binary;
using Baralla.Desktop.Tests;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.Game.Tests.Shell;

namespace Baralla.Game.Tests.Engagement;

/// <summary>A notification's picture from its Base64 text, and every way such a text can be wrong.</summary>
public sealed class NotificationPictureTests
{
    /// <summary>
    /// Four zero bytes per pixel are enough, since only the size and the encoded bytes matter to
    /// these tests.
    /// </summary>
    private static byte[] Png(int width, int height) => PngWriter.Encode(width, height, new byte[width * height * 4]);

    // A real small PNG whose header claims another size.
    private static byte[] Claiming(long width, long height)
    {
        // The 8-byte signature and the first chunk's 4-byte length and 4-byte type come before the
        // width, so width sits at byte 16 and height at 20, both big-endian. Nothing else in the
        // file is changed.
        var png = Png(4, 4);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)height);
        return png;
    }

    [Fact]
    public void A_PNG_becomes_a_sprite_of_its_size_whose_texture_the_host_can_read()
    {
        var png = Png(5, 3);

        var sprite = NotificationPicture.Base64ToSprite(Convert.ToBase64String(png));

        Assert.NotNull(sprite);
        Assert.Equal(new RectF(0, 0, 5, 3), sprite.Source);
        Assert.True(RuntimePictures.TryGet(sprite.Texture, out var kept));
        Assert.Equal(png, kept);
        // Equal bytes must give an equal texture key and other bytes a different one, so repeating
        // a picture does not add a second key.
        Assert.Equal(sprite.Texture, NotificationPicture.Base64ToSprite(Convert.ToBase64String(png))!.Texture);
        Assert.NotEqual(sprite.Texture, NotificationPicture.Base64ToSprite(Convert.ToBase64String(Png(3, 5)))!.Texture);
    }

    /// <summary>
    /// The second text of each row only labels the failing assertion; it is not compared with the
    /// log.
    /// </summary>
    public static TheoryData<string, string> BadPictures => new()
    {
        { "not Base64 at all!", "not Base64" },
        { Convert.ToBase64String(Png(2, 2)[..20]), "fewer than 24 bytes" },
        { Convert.ToBase64String(Png(64, 64)[..^30]), "a truncated PNG" },
        { Convert.ToBase64String(Claiming(4096, 4096)), "over 2048 a side" },
        // The low halves read 64 x 4: only the whole header size shows what it is.
        { Convert.ToBase64String(Claiming(65536 + 64, 4)), "over 65535 wide" },
        { Convert.ToBase64String([.. "GIF89a"u8, .. new byte[40]]), "not a PNG" },
        { Convert.ToBase64String([.. Png(2, 2), .. new byte[NotificationPicture.MaxBytes]]), "over 1 MB" },
        { "", "empty" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_text_that_is_no_picture_we_may_show_gives_none_and_says_why(string base64, string what)
    {
        using var log = new LogCapture();

        Assert.True(NotificationPicture.Base64ToSprite(base64) == null, what);

        Assert.Contains(log.Texts, t => t.Contains("ERROR al carregar la imatge: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(200, 100)]
    [InlineData(65536 + 300, 70000)]
    public void GetImageSize_reads_the_low_halves_of_the_header_size(long width, long height)
    {
        // Only 16 bits of each side survive: 65536 + 300 reads as 300, and 70000 as 70000 - 65536
        // = 4464.
        Assert.Equal(((int)(width & 0xFFFF), (int)(height & 0xFFFF)), NotificationPicture.GetImageSize(Claiming(width, height)));
    }
}
