using System.Collections.Concurrent;
using System.Globalization;

namespace Baralla.Engine;

/// <summary>
/// Pictures the game makes while it runs (one received from the network), kept as PNG bytes under a texture
/// name of their own, which the host reads here instead of from a file. The same bytes always get the same
/// name, so a host that keeps its textures by name stays right. Names are numbered rather than hashed: a
/// cryptographic hash would load the TLS library's code into the game for a picture or two, and a number
/// given to bytes compared whole can never name two pictures alike.
/// </summary>
public static class RuntimePictures
{
    public const string Prefix = "runtime:";

    private static readonly ConcurrentDictionary<string, byte[]> Pictures = new(StringComparer.Ordinal);
    private static readonly List<(string Name, byte[] Png)> Named = [];

    /// <summary>Keeps <paramref name="png"/> and gives the texture name to put in a sprite.</summary>
    public static string Add(byte[] png)
    {
        lock (Named)
        {
            // A game makes a handful of pictures, so a look through them all costs nothing.
            foreach (var (name, kept) in Named)
            {
                if (kept.AsSpan().SequenceEqual(png))
                    return name;
            }
            var added = Prefix + Named.Count.ToString(CultureInfo.InvariantCulture);
            var copy = png.ToArray();
            Named.Add((added, copy));
            Pictures[added] = copy;
            return added;
        }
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
