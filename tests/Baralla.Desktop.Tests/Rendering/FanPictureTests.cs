using Baralla.Kit;

namespace Baralla.Desktop.Tests;

/// <summary>The main screen draws its fan from a small picture of its own instead of the deck's atlas; the faces
/// there must be the deck's own, pixel for pixel.</summary>
public sealed class FanPictureTests
{
    // Left to right, as (suit, number): the four 1s and the 12 of coins.
    private static readonly (int Suit, int Number)[] Fan = [(4, 1), (3, 1), (1, 1), (2, 1), (1, 12)];

    [Fact]
    public void EachFaceOfTheFan_IsThatCardOfTheDeck()
    {
        var fan = Decode(Assets.MainScreenFan[0].Texture, out var fanWidth);
        var deck = Decode(Assets.spriteCartes[0].Texture, out var deckWidth);

        Assert.Equal(Fan.Length, Assets.MainScreenFan.Length);
        for (var i = 0; i < Fan.Length; i++)
        {
            var (suit, number) = Fan[i];
            var face = Assets.MainScreenFan[i].Source;
            var card = Assets.spriteCartes[(suit - 1) * 12 + number - 1].Source;
            Assert.Equal((card.Width, card.Height), (face.Width, face.Height));
            for (var y = 0; y < (int)face.Height; y++)
            {
                var fanRow = fan.AsSpan((((int)face.Y + y) * fanWidth + (int)face.X) * 4, (int)face.Width * 4);
                var deckRow = deck.AsSpan((((int)card.Y + y) * deckWidth + (int)card.X) * 4, (int)card.Width * 4);
                Assert.True(fanRow.SequenceEqual(deckRow), $"face {i} of the fan differs from card {suit}-{number} in row {y}");
            }
        }
    }

    private static byte[] Decode(string texture, out int width)
    {
        var png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", texture));
        Assert.True(PngFastPath.TryDecode(png, out var rgba, out width, out _), texture);
        return rgba;
    }
}
