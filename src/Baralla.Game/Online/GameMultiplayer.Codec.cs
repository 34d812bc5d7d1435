using System.Buffers.Binary;
using Baralla.Rules;

namespace Baralla.Online;

/// <summary>
/// The card on the wire: custom type 204 with an 8-byte body, the suit first and then the number, each a
/// 32-bit big-endian integer. Encoder and decoder share one scratch buffer under its lock, whichever thread
/// the service uses for them.
/// </summary>
public sealed partial class GameMultiplayer
{
    /// <summary>The custom type code of <see cref="Card"/> (0xCC).</summary>
    public const byte CARD_TYPE_CODE = Wire.KnownCustomTypes.Card;

    /// <summary>Length of a card's body.</summary>
    public const int CARD_LENGTH = Wire.KnownCustomTypes.CardLength;

    /// <summary>The codec's scratch buffer, for the whole run.</summary>
    public static readonly byte[] memCard = new byte[CARD_LENGTH];

    /// <summary>Lets cards and arrays of them be call parameters; registering again at every table start is harmless.</summary>
    public static bool RegisterCardType(IMatchClient client) =>
        client.RegisterCustomType(typeof(Card), CARD_TYPE_CODE, SerializeCard, DeserializeCard);

    /// <summary>Writes the card's 8 bytes to <paramref name="outStream"/> and reports the length 8.</summary>
    public static int SerializeCard(Stream outStream, object customobject)
    {
        var card = (Card)customobject;
        lock (memCard)
        {
            BinaryPrimitives.WriteInt32BigEndian(memCard.AsSpan(0, 4), card.pal);
            BinaryPrimitives.WriteInt32BigEndian(memCard.AsSpan(4, 4), card.numero);
            outStream.Write(memCard, 0, CARD_LENGTH);
        }
        return CARD_LENGTH;
    }

    /// <summary>Reads 8 bytes, whatever <paramref name="length"/> says, into a card; any 8 bytes give a card.
    /// A stream that ends sooner throws <see cref="EndOfStreamException"/>.</summary>
    public static object DeserializeCard(Stream inStream, int length)
    {
        var card = new Card();
        lock (memCard)
        {
            inStream.ReadExactly(memCard, 0, CARD_LENGTH);
            card.pal = BinaryPrimitives.ReadInt32BigEndian(memCard.AsSpan(0, 4));
            card.numero = BinaryPrimitives.ReadInt32BigEndian(memCard.AsSpan(4, 4));
        }
        return card;
    }
}
