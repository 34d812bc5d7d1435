using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Baralla.Engine;

/// <summary>
/// Pictures the game makes while it runs (one received from the network), kept as PNG bytes under a texture
/// name of their own, which the host reads here instead of from a file. The name is taken from the bytes,
/// so the same picture always gets the same name and a host that keeps its textures by name stays right.
/// </summary>
public static class RuntimePictures
{
    public const string Prefix = "runtime:";

    private static readonly ConcurrentDictionary<string, byte[]> Pictures = new(StringComparer.Ordinal);

    /// <summary>Keeps <paramref name="png"/> and gives the texture name to put in a sprite.</summary>
    public static string Add(byte[] png)
    {
        var name = Prefix + Convert.ToHexStringLower(SHA256.HashData(png));
        Pictures.TryAdd(name, png);
        return name;
    }

    /// <summary>The PNG bytes behind a texture name made by <see cref="Add"/>.</summary>
    public static bool TryGet(string texture, out byte[] png)
    {
        if (texture.StartsWith(Prefix, StringComparison.Ordinal) && Pictures.TryGetValue(texture, out var bytes))
        {
            png = bytes;
            return true;
        }
        png = [];
        return false;
    }
}
