using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop;

/// <summary>
/// The GPU side of the pictures: uploads what <see cref="TextureLoader"/> decoded, a little each frame, and
/// answers the renderer with a texture, "not yet" or "missing". A picture is asked for the first time a
/// frame shows it, so one that no screen shows (the face set not chosen) is never loaded. Textures are made
/// once and kept.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Uploads per frame: a big atlas with its levels takes a few milliseconds, so they are spread out.</summary>
    public const int UploadsPerFrame = 2;

    private readonly GraphicsDevice _device;
    private readonly TextureLoader _loader;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly List<(string Path, PictureStream Stream, Texture2D Texture)> _streams = [];
    // Textures with no pixel that lets what is under it show through; a stream is one once all its rows were.
    private readonly HashSet<Texture2D> _opaque = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<PictureStream> _seeThroughStreams = new(ReferenceEqualityComparer.Instance);

    public TextureCache(GraphicsDevice device, TextureLoader loader)
    {
        _device = device;
        _loader = loader;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        _opaque.Add(White);
    }

    /// <summary>Whether every pixel of <paramref name="texture"/> is opaque, so that it hides what lies under it.</summary>
    public bool IsOpaque(Texture2D texture) => _opaque.Contains(texture);

    /// <summary>A white pixel for plain rectangles and pictures that are missing.</summary>
    public Texture2D White { get; }

    /// <summary>Pictures asked for that are not on the GPU yet.</summary>
    public int Pending => _loader.Pending;

    /// <summary>The texture of <paramref name="path"/>; null while it loads, <see cref="White"/> when it is missing.</summary>
    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var texture))
            return texture;
        if (_loader.Request(path) != TextureState.Missing)
            return null;
        _textures[path] = White;
        return White;
    }

    /// <summary>Once a frame: uploads what was decoded; returns how many pictures arrived (or failed for good).
    /// With <paramref name="all"/> (before the first whole frame, when there is no play to keep smooth) it
    /// uploads everything that is ready instead of a few.</summary>
    public int Pump(bool all = false)
    {
        var taken = 0;
        while ((all || taken < UploadsPerFrame) && UploadNext())
            taken++;
        taken += PumpStreams();
        // The decoded pixels are garbage once uploaded, but big enough to sit in the large-object heap until
        // the next full collection, which a calm game may never need. Once loading settles, give them back.
        if (taken > 0 && _loader.Pending == 0)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        return taken;
    }

    public void Dispose()
    {
        foreach (var (_, stream, texture) in _streams)
        {
            stream.Dispose();
            texture.Dispose();
        }
        _streams.Clear();
        foreach (var texture in _textures.Values)
        {
            if (!ReferenceEquals(texture, White))
                texture.Dispose();
        }
        _textures.Clear();
        _opaque.Clear();
        White.Dispose();
    }

    // Apart from Pump, so that no slot of Pump's frame still holds the last picture when it collects: the
    // collector takes such a slot for a live reference and would keep a whole atlas of pixels.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private bool UploadNext()
    {
        if (!_loader.TryTakeDecoded(out var path, out var image, out var stream))
            return false;
        if (stream != null)
            _streams.Add((path, stream, new Texture2D(_device, stream.Width, stream.Height, stream.LevelCount > 1, SurfaceFormat.Color)));
        else if (image != null)
            _textures[path] = Upload(image);
        return true;
    }

    // Uploads the bands that came since the last frame; a stream is only shown once all of it is up. Returns
    // how many pictures arrived (or failed for good).
    private int PumpStreams()
    {
        var arrived = 0;
        for (var i = _streams.Count - 1; i >= 0; i--)
        {
            var (path, stream, texture) = _streams[i];
            while (stream.TryTake(out var rows))
            {
                if (!stream.Failed)
                {
                    texture.SetData(rows.Level, new Microsoft.Xna.Framework.Rectangle(0, rows.Top, rows.Width, rows.Rows), rows.Pixels, 0, rows.Length);
                    if (rows.Level == 0 && !AllOpaque(rows.Pixels.AsSpan(0, rows.Length)))
                        _seeThroughStreams.Add(stream);
                }
                stream.Return(rows);
            }
            if (!stream.Finished)
                continue;
            _streams.RemoveAt(i);
            _loader.Finish(path, stream);
            if (stream.Failed)
            {
                texture.Dispose();
                _textures[path] = White;
            }
            else
            {
                _textures[path] = texture;
                if (!_seeThroughStreams.Contains(stream))
                    _opaque.Add(texture);
            }
            _seeThroughStreams.Remove(stream);
            arrived++;
        }
        return arrived;
    }

    private Texture2D Upload(PixelImage image)
    {
        var mipmapped = image.Levels.Count > 1;
        var texture = new Texture2D(_device, image.Width, image.Height, mipmapped, SurfaceFormat.Color);
        var levels = Math.Min(texture.LevelCount, image.Levels.Count);
        for (var level = 0; level < levels; level++)
            texture.SetData(level, null, image.Levels[level], 0, image.Levels[level].Length);
        // The smaller levels are averages of the full one: opaque when it is.
        if (AllOpaque(image.Levels[0]))
            _opaque.Add(texture);
        return texture;
    }

    // RGBA bytes whose every alpha is full.
    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255)
                return false;
        return true;
    }
}
