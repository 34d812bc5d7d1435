using System.Buffers.Text;
using System.Security.Cryptography;

namespace Baralla.Online.Wire;

/// <summary>
/// A player's key: 256 random bits that the game makes once and keeps in its store, written as 43 characters
/// of URL-safe base 64. It is the player's only proof of who it is, so it travels only to the server, which
/// keeps nothing but its hash.
/// </summary>
public static class PlayerKeys
{
    public const int Bytes = 32;

    /// <summary>The scheme of the Authorization header that carries a key to the game-services API.</summary>
    public const string Scheme = "Bearer";

    public static string New() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(Bytes));

    /// <summary>True when <paramref name="text"/> is a key: exactly 256 bits in URL-safe base 64.</summary>
    public static bool TryParse(string? text, out byte[] key)
    {
        key = [];
        if (text is not { Length: 43 })
            return false;
        var bytes = new byte[Bytes];
        if (Base64Url.DecodeFromChars(text, bytes, out var read, out var written) != System.Buffers.OperationStatus.Done
            || read != text.Length || written != Bytes)
            return false;
        key = bytes;
        return true;
    }
}
