namespace Baralla.Desktop;

/// <summary>Where a decoder puts a picture as it goes: its size first, then each RGBA row, top to bottom.</summary>
public interface IPixelRows
{
    void Begin(int width, int height);

    /// <summary>Row <paramref name="y"/>; the span is only valid during the call.</summary>
    void Row(int y, ReadOnlySpan<byte> rgba);
}
