/*
 * Turns an object graph into bytes by recursing over it: each value is a tag byte followed by its
 * payload, appended to one MemoryStream. EncodeArgs starts with an array and EncodeValue with any
 * single value; both then go through Write, which picks the tag from the runtime type and calls
 * itself, directly or through WriteArray, for nested values. Types without a case of their own go
 * to an encoder looked up in CustomTypes. A failure throws WireFormatException, so the caller gets
 * no partial result.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Text;

namespace Baralla.Online.Wire;

/// <summary>Writes values in the wire format: null, int, long, double, bool, string, byte arrays, arrays and
/// lists of values, maps, and the registered custom types.</summary>
public static class WireWriter
{
    /// <summary>The parameters of one remote call, as one array value.</summary>
    public static byte[] EncodeArgs(IReadOnlyList<object?> args)
    {
        using var stream = new MemoryStream();
        WriteArray(stream, args.Count, args, 0);
        return stream.ToArray();
    }

    /// <summary>One value on its own, as a property value travels.</summary>
    public static byte[] EncodeValue(object? value)
    {
        using var stream = new MemoryStream();
        Write(stream, value, 0);
        return stream.ToArray();
    }

    private static void Write(MemoryStream s, object? value, int depth)
    {
        // The outermost value has depth 0 and a value at exactly MaxDepth is still written.
        // Without this check a list that contains itself would recurse until the stack overflows,
        // which cannot be caught.
        if (depth > WireReader.MaxDepth)
            throw new WireFormatException($"values are nested deeper than {WireReader.MaxDepth}");
        switch (value)
        {
            case null:
                s.WriteByte((byte)WireTag.Null);
                break;
            case int i:
                s.WriteByte((byte)WireTag.Int);
                WriteInt(s, i);
                break;
            case long l:
                s.WriteByte((byte)WireTag.Long);
                Span<byte> eight = stackalloc byte[8];
                BinaryPrimitives.WriteInt64BigEndian(eight, l);
                s.Write(eight);
                break;
            case double d:
                s.WriteByte((byte)WireTag.Double);
                Span<byte> bits = stackalloc byte[8];
                BinaryPrimitives.WriteDoubleBigEndian(bits, d);
                s.Write(bits);
                break;
            case bool b:
                s.WriteByte((byte)(b ? WireTag.True : WireTag.False));
                break;
            case string text:
                s.WriteByte((byte)WireTag.String);
                var utf8 = Encoding.UTF8.GetBytes(text);
                WriteInt(s, utf8.Length);
                s.Write(utf8);
                break;
            // Must stay above the IList case: a byte[] is also an IList and would otherwise be
            // written item by item as an array.
            case byte[] bytes:
                s.WriteByte((byte)WireTag.Bytes);
                WriteInt(s, bytes.Length);
                s.Write(bytes);
                break;
            case IDictionary map:
                s.WriteByte((byte)WireTag.Map);
                WriteInt(s, map.Count);
                foreach (DictionaryEntry entry in map)
                {
                    Write(s, entry.Key, depth + 1);
                    Write(s, entry.Value, depth + 1);
                }
                break;
            case IList list:
                WriteArray(s, list.Count, list, depth);
                break;
            default:
                WriteCustom(s, value, depth);
                break;
        }
    }

    private static void WriteArray(MemoryStream s, int count, IEnumerable items, int depth)
    {
        s.WriteByte((byte)WireTag.Array);
        WriteInt(s, count);
        foreach (var item in items)
            Write(s, item, depth + 1);
    }

    private static void WriteCustom(MemoryStream s, object value, int depth)
    {
        if (!CustomTypes.TryGetEncoder(value.GetType(), out var code, out var encoder))
            throw new WireFormatException($"{value.GetType().Name} is not a type the wire format carries; register it first");
        s.WriteByte((byte)WireTag.Custom);
        s.WriteByte(code);
        // The body's length is unknown until the encoder has run, so a zero holds its place. For a
        // custom value at the start of the stream, lengthAt is 2 and bodyAt is 6; a 12-byte body
        // ends at 18, then 12 is written at 2 and the position returns to 18 for the next value.
        var lengthAt = s.Position;
        WriteInt(s, 0);
        var bodyAt = s.Position;
        var reported = encoder(s, value);
        var written = (int)(s.Position - bodyAt);
        // The length sent is measured from the stream; an encoder whose own count differs is
        // refused.
        if (reported != written)
            throw new WireFormatException($"the encoder of custom type {code} reported {reported} bytes but wrote {written}");
        var end = s.Position;
        s.Position = lengthAt;
        WriteInt(s, written);
        s.Position = end;
    }

    /// <summary>
    /// Most significant byte first, so 258 becomes 0, 0, 1, 2.
    /// </summary>
    private static void WriteInt(MemoryStream s, int value)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, value);
        s.Write(four);
    }
}
