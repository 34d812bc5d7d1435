/*
 * Sends values through WireWriter and back through WireReader, then gives the reader cut, damaged
 * and handmade bytes. DecodeValue reads one value, DecodeArgs a list of arguments, and Check goes
 * over the same bytes without handing back a value. Bad input must end in a WireFormatException on
 * all three paths, and Check must agree with DecodeArgs on what is bad.
 */
using Baralla.Online.Wire;

namespace Baralla.Game.Tests.Online;

public class WireFormatTests
{
    /// <summary>
    /// In UTF-8 ñ takes two bytes and € and the Thai letters three, so a length counted in
    /// characters would break that string.
    /// </summary>
    public static TheoryData<object?> Values => new()
    {
        null, 0, -1, int.MinValue, long.MaxValue, -0.5, true, false, "", "Sala 1234", "ผู้เล่น ñ €", Array.Empty<byte>(), new byte[] { 0, 255, 7 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Simple_values_come_back_as_sent_with_their_types(object? value)
    {
        var back = WireReader.DecodeValue(WireWriter.EncodeValue(value));

        Assert.Equal(value, back);
        Assert.Equal(value?.GetType(), back?.GetType());
    }

    [Fact]
    public void Arrays_lists_and_maps_nest()
    {
        var value = new Dictionary<string, object?> { ["a"] = new object?[] { 1, "two", null, new List<int> { 3, 4 } }, ["b"] = new Dictionary<int, bool> { [5] = true } };

        // The declared collection types do not survive: a dictionary comes back with object keys
        // and values, and a list as an object array.
        var back = (Dictionary<object, object?>)WireReader.DecodeValue(WireWriter.EncodeValue(value))!;

        Assert.Equal(new object?[] { 1, "two", null, new object?[] { 3, 4 } }, back["a"]);
        Assert.Equal(new Dictionary<object, object?> { [5] = true }, back["b"]);
    }

    [Fact]
    public void Every_cut_of_a_payload_and_every_flipped_byte_gives_a_format_error_or_a_value_but_nothing_else()
    {
        var payload = WireWriter.EncodeArgs([7, true, "text", new object?[] { 1, new byte[] { 9 } }, new Dictionary<string, int> { ["k"] = 1 }]);
        // Covers each proper prefix, from no bytes to all but the last; the array must not end
        // early without an error.
        for (var cut = 0; cut < payload.Length; cut++)
            Assert.Throws<WireFormatException>(() => WireReader.DecodeArgs(payload[..cut]));

        // The fixed seed repeats the same 5000 changes on each run, so a failure can be
        // reproduced.
        var random = new Random(3);
        for (var i = 0; i < 5000; i++)
        {
            // Damage goes into a fresh copy, so one changed byte never adds to another.
            var damaged = (byte[])payload.Clone();
            damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            // The relay's check refuses exactly what the tables' reader refuses.
            Assert.Equal(Refuses(() => WireReader.DecodeArgs(damaged)), Refuses(() => WireReader.Check(damaged, asArgs: true)));
        }
    }

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue; FF FF FF FF reads as -1. The
    /// last row is a map of two entries whose keys are both the integer 1.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 8, 99, 0, 0, 0, 0 }, "unknown custom type code 99")]
    [InlineData(new byte[] { 42 }, "unknown type marker 42")]
    [InlineData(new byte[] { 4, 0, 0, 0, 2, 0xC3, 0x28 }, "not valid UTF-8")]
    [InlineData(new byte[] { 5, 0xFF, 0xFF, 0xFF, 0xFF }, "negative length")]
    [InlineData(new byte[] { 7, 0, 0, 0, 2, 1, 0, 0, 0, 1, 0, 1, 0, 0, 0, 1, 0 }, "appears twice")]
    public void A_malformed_value_names_what_is_wrong(byte[] payload, string expected)
    {
        var error = Assert.Throws<WireFormatException>(() => WireReader.DecodeValue(payload));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_relay_check_passes_a_card_and_refuses_custom_types_no_table_reads()
    {
        byte[] card = [6, 0, 0, 0, 1, 8, KnownCustomTypes.Card, 0, 0, 0, 8, 0, 0, 0, 1, 0, 0, 0, 3];
        byte[] unknownType = [6, 0, 0, 0, 1, 8, 99, 0, 0, 0, 2, 1, 2];
        byte[] shortCard = [6, 0, 0, 0, 1, 8, KnownCustomTypes.Card, 0, 0, 0, 4, 0, 0, 0, 1];
        // Dropping the first five bytes leaves the framed card alone. It serves twice as a key, so
        // equal custom values must count as duplicates too.
        byte[] cardsAsKeys = [6, 0, 0, 0, 1, 7, 0, 0, 0, 2, .. card[5..], 0, .. card[5..], 0];

        // Check reports only by throwing, so returning normally is the pass.
        WireReader.Check(card, asArgs: true);
        Assert.Contains("unknown custom type code 99", Assert.Throws<WireFormatException>(() => WireReader.Check(unknownType, asArgs: true)).Message, StringComparison.Ordinal);
        Assert.Throws<WireFormatException>(() => WireReader.Check(shortCard, asArgs: true));
        Assert.Contains("appears twice", Assert.Throws<WireFormatException>(() => WireReader.Check(cardsAsKeys, asArgs: true)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only a WireFormatException counts as a refusal; another exception goes through and fails the
    /// calling test.
    /// </summary>
    private static bool Refuses(Action read)
    {
        try
        {
            read();
            return false;
        }
        catch (WireFormatException)
        {
            return true;
        }
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused_both_ways()
    {
        object? deep = 1;
        for (var i = 0; i < WireReader.MaxDepth + 2; i++)
            deep = new object?[] { deep };
        Assert.Throws<WireFormatException>(() => WireWriter.EncodeValue(deep));

        var bytes = new List<byte>();
        // Built by hand, since the writer refuses this depth: each five bytes open an array of one
        // element, and the 0 added last is the innermost value.
        for (var i = 0; i < WireReader.MaxDepth + 2; i++)
            bytes.AddRange([6, 0, 0, 0, 1]);
        bytes.Add(0);
        Assert.Throws<WireFormatException>(() => WireReader.DecodeValue([.. bytes]));
    }

    [Fact]
    public void A_type_that_is_not_registered_cannot_be_sent()
    {
        var error = Assert.Throws<WireFormatException>(() => WireWriter.EncodeArgs([new Uri("http://x")]));

        Assert.Contains("Uri", error.Message, StringComparison.Ordinal);
    }
}
