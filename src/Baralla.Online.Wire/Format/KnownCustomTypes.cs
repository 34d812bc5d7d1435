namespace Baralla.Online.Wire;

/// <summary>
/// The custom types the game's tables decode, each with the body its encoder always writes. The relay
/// decodes none of them, so it checks them by these shapes: a code no table knows, or a body of another
/// size, is a payload no receiver could read.
/// </summary>
public static class KnownCustomTypes
{
    /// <summary>A card: its suit and then its number, each a 32-bit big-endian integer.</summary>
    public const byte Card = 204;

    public const int CardLength = 8;

    /// <summary>Throws <see cref="WireFormatException"/> unless <paramref name="body"/> is a body of a known type.</summary>
    public static void Check(byte code, ReadOnlySpan<byte> body)
    {
        if (code != Card)
            throw new WireFormatException($"unknown custom type code {code}");
        if (body.Length != CardLength)
            throw new WireFormatException($"a card has {body.Length} bytes, not {CardLength}");
    }
}
