using System.Buffers.Binary;
using Baralla.Online.Wire;
using Baralla.Rules;

namespace Baralla.Server.Referee;

public enum TableMoveKind
{
    Deck,
    Play,
    Exchange,
}

/// <summary>
/// One of the table's three messages as its sender wrote it: the deck with the dealer's starter, a played hand
/// position and whether it leads, or an exchanged hand position. The sender's user id is not in the
/// parameters: the server stamps it on the call and the receiving table hands it in as the last parameter.
/// </summary>
public readonly record struct TableMove(TableMoveKind Kind, int Number, bool Leads, Card[]? Deck)
{
    /// <summary>The move in a call to the table, or null with the reason when the parameters are not what that
    /// message carries. The relay has already checked the framing; this reads the exact shape, nothing more.</summary>
    public static TableMove? Read(string method, byte[] args, out string? problem)
    {
        var reader = new Reader(args);
        problem = null;
        TableMove? move = method switch
        {
            TableMessages.SendDeck when reader.Array(2) && reader.Int(out var starter) && reader.Cards(out var deck)
                => new(TableMoveKind.Deck, starter, false, deck),
            TableMessages.PlayCard when reader.Array(2) && reader.Int(out var pos) && reader.Bool(out var leads)
                => new(TableMoveKind.Play, pos, leads, null),
            TableMessages.ExchangeSeven when reader.Array(1) && reader.Int(out var pos)
                => new(TableMoveKind.Exchange, pos, false, null),
            _ => null,
        };
        if (move == null || !reader.AtEnd)
        {
            problem = method switch
            {
                TableMessages.SendDeck => "a deck is (int starter, Card[] deck)",
                TableMessages.PlayCard => "a play is (int position, bool leads)",
                _ => "an exchange is (int position)",
            };
            return null;
        }
        return move;
    }

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private ReadOnlySpan<byte> _rest = data;

        public readonly bool AtEnd => _rest.IsEmpty;

        public bool Array(int count) => Tag(WireTag.Array) && Int32(out var n) && n == count;

        public bool Int(out int value)
        {
            value = 0;
            return Tag(WireTag.Int) && Int32(out value);
        }

        public bool Bool(out bool value)
        {
            value = false;
            if (_rest.IsEmpty || _rest[0] is not ((byte)WireTag.True or (byte)WireTag.False))
                return false;
            value = _rest[0] == (byte)WireTag.True;
            _rest = _rest[1..];
            return true;
        }

        /// <summary>An array of cards: each custom type 204 with its 8-byte body.</summary>
        public bool Cards(out Card[] cards)
        {
            cards = [];
            if (!Tag(WireTag.Array) || !Int32(out var count) || count < 0 || count > _rest.Length / (6 + KnownCustomTypes.CardLength))
                return false;
            var read = new Card[count];
            for (var i = 0; i < count; i++)
            {
                if (!Tag(WireTag.Custom) || _rest.IsEmpty || _rest[0] != KnownCustomTypes.Card)
                    return false;
                _rest = _rest[1..];
                if (!Int32(out var length) || length != KnownCustomTypes.CardLength || _rest.Length < length)
                    return false;
                read[i] = new Card(BinaryPrimitives.ReadInt32BigEndian(_rest), BinaryPrimitives.ReadInt32BigEndian(_rest[4..]));
                _rest = _rest[length..];
            }
            cards = read;
            return true;
        }

        private bool Tag(WireTag tag)
        {
            if (_rest.IsEmpty || _rest[0] != (byte)tag)
                return false;
            _rest = _rest[1..];
            return true;
        }

        private bool Int32(out int value)
        {
            value = 0;
            if (_rest.Length < 4)
                return false;
            value = BinaryPrimitives.ReadInt32BigEndian(_rest);
            _rest = _rest[4..];
            return true;
        }
    }
}
