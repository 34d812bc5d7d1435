namespace Baralla.Desktop.Tests;

/// <summary>The game's own fonts, loaded once for every test that shapes or rasterises real text.</summary>
public sealed class BundledFonts : IDisposable
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");

    public FontLibrary Library { get; } = new(Folder);

    public FontStack Regular => Library.Get(bold: false)!;

    public void Dispose() => Library.Dispose();
}
