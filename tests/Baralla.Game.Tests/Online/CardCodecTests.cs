/*
 * Checks the byte form of a Card, two big-endian 32-bit integers with the suit first, and the
 * frame a payload puts round it. Some tests call the serialize and deserialize functions directly
 * on a MemoryStream; others go through WireWriter and WireReader, which handle a custom type only
 * once it is registered. The static constructor therefore registers the card before the first test
 * runs.
 */
using Baralla.Online;
using Baralla.Online.Wire;
using Baralla.Rules;

namespace Baralla.Game.Tests.Online;

public class CardCodecTests
{
    static CardCodecTests() => CustomTypes.Register(typeof(Card), GameMultiplayer.CARD_TYPE_CODE, GameMultiplayer.SerializeCard, GameMultiplayer.DeserializeCard);

    [Theory]
    [InlineData(2, 7, "00 00 00 02 00 00 00 07")]
    [InlineData(1, 12, "00 00 00 01 00 00 00 0C")]
    [InlineData(4, 1, "00 00 00 04 00 00 00 01")]
    [InlineData(-1, 256, "FF FF FF FF 00 00 01 00")]
    public void A_card_is_its_suit_then_its_number_big_endian(int pal, int numero, string hex)
    {
        using var stream = new MemoryStream();

        var length = GameMultiplayer.SerializeCard(stream, new Card(pal, numero));

        Assert.Equal(8, length);
        // ToHexString gives 16 digits with no gaps; cut into pairs and joined with spaces they
        // match the layout of the inline data.
        Assert.Equal(hex, Convert.ToHexString(stream.ToArray()).Chunk(2).Select(c => new string(c)).Aggregate((a, b) => a + " " + b));
    }

    [Fact]
    public void Eight_zero_bytes_are_the_empty_card_and_the_length_given_is_ignored()
    {
        // Four bytes more than a card needs, so a reader that took the whole stream would stop at
        // 12 and not at 8.
        using var stream = new MemoryStream(new byte[12]);

        var card = (Card)GameMultiplayer.DeserializeCard(stream, 0);

        Assert.True(card.IsEmpty);
        Assert.Equal(8, stream.Position);
    }

    [Fact]
    public void In_a_payload_a_card_is_framed_as_custom_type_204_with_the_length_8()
    {
        var payload = WireWriter.EncodeValue(new Card(3, 11));

        // 0xCC is 204. One marker byte, one code byte, four length bytes and the eight of the card
        // make 14.
        Assert.Equal(new byte[] { (byte)WireTag.Custom, 0xCC, 0, 0, 0, 8, 0, 0, 0, 3, 0, 0, 0, 11 }, payload);
        Assert.Equal(new Card(3, 11), WireReader.DecodeValue(payload));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_card_body_shorter_than_8_bytes_is_a_clear_error(int bodyLength)
    {
        // The length field agrees with the bytes that follow, so the refusal comes from the body
        // being too short for a card and not from a payload cut off.
        byte[] payload = [(byte)WireTag.Custom, 0xCC, 0, 0, 0, (byte)bodyLength, .. new byte[bodyLength]];

        var error = Assert.Throws<WireFormatException>(() => WireReader.DecodeValue(payload));

        Assert.Contains("custom type 204", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Encoding_and_decoding_on_many_threads_at_once_never_mix_two_cards()
    {
        var failures = 0;
        Parallel.For(0, 8, worker =>
        {
            // Each worker has its own number, 1 to 8, so bytes leaking from another thread would
            // show as a different card.
            var card = new Card(worker % 4 + 1, worker + 1);
            for (var i = 0; i < 20_000; i++)
            {
                using var stream = new MemoryStream();
                GameMultiplayer.SerializeCard(stream, card);
                stream.Position = 0;
                if (!card.Equals(GameMultiplayer.DeserializeCard(stream, 8)))
                    Interlocked.Increment(ref failures);
            }
        });

        Assert.Equal(0, failures);
    }

    [Fact]
    public void Registering_the_card_again_is_harmless_and_its_code_cannot_be_taken()
    {
        // The same type under the same code is accepted again; another type under a taken code, or
        // the card under a second code, is refused.
        Assert.True(CustomTypes.Register(typeof(Card), 204, GameMultiplayer.SerializeCard, GameMultiplayer.DeserializeCard));
        Assert.False(CustomTypes.Register(typeof(string[]), 204, (_, _) => 0, (_, _) => ""));
        Assert.False(CustomTypes.Register(typeof(Card), 205, GameMultiplayer.SerializeCard, GameMultiplayer.DeserializeCard));
    }
}
