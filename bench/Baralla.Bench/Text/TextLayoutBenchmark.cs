using Baralla.Desktop;
using BenchmarkDotNet.Attributes;
using FontStashSharp;

namespace Baralla.Bench.Text;

/// <summary>
/// Laying out every text of the translation table in English, Russian and Thai as labels of the game's
/// usual size (wrapped into 300 pixels, shrunk to fit two lines): with the shaping renderer, from nothing
/// and with its shaped lines kept, against measuring with the unshaped renderer the game had before.
/// </summary>
[MemoryDiagnoser]
public class TextLayoutBenchmark
{
    private readonly List<TextLayoutRequest> _requests = [];
    private FontLibrary _fonts = null!;
    private FontMeasurer _shaped = null!;
    private UnshapedMeasurer _unshaped = null!;

    [GlobalSetup]
    public void Setup()
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        var table = File.ReadAllLines(Path.Combine(resources, "string.tsv"));
        var header = table[0].Split('\t');
        foreach (var language in new[] { "en", "ru", "th" })
        {
            var column = Array.IndexOf(header, language);
            foreach (var line in table.Skip(1))
            {
                var fields = line.Split('\t');
                if (fields.Length > column)
                    _requests.Add(new TextLayoutRequest(fields[column].Replace("<br>", "\n"), 26, false, 300, 70, true, true, 14, 1));
            }
        }
        _fonts = new FontLibrary(Path.Combine(resources, "Fonts"));
        _shaped = new FontMeasurer(_fonts);
        _unshaped = new UnshapedMeasurer(Path.Combine(resources, "Fonts"));
        _ = WordBreaker.Default;
        Shaped();
    }

    [GlobalCleanup]
    public void Cleanup() => _fonts.Dispose();

    [Benchmark(Baseline = true)]
    public int Unshaped() => LayAll(_unshaped);

    [Benchmark]
    public int ShapedFromNothing()
    {
        _fonts.Shaper.Clear();
        return LayAll(_shaped);
    }

    [Benchmark]
    public int Shaped() => LayAll(_shaped);

    private int LayAll(ITextMeasurer measurer)
    {
        var lines = 0;
        foreach (var request in _requests)
            lines += TextLayout.Build(request, measurer).Lines.Count;
        return lines;
    }

    /// <summary>Widths as the game measured them before it shaped text.</summary>
    private sealed class UnshapedMeasurer : ITextMeasurer
    {
        private readonly FontSystem _system = new(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024, PremultiplyAlpha = true });

        public UnshapedMeasurer(string fonts)
        {
            _system.AddFont(File.ReadAllBytes(Path.Combine(fonts, "NotoSans-Regular.ttf")));
            _system.AddFont(File.ReadAllBytes(Path.Combine(fonts, "NotoSansThai-Regular.ttf")));
        }

        public float Width(string text, float size, bool bold) => text.Length == 0 ? 0 : _system.GetFont(Math.Max(1, (int)MathF.Round(size))).MeasureString(text).X;

        public float LineHeight(float size, bool bold) => _system.GetFont(Math.Max(1, (int)MathF.Round(size))).LineHeight;
    }
}
