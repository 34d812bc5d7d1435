using System.Security.Cryptography;
using Baralla.Online.Wire;

namespace Baralla.Server.Players;

/// <summary>
/// What the server keeps of a player's key: its SHA-256, in hexadecimal. A key is 256 random bits, so a plain
/// hash is as strong as a slow one would be; a stolen database gives no key back.
/// </summary>
public static class PlayerKeyHash
{
    /// <summary>The hash of the key written in <paramref name="text"/>, or null when that is not a key.</summary>
    public static string? Of(string? text) =>
        PlayerKeys.TryParse(text, out var key) ? Convert.ToHexStringLower(SHA256.HashData(key)) : null;
}
