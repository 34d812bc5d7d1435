using System.Collections.Concurrent;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>
/// Reads and decodes pictures on worker threads, so a frame never waits for the disk or the PNG decoder.
/// A path is asked for once; its result comes back through <see cref="TryTakeDecoded"/> on the main thread.
/// A picture that is missing or broken is logged once and remembered as missing.
/// </summary>
public sealed class TextureLoader(string resourcesFolder)
{
    private readonly ConcurrentQueue<(string Path, PixelImage? Image)> _done = new();
    private readonly Dictionary<string, TextureState> _states = new(StringComparer.Ordinal);
    private int _inFlight;

    public string ResourcesFolder { get; } = resourcesFolder;

    /// <summary>Pictures asked for whose decoding has not been taken yet.</summary>
    public int Pending => Volatile.Read(ref _inFlight) + _done.Count;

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
            _done.Enqueue((path, DecodeOrNull(path, full)));
            Interlocked.Decrement(ref _inFlight);
        });
        return TextureState.Loading;
    }

    /// <summary>Takes one decoded picture (or one that failed, with a null image); main thread only.</summary>
    public bool TryTakeDecoded(out string path, out PixelImage? image)
    {
        if (!_done.TryDequeue(out var item))
        {
            path = "";
            image = null;
            return false;
        }
        (path, image) = item;
        _states[path] = image == null ? TextureState.Missing : TextureState.Ready;
        return true;
    }

    private PixelImage? DecodeOrNull(string path, string full)
    {
        try
        {
            // A picture made while the game runs has no file; its bytes are kept in memory.
            var png = RuntimePictures.TryGet(path, out var made) ? made : File.ReadAllBytes(full);
            return TextureDecoder.Decode(png, TextureDecoder.WantsSmallerLevels(path));
        }
        catch (Exception e)
        {
            // Any failure, from a missing file to a damaged PNG, leaves a plain rectangle, never a crash.
            HostLog.Warn($"The picture '{path}' could not be loaded ({e.GetType().Name}: {e.Message}); it is drawn as a plain rectangle.");
            return null;
        }
    }
}

public enum TextureState { Unknown, Loading, Ready, Missing }
