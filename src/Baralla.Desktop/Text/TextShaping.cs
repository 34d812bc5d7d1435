namespace Baralla.Desktop;

/// <summary>Whether text is shaped by HarfBuzz. It is unless its native library fails to load, which is
/// reported once; the game then draws text glyph by glyph, with Thai marks unstacked but nothing lost.</summary>
public static class TextShaping
{
    private static bool _disabled;

    public static bool Available => !_disabled;

    internal static void Disable(Exception e)
    {
        if (_disabled)
            return;
        _disabled = true;
        HostLog.Warn($"Text shaping is off: the HarfBuzz library could not be loaded ({e.GetType().Name}: {e.Message}).");
    }
}
