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

    public static string New()
    {
        var bytes = new byte[Bytes];
        if (!OperatingSystem.IsLinux() || !TryReadKernelRandom(bytes))
            RandomNumberGenerator.Fill(bytes);
        return Base64Url.EncodeToString(bytes);
    }

    // On Linux the cryptographic generator is OpenSSL's, whose library is a few megabytes of the game's
    // memory from then on; the kernel's generator, which seeds it, is as good for one key.
    private static bool TryReadKernelRandom(Span<byte> into)
    {
        try
        {
            using var random = File.OpenHandle("/dev/urandom", FileMode.Open, FileAccess.Read);
            var filled = 0;
            while (filled < into.Length)
            {
                var n = RandomAccess.Read(random, into[filled..], 0);
                if (n <= 0)
                    return false;
                filled += n;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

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
