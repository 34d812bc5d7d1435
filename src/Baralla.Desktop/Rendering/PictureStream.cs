using System.Collections.Concurrent;

namespace Baralla.Desktop;

/// <summary>
/// A big picture on its way to the GPU in bands of rows: the decoder fills a band, the main thread uploads it
/// and hands the band back to be filled again. A few bands go round, so neither side ever holds the whole
/// picture, and the decoder waits while they are all full. Levels below the first are made band by band as the
/// rows come and handed over once the first level is done.
/// </summary>
public sealed class PictureStream(bool smallerLevels, int bandRows = PictureStream.DefaultBandRows, int bands = PictureStream.DefaultBands)
    : IPixelRows, IDisposable
{
    /// <summary>Even, so that each band halves into whole rows of the next level.</summary>
    public const int DefaultBandRows = 64;

    public const int DefaultBands = 3;

    private readonly int _bandRows = Math.Max(2, bandRows & ~1);
    private readonly BlockingCollection<byte[]> _free = new();
    private readonly ConcurrentQueue<PixelRows> _filled = new();
    private readonly CancellationTokenSource _cancel = new();
    private byte[]? _current;
    private int _currentTop;
    private int _currentRows;
    private byte[]? _nextLevel;
    private volatile bool _finished;
    private volatile bool _failed;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int LevelCount { get; private set; }

    /// <summary>True once the size is known and bands may come.</summary>
    public bool Started { get; private set; }

    /// <summary>Every band was handed over and taken.</summary>
    public bool Finished => _finished && _filled.IsEmpty;

    /// <summary>The decoder gave up part way; what came is to be thrown away.</summary>
    public bool Failed => _failed;

    /// <summary>Called on the decoder's thread once the size is known.</summary>
    public Action<PictureStream>? OnStarted { get; set; }

    public void Begin(int width, int height)
    {
        if (Started)
            throw new InvalidOperationException("A picture on its way begins once.");
        (Width, Height, Started) = (width, height, true);
        LevelCount = smallerLevels ? PixelImage.FullChainLength(width, height) : 1;
        for (var i = 0; i < bands; i++)
            _free.Add(new byte[width * Math.Min(_bandRows + 1, height) * 4]);
        if (LevelCount > 1)
            _nextLevel = new byte[PixelImage.LevelWidth(width, 1) * PixelImage.LevelWidth(height, 1) * 4];
        OnStarted?.Invoke(this);
    }

    /// <summary>Decoder's thread: waits for a free band when all of them are on their way.</summary>
    public void Row(int y, ReadOnlySpan<byte> rgba)
    {
        var stride = Width * 4;
        if (_current == null)
        {
            _current = _free.Take(_cancel.Token);
            (_currentTop, _currentRows) = (y, 0);
        }
        var target = _current.AsSpan(_currentRows * stride, stride);
        rgba[..stride].CopyTo(target);
        PixelOps.Premultiply(target);
        _currentRows++;
        // A band may take one row more than usual, so that no band of one lone row is left at the bottom.
        var left = Height - (y + 1);
        if (left == 0 || (_currentRows >= _bandRows && left != 1))
            EndBand();
    }

    /// <summary>Decoder's thread, after the last row: the smaller levels follow.</summary>
    public void Complete()
    {
        if (_nextLevel != null)
        {
            var (level, width, height, pixels) = (1, PixelImage.LevelWidth(Width, 1), PixelImage.LevelWidth(Height, 1), _nextLevel);
            while (true)
            {
                _filled.Enqueue(new PixelRows(level, 0, width, height, pixels, Returned: false));
                if (width == 1 && height == 1)
                    break;
                pixels = PixelOps.HalfSize(pixels, width, height, out width, out height);
                level++;
            }
            _nextLevel = null;
        }
        _finished = true;
    }

    /// <summary>Decoder's thread: the picture turned out damaged.</summary>
    public void Fail()
    {
        _failed = true;
        _finished = true;
    }

    /// <summary>Main thread: the next band to upload, if one is ready.</summary>
    public bool TryTake(out PixelRows rows) => _filled.TryDequeue(out rows);

    /// <summary>Main thread: a band that is on the GPU goes back to the decoder.</summary>
    public void Return(PixelRows rows)
    {
        if (rows.Returned && !_free.IsAddingCompleted)
            _free.Add(rows.Pixels);
    }

    /// <summary>Stops a decoder that waits for a band (the game is closing).</summary>
    public void Dispose()
    {
        _cancel.Cancel();
        _free.CompleteAdding();
    }

    private void EndBand()
    {
        var band = _current!;
        if (_nextLevel != null)
        {
            var halfStride = PixelImage.LevelWidth(Width, 1) * 4;
            PixelOps.HalfSize(band.AsSpan(0, _currentRows * Width * 4), Width, _currentRows, _nextLevel.AsSpan(_currentTop / 2 * halfStride));
        }
        _filled.Enqueue(new PixelRows(0, _currentTop, Width, _currentRows, band, Returned: true));
        _current = null;
    }
}

/// <summary>Rows of one level of a picture: premultiplied RGBA, <see cref="Rows"/> rows from <see cref="Top"/>.
/// <see cref="Returned"/> bands go back to their stream once uploaded.</summary>
public readonly record struct PixelRows(int Level, int Top, int Width, int Rows, byte[] Pixels, bool Returned)
{
    public int Length => Width * Rows * 4;
}
