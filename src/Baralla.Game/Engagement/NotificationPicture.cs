using Baralla.Diagnostics;
using Baralla.Engine;
using StbImageSharp;

namespace Baralla.Engagement;

/// <summary>
/// The picture of a notification: a PNG that travels and is stored as Base64 text. Only a real PNG of at
/// most <see cref="MaxBytes"/> bytes and <see cref="MaxSide"/> pixels a side that decodes completely is
/// kept or shown, so a broken or hostile file can neither crash the game nor make it allocate without bound.
/// Decoding the largest such picture takes several frames, so the game does it off the main thread
/// (<see cref="Base64ToSpriteLater"/>, <see cref="CheckLater"/>) and hears the result between frames.
/// </summary>
public static class NotificationPicture
{
    public const int MaxBytes = 1024 * 1024;
    public const int MaxSide = 2048;

    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Base64 of MaxBytes bytes, with its padding.
    private const int MaxBase64Length = (MaxBytes + 2) / 3 * 4;

    private static int s_pending;

    /// <summary>Pictures being decoded whose result has not reached the main thread yet, in every game of the process.</summary>
    internal static int Pending => Volatile.Read(ref s_pending);

    /// <summary>A sprite of the whole picture, centred, from its Base64 text; null (and a log line) when the text
    /// is not Base64 or not a picture that may be shown.</summary>
    public static Sprite? Base64ToSprite(string base64)
    {
        var (sprite, problem) = ToSprite(base64);
        if (problem != null)
            Logs.warn("ERROR al carregar la imatge: " + problem);
        return sprite;
    }

    /// <summary>As <see cref="Base64ToSprite"/>, decoding on a worker; <paramref name="done"/> runs through
    /// <paramref name="dispatcher"/>.</summary>
    public static void Base64ToSpriteLater(string base64, MainThreadDispatcher dispatcher, Action<Sprite?> done) =>
        Later(() => ToSprite(base64), dispatcher, result =>
        {
            if (result.Problem != null)
                Logs.warn("ERROR al carregar la imatge: " + result.Problem);
            done(result.Sprite);
        });

    /// <summary>Why <paramref name="png"/> may not be kept as a notification picture, or null when it may;
    /// checked on a worker, answered through <paramref name="dispatcher"/>.</summary>
    public static void CheckLater(byte[] png, MainThreadDispatcher dispatcher, Action<string?> done) =>
        Later(() => Problem(png), dispatcher, done);

    /// <summary>Width and height from bytes 18-19 and 22-23, each the low half of a PNG header's size.</summary>
    public static (int Width, int Height) GetImageSize(byte[] data)
    {
        if (data.Length < 24)
            throw new FormatException($"{data.Length} bytes are too few for a picture");
        return (ReadInt(data, 18), ReadInt(data, 22));
    }

    /// <summary>Two bytes as an unsigned number, the first the most significant.</summary>
    public static int ReadInt(byte[] data, int offset) => data[offset] * 256 + data[offset + 1];

    /// <summary>Why <paramref name="data"/> may not be kept as a notification picture, or null when it may.</summary>
    public static string? Problem(byte[] data)
    {
        try
        {
            Decode(data);
            return null;
        }
        catch (Exception e) when (IsBadPicture(e))
        {
            return e.Message;
        }
    }

    private static (Sprite? Sprite, string? Problem) ToSprite(string base64)
    {
        try
        {
            if (base64.Length > MaxBase64Length)
                throw new FormatException($"the text of {base64.Length} characters is over the {MaxBytes} bytes a picture may have");
            var data = Convert.FromBase64String(base64);
            var (width, height) = GetImageSize(data);
            // Within the bounds the low halves are the whole size.
            Decode(data);
            return (new Sprite("notification_picture", RuntimePictures.Add(data), new RectF(0, 0, width, height)), null);
        }
        catch (Exception e) when (IsBadPicture(e))
        {
            return (null, e.Message);
        }
    }

    private static void Later<T>(Func<T> work, MainThreadDispatcher dispatcher, Action<T> done)
    {
        Interlocked.Increment(ref s_pending);
        _ = Task.Run(work).ContinueWith(task => dispatcher.Post(() =>
        {
            Interlocked.Decrement(ref s_pending);
            done(task.Result);
        }), TaskScheduler.Default);
    }

    // Checks the bounds on the header's full 32-bit size before any pixel is decoded, then decodes everything.
    private static void Decode(byte[] data)
    {
        if (data.Length > MaxBytes)
            throw new FormatException($"{data.Length} bytes are over the {MaxBytes} a picture may have");
        if (data.Length < 24 || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new FormatException("the data is not a PNG file");
        var width = ReadInt32(data, 16);
        var height = ReadInt32(data, 20);
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            throw new FormatException($"a picture of {width}x{height} is over the {MaxSide} pixels a side it may have");
        try
        {
            ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (!IsBadPicture(e))
        {
            // The decoder reports damaged data in several ways; to the game they all mean "no picture".
            throw new FormatException("the PNG does not decode: " + e.Message, e);
        }
    }

    private static bool IsBadPicture(Exception e) => e is FormatException or InvalidOperationException or ArgumentException or IndexOutOfRangeException;

    private static long ReadInt32(byte[] data, int offset) =>
        (long)data[offset] << 24 | (long)data[offset + 1] << 16 | (long)data[offset + 2] << 8 | data[offset + 3];
}
