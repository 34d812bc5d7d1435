using System.Collections.Concurrent;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>
/// Reads and decodes pictures on worker threads, so a frame never waits for the disk or the PNG decoder.
/// A path is asked for once; its result comes back through <see cref="TryTakeDecoded"/> on the main thread,
/// whole, or for a card atlas as a <see cref="PictureStream"/> of bands that the uploader takes as they come
/// and reports back through <see cref="Finish"/>. A picture that is missing or broken is logged once and
/// remembered as missing.
/// </summary>
public sealed class TextureLoader(string resourcesFolder)
{
    private readonly ConcurrentQueue<(string Path, PixelImage? Image, PictureStream? Stream)> _done = new();
    private readonly Dictionary<string, TextureState> _states = new(StringComparer.Ordinal);
    private int _inFlight;
    private int _streaming;

    public string ResourcesFolder { get; } = resourcesFolder;

    /// <summary>Pictures asked for that are not all taken yet (a stream counts until it is finished).</summary>
    public int Pending => Volatile.Read(ref _inFlight) + _done.Count + _streaming;

    /// <summary>Decoded size from which a card picture comes in bands: a whole decoded copy of a card atlas
    /// beside the one on the GPU shows in the game's peak memory.</summary>
    public const int StreamFromBytes = 4 << 20;

    /// <summary>Whether a picture comes in bands rather than whole.</summary>
    public static bool Streams(string path, byte[] png) =>
        TextureDecoder.WantsSmallerLevels(path) && PngFastPath.TryReadSize(png, out var width, out var height)
        && (long)width * height * 4 >= StreamFromBytes;

    public TextureState StateOf(string path) => _states.GetValueOrDefault(path, TextureState.Unknown);

    /// <summary>Starts loading <paramref name="path"/> (relative to the resources folder) unless it was asked for before.</summary>
    public TextureState Request(string path)
    {
        if (_states.TryGetValue(path, out var state))
            return state;
        _states[path] = TextureState.Loading;
        Interlocked.Increment(ref _inFlight);
        var full = Path.Combine(ResourcesFolder, path);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            // Queued before the count drops, so Pending never reads zero while a result is on its way.
            var image = StreamOrDecode(path, full);
            if (image != StreamedAway)
                _done.Enqueue((path, image, null));
            Interlocked.Decrement(ref _inFlight);
        });
        return TextureState.Loading;
    }

    /// <summary>Takes one decoded picture (or one that failed, with a null image), or a picture on its way in
    /// bands; main thread only. A taken stream stays pending until <see cref="Finish"/>.</summary>
    public bool TryTakeDecoded(out string path, out PixelImage? image, out PictureStream? stream)
    {
        if (!_done.TryDequeue(out var item))
        {
            (path, image, stream) = ("", null, null);
            return false;
        }
        (path, image, stream) = item;
        if (stream != null)
            _streaming++;
        else
            _states[path] = image == null ? TextureState.Missing : TextureState.Ready;
        return true;
    }

    /// <summary>The uploader is done with a stream it took: all its bands are on the GPU, or it failed.</summary>
    public void Finish(string path, PictureStream stream)
    {
        _streaming--;
        _states[path] = stream.Failed ? TextureState.Missing : TextureState.Ready;
        if (stream.Failed)
            HostLog.Warn($"The picture '{path}' could not be loaded (it is damaged); it is drawn as a plain rectangle.");
        stream.Dispose();
    }

    // Marks a picture that went to the main thread as a stream rather than whole.
    private static readonly PixelImage StreamedAway = new(0, 0, []);

    private PixelImage? StreamOrDecode(string path, string full)
    {
        byte[] png;
        try
        {
            // A picture made while the game runs has no file; its bytes are kept in memory.
            png = RuntimePictures.TryGet(path, out var made) ? made : File.ReadAllBytes(full);
        }
        catch (Exception e)
        {
            return Unloadable(path, e);
        }
        if (!Streams(path, png))
            return DecodeOrNull(path, png);
        var stream = new PictureStream(smallerLevels: true)
        {
            // The main thread takes the stream as soon as its size is known, and uploads bands as they come.
            OnStarted = s => _done.Enqueue((path, null, s)),
        };
        try
        {
            if (PngFastPath.TryDecode(png, stream))
            {
                stream.Complete();
                return StreamedAway;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or InvalidOperationException)
        {
            // The game closed while the stream waited for a band.
        }
        if (stream.Started)
        {
            stream.Fail();
            return StreamedAway;
        }
        // Not the common kind of PNG: the general decoder has it whole.
        return DecodeOrNull(path, png);
    }

    private static PixelImage? DecodeOrNull(string path, byte[] png)
    {
        try
        {
            return TextureDecoder.Decode(png, TextureDecoder.WantsSmallerLevels(path));
        }
        catch (Exception e)
        {
            return Unloadable(path, e);
        }
    }

    // Any failure, from a missing file to a damaged PNG, leaves a plain rectangle, never a crash.
    private static PixelImage? Unloadable(string path, Exception e)
    {
        HostLog.Warn($"The picture '{path}' could not be loaded ({e.GetType().Name}: {e.Message}); it is drawn as a plain rectangle.");
        return null;
    }
}

public enum TextureState { Unknown, Loading, Ready, Missing }
