namespace Baralla.Online.Wire;

/// <summary>Writes one value of a custom type to <paramref name="outStream"/> and reports how many bytes it wrote.</summary>
public delegate int CustomEncoder(Stream outStream, object customobject);

/// <summary>Reads one value of a custom type from <paramref name="inStream"/>, which holds exactly the body
/// that was framed with it; <paramref name="length"/> is the length the sender announced.</summary>
public delegate object CustomDecoder(Stream inStream, int length);

/// <summary>
/// The custom value types that call parameters and property values may carry, each under one code byte.
/// Registering the same type under the same code again changes nothing; a code already taken by another
/// type, or a type already under another code, is refused.
/// </summary>
public static class CustomTypes
{
    private sealed record Entry(Type Type, byte Code, CustomEncoder Encode, CustomDecoder Decode);

    private static readonly Lock Gate = new();
    private static readonly Dictionary<Type, Entry> ByType = [];
    private static readonly Dictionary<byte, Entry> ByCode = [];

    /// <summary>True when <paramref name="type"/> now travels under <paramref name="code"/>.</summary>
    public static bool Register(Type type, byte code, CustomEncoder encoder, CustomDecoder decoder)
    {
        lock (Gate)
        {
            if (ByCode.TryGetValue(code, out var taken))
                return taken.Type == type;
            if (ByType.ContainsKey(type))
                return false;
            var entry = new Entry(type, code, encoder, decoder);
            ByType[type] = entry;
            ByCode[code] = entry;
            return true;
        }
    }

    internal static bool TryGetEncoder(Type type, out byte code, out CustomEncoder encoder)
    {
        lock (Gate)
        {
            if (ByType.TryGetValue(type, out var entry))
            {
                code = entry.Code;
                encoder = entry.Encode;
                return true;
            }
        }
        code = 0;
        encoder = null!;
        return false;
    }

    internal static CustomDecoder? FindDecoder(byte code)
    {
        lock (Gate)
            return ByCode.TryGetValue(code, out var entry) ? entry.Decode : null;
    }
}
