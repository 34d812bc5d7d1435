/*
 * Turns a byte array of tagged, big-endian values into .NET objects, or just checks its framing.
 * DecodeArgs and DecodeValue put a reader over the payload, let ReadValue recurse from the root at
 * depth 0, then demand through ExpectEnd that the cursor stands at the end. Validate walks the
 * same layout with the static Skip, Take and TakeBlock, which pass the position by reference
 * instead of keeping a reader object. The two walks are separate code, so a change to the layout
 * has to be made in ReadValue and in Skip alike. Custom bodies go to decoders looked up in
 * CustomTypes, which must be registered before such a payload is decoded.
 */
using System.Buffers.Binary;
using System.Text;

namespace Baralla.Online.Wire;

/// <summary>
/// Reads values of the wire format. Arrays come back as <c>object?[]</c>, maps as
/// <c>Dictionary&lt;object, object?&gt;</c>, custom types through their registered decoders. Anything that is not a
/// whole, well-formed value throws <see cref="WireFormatException"/>; nothing is read past the payload.
/// </summary>
public sealed class WireReader
{
    /// <summary>Deepest nesting of arrays and maps a payload may have.</summary>
    public const int MaxDepth = 16;

    /// <summary>
    /// Held by reference, not copied, so the payload must not change while it is being decoded.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Index of the next unread byte. It stays between 0 and the payload length because Need is
    /// called before it moves forward.
    /// </summary>
    private int _pos;

    private WireReader(byte[] data) => _data = data;

    /// <summary>The parameters of one remote call: exactly one array value and nothing after it.</summary>
    public static object?[] DecodeArgs(byte[] payload)
    {
        var reader = new WireReader(payload);
        // Peeking leaves the marker in place for ReadValue to consume, and an array marker
        // guarantees that the cast below succeeds. An empty payload throws inside PeekTag.
        if (reader.PeekTag() != WireTag.Array)
            throw new WireFormatException("call parameters must be one array");
        var value = (object?[])reader.ReadValue(0)!;
        reader.ExpectEnd();
        return value;
    }

    /// <summary>One whole value and nothing after it.</summary>
    public static object? DecodeValue(byte[] payload)
    {
        var reader = new WireReader(payload);
        var value = reader.ReadValue(0);
        reader.ExpectEnd();
        return value;
    }

    /// <summary>Checks the framing of a payload without decoding custom bodies, so a relay that knows no custom
    /// types can refuse what no receiver could read. Throws <see cref="WireFormatException"/> when malformed.</summary>
    public static void Validate(byte[] payload, bool asArgs)
    {
        // The length test comes first so that an empty payload is refused here instead of failing
        // on the index. Without asArgs, an empty payload is refused by the first Take in Skip.
        if (asArgs && (payload.Length == 0 || payload[0] != (byte)WireTag.Array))
            throw new WireFormatException("call parameters must be one array");
        // The relay checks every call, so this walk allocates nothing: it only moves past each value.
        var pos = 0;
        Skip(payload, ref pos, 0);
        if (pos != payload.Length)
            throw new WireFormatException($"{payload.Length - pos} bytes follow the value");
    }

    /// <summary>
    /// Moves pos past one value, calling itself for the contents of arrays and maps. A custom body
    /// is stepped over by its length alone, and its code is not looked up.
    /// </summary>
    private static void Skip(byte[] data, ref int pos, int depth)
    {
        // The root is depth 0, so a value at depth 16 is accepted and one at 17 throws. This also
        // bounds the recursion, so a hostile payload cannot exhaust the stack.
        if (depth > MaxDepth)
            throw new WireFormatException($"values are nested deeper than {MaxDepth}");
        var tag = (WireTag)Take(data, ref pos, 1)[0];
        switch (tag)
        {
            case WireTag.Null or WireTag.False or WireTag.True:
                return;
            case WireTag.Int:
                Take(data, ref pos, 4);
                return;
            case WireTag.Long or WireTag.Double:
                Take(data, ref pos, 8);
                return;
            case WireTag.String:
                var text = TakeBlock(data, ref pos, "string");
                if (!System.Text.Unicode.Utf8.IsValid(text))
                    throw new WireFormatException("a string is not valid UTF-8");
                return;
            case WireTag.Bytes:
                TakeBlock(data, ref pos, "byte array");
                return;
            case WireTag.Array or WireTag.Map:
                var what = tag == WireTag.Array ? "array" : "map";
                var count = BinaryPrimitives.ReadInt32BigEndian(Take(data, ref pos, 4));
                if (count < 0 || count > data.Length - pos)
                    throw new WireFormatException($"an {what} announces {count} elements but {data.Length - pos} bytes are left");
                // A map counts pairs, so a count of 3 means 6 values to step over: key, value,
                // key, value and so on.
                var items = tag == WireTag.Map ? count * 2 : count;
                for (var i = 0; i < items; i++)
                    Skip(data, ref pos, depth + 1);
                return;
            case WireTag.Custom:
                var code = Take(data, ref pos, 1)[0];
                TakeBlock(data, ref pos, $"custom type {code}");
                return;
            default:
                throw new WireFormatException($"unknown type marker {(byte)tag} at byte {pos - 1}");
        }
    }

    private static ReadOnlySpan<byte> Take(byte[] data, ref int pos, int bytes, string what = "value")
    {
        // Compares with what is left instead of adding bytes to pos, because a length near the int
        // maximum would overflow the sum and slip through.
        if (data.Length - pos < bytes)
            throw new WireFormatException($"the payload ends inside a {what}: {bytes} bytes needed at byte {pos}, {data.Length - pos} left");
        var span = data.AsSpan(pos, bytes);
        pos += bytes;
        return span;
    }

    private static ReadOnlySpan<byte> TakeBlock(byte[] data, ref int pos, string what)
    {
        var length = BinaryPrimitives.ReadInt32BigEndian(Take(data, ref pos, 4));
        // Must come before Take: a length of -1 would pass its "enough bytes left" test and then
        // fail in AsSpan with a different exception type.
        if (length < 0)
            throw new WireFormatException($"a {what} has the negative length {length}");
        return Take(data, ref pos, length, what);
    }

    private WireTag PeekTag()
    {
        Need(1);
        return (WireTag)_data[_pos];
    }

    private void ExpectEnd()
    {
        if (_pos != _data.Length)
            throw new WireFormatException($"{_data.Length - _pos} bytes follow the value");
    }

    private object? ReadValue(int depth)
    {
        if (depth > MaxDepth)
            throw new WireFormatException($"values are nested deeper than {MaxDepth}");
        Need(1);
        var tag = (WireTag)_data[_pos++];
        switch (tag)
        {
            case WireTag.Null:
                return null;
            case WireTag.Int:
                return ReadInt();
            case WireTag.Long:
                Need(8);
                var l = BinaryPrimitives.ReadInt64BigEndian(_data.AsSpan(_pos, 8));
                _pos += 8;
                return l;
            case WireTag.Double:
                Need(8);
                var d = BinaryPrimitives.ReadDoubleBigEndian(_data.AsSpan(_pos, 8));
                _pos += 8;
                return d;
            case WireTag.False:
                return false;
            case WireTag.True:
                return true;
            case WireTag.String:
                var text = ReadBlock("string");
                try
                {
                    // The second argument makes the decoder throw on invalid bytes. The default
                    // would quietly put replacement characters in the text, and Skip refuses the
                    // same input.
                    return new UTF8Encoding(false, true).GetString(text);
                }
                catch (DecoderFallbackException e)
                {
                    throw new WireFormatException("a string is not valid UTF-8", e);
                }
            case WireTag.Bytes:
                // Copies the bytes, so the caller's array is independent of the payload.
                return ReadBlock("byte array").ToArray();
            case WireTag.Array:
                var count = ReadCount("array");
                var items = new object?[count];
                for (var i = 0; i < count; i++)
                    items[i] = ReadValue(depth + 1);
                return items;
            case WireTag.Map:
                var pairs = ReadCount("map");
                var map = new Dictionary<object, object?>(pairs);
                for (var i = 0; i < pairs; i++)
                {
                    var key = ReadValue(depth + 1) ?? throw new WireFormatException("a map key is null");
                    // These types compare by reference, so two equal keys of such a type would not
                    // be noticed as duplicates.
                    if (key is object?[] or Dictionary<object, object?> or byte[])
                        throw new WireFormatException("a map key must be a simple value");
                    // The value is read before TryAdd runs, since it is an argument. Keys of
                    // different types stay distinct: an int 1 and a long 1 can both be in one map.
                    if (!map.TryAdd(key, ReadValue(depth + 1)))
                        throw new WireFormatException($"the map key '{key}' appears twice");
                }
                return map;
            case WireTag.Custom:
                return ReadCustom();
            default:
                throw new WireFormatException($"unknown type marker {(byte)tag} at byte {_pos - 1}");
        }
    }

    private object? ReadCustom()
    {
        Need(1);
        var code = _data[_pos++];
        var body = ReadBlock($"custom type {code}");
        var decoder = CustomTypes.FindDecoder(code) ?? throw new WireFormatException($"unknown custom type code {code}");
        // ReadBlock has already moved past the body, so its start is found by stepping back: with
        // the cursor at 9 and a 3-byte body, the stream covers bytes 6 to 8. The stream is a
        // read-only window on the payload, and bytes the decoder leaves unread do not shift the
        // next value.
        using var stream = new MemoryStream(_data, _pos - body.Length, body.Length, writable: false);
        try
        {
            // A decoder signals a bad body with one of the exception types caught below. A
            // WireFormatException it throws itself passes through unwrapped.
            return decoder(stream, body.Length);
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or InvalidCastException)
        {
            throw new WireFormatException($"the body of custom type {code} ({body.Length} bytes) could not be read: {e.Message}", e);
        }
    }

    private ReadOnlySpan<byte> ReadBlock(string what)
    {
        var length = ReadInt();
        if (length < 0)
            throw new WireFormatException($"a {what} has the negative length {length}");
        Need(length, what);
        var block = _data.AsSpan(_pos, length);
        _pos += length;
        return block;
    }

    private int ReadCount(string what)
    {
        var count = ReadInt();
        // Every element takes at least one byte, so a count beyond what is left is a lie, not a big value.
        if (count < 0 || count > _data.Length - _pos)
            throw new WireFormatException($"an {what} announces {count} elements but {_data.Length - _pos} bytes are left");
        return count;
    }

    private int ReadInt()
    {
        Need(4);
        var value = BinaryPrimitives.ReadInt32BigEndian(_data.AsSpan(_pos, 4));
        _pos += 4;
        return value;
    }

    /// <summary>
    /// Every fixed-size read and block calls this before touching the data, which turns a truncated
    /// payload into a WireFormatException instead of an index or range error. The bytes argument
    /// must not be negative.
    /// </summary>
    private void Need(int bytes, string what = "value")
    {
        if (_data.Length - _pos < bytes)
            throw new WireFormatException($"the payload ends inside a {what}: {bytes} bytes needed at byte {_pos}, {_data.Length - _pos} left");
    }
}
