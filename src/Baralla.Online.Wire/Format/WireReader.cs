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

    // The relay's check: custom types by their known shapes instead of registered decoders.
    private bool _check;

    private WireReader(byte[] data) => _data = data;

    /// <summary>The parameters of one remote call: exactly one array value and nothing after it.</summary>
    public static object?[] DecodeArgs(byte[] payload)
    {
        var reader = new WireReader(payload);
        if (reader.PeekTag() != WireTag.Array)
            throw new WireFormatException("call parameters must be one array");
        var value = (object?[])reader.ReadValue(0, build: true)!;
        reader.ExpectEnd();
        return value;
    }

    /// <summary>One whole value and nothing after it.</summary>
    public static object? DecodeValue(byte[] payload)
    {
        var reader = new WireReader(payload);
        var value = reader.ReadValue(0, build: true);
        reader.ExpectEnd();
        return value;
    }

    /// <summary>
    /// Reads a payload exactly as a receiver would, building only the map keys it must compare, so a relay that
    /// decodes nothing refuses what no receiver could read: bad framing, strings that are not UTF-8, null,
    /// compound or repeated map keys, and custom types that are not <see cref="KnownCustomTypes"/> or whose
    /// body is not the right size. Throws <see cref="WireFormatException"/> when the payload is refused.
    /// </summary>
    public static void Check(byte[] payload, bool asArgs)
    {
        var reader = new WireReader(payload) { _check = true };
        if (asArgs && reader.PeekTag() != WireTag.Array)
            throw new WireFormatException("call parameters must be one array");
        reader.ReadValue(0, build: false);
        reader.ExpectEnd();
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

    /// <summary>One value; built only when <paramref name="build"/> is set, though checked as fully either way.</summary>
    private object? ReadValue(int depth, bool build)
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
                var i = ReadInt();
                return build ? i : null;
            case WireTag.Long:
                Need(8);
                var l = BinaryPrimitives.ReadInt64BigEndian(_data.AsSpan(_pos, 8));
                _pos += 8;
                return build ? l : null;
            case WireTag.Double:
                Need(8);
                var d = BinaryPrimitives.ReadDoubleBigEndian(_data.AsSpan(_pos, 8));
                _pos += 8;
                return build ? d : null;
            case WireTag.False:
                return build ? false : null;
            case WireTag.True:
                return build ? true : null;
            case WireTag.String:
                var text = ReadBlock("string");
                if (!build)
                {
                    if (!System.Text.Unicode.Utf8.IsValid(text))
                        throw new WireFormatException("a string is not valid UTF-8");
                    return null;
                }
                try
                {
                    return new UTF8Encoding(false, true).GetString(text);
                }
                catch (DecoderFallbackException e)
                {
                    throw new WireFormatException("a string is not valid UTF-8", e);
                }
            case WireTag.Bytes:
                var bytes = ReadBlock("byte array");
                return build ? bytes.ToArray() : null;
            case WireTag.Array:
                var count = ReadCount("array");
                var items = build ? new object?[count] : null;
                for (var n = 0; n < count; n++)
                {
                    var item = ReadValue(depth + 1, build);
                    if (items != null)
                        items[n] = item;
                }
                return items;
            case WireTag.Map:
                var pairs = ReadCount("map");
                var map = new Dictionary<object, object?>(pairs);
                for (var n = 0; n < pairs; n++)
                {
                    // Keys are built even by the check: a repeated key is only seen by comparing them.
                    var keyAt = _pos;
                    var key = ReadValue(depth + 1, build: true) ?? throw new WireFormatException("a map key is null");
                    if (key is object?[] or Dictionary<object, object?> or byte[])
                        throw new WireFormatException("a map key must be a simple value");
                    if (!map.TryAdd(key, ReadValue(depth + 1, build)))
                        throw new WireFormatException($"the map key at byte {keyAt} appears twice");
                }
                return build ? map : null;
            case WireTag.Custom:
                return ReadCustom(build);
            default:
                throw new WireFormatException($"unknown type marker {(byte)tag} at byte {_pos - 1}");
        }
    }

    private object? ReadCustom(bool build)
    {
        Need(1);
        var code = _data[_pos++];
        var body = ReadBlock("custom type", code);
        if (_check)
        {
            KnownCustomTypes.Check(code, body);
            // Stands in for the decoded value as a map key: equal bodies are equal values. The relay checks
            // every card of every call, so nothing is made for a value that is not a key.
            return build ? new CheckedCustom(code, Convert.ToHexString(body)) : null;
        }
        var decoder = CustomTypes.FindDecoder(code) ?? throw new WireFormatException($"unknown custom type code {code}");
        using var stream = new MemoryStream(_data, _pos - body.Length, body.Length, writable: false);
        try
        {
            return decoder(stream, body.Length);
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or InvalidCastException)
        {
            throw new WireFormatException($"the body of custom type {code} ({body.Length} bytes) could not be read: {e.Message}", e);
        }
    }

    private sealed record CheckedCustom(byte Code, string Body);

    /// <param name="code">The custom type's code, named in <paramref name="what"/>'s place in an error; -1 for none.</param>
    private ReadOnlySpan<byte> ReadBlock(string what, int code = -1)
    {
        var length = ReadInt();
        if (length < 0)
            throw new WireFormatException($"a {Named(what, code)} has the negative length {length}");
        if (_data.Length - _pos < length)
            Need(length, Named(what, code));
        var block = _data.AsSpan(_pos, length);
        _pos += length;
        return block;
    }

    private static string Named(string what, int code) => code < 0 ? what : $"{what} {code}";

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
