/*
 * Lays out the rules pages, the statistics page and the toasts in each language at the scale of
 * the smallest window, and checks size, word breaks and font size against limits. Languages
 * supplies the cases. Each test stores the language, makes a runtime on that store current and
 * then loads the translations, in that order, before it builds any text. The font library comes
 * from the class fixture, so the cases share one, while runtime and layouts are new for each.
 */
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Progress;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Desktop.Tests;

/// <summary>Every page of the rules, and the statistics page, in every language, fit their boxes whole in the
/// smallest window.</summary>
public sealed class PagesFitTests(BundledFonts fonts) : IClassFixture<BundledFonts>
{
    // The design area (1280x720) scaled into an 800x450 window.
    private const float SmallestScale = 800f / 1280f;

    public static TheoryData<string> Languages()
    {
        // The languages are the column headings of the string table, so a new column becomes a new
        // case by itself. The first column is skipped, and only the first line of the file is
        // read.
        var header = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Resources", "string.tsv")).First().Split('\t');
        var data = new TheoryData<string>();
        foreach (var code in header.Skip(1))
            data.Add(code);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_page_fits_at_800x450(string language)
    {
        // Pins the number of languages, so a column lost from the table fails instead of quietly
        // testing less. Adding a language means raising this number.
        Assert.Equal(14, Languages().Count);
        var prefs = new MemoryPreferences();
        prefs.SetString(Idioma.IDIOMA, language);
        var runtime = new Runtime(prefs, seed: 1);
        runtime.MakeCurrent();
        Idioma.updateTranslations();
        var page = HowToPlay.Open()!;
        // A tick after opening, and another after each Show, lets the page update before its
        // labels are read.
        runtime.Tick(1f / 60f);
        var layouts = new LabelLayouts(fonts.Library);
        for (var i = 0; i < HowToPlay.Pages.Length; i++)
        {
            page.Show(i);
            runtime.Tick(1f / 60f);
            // The label must not show the page's Text entry itself, as it would if that were put
            // on screen untranslated.
            Assert.NotEqual(HowToPlay.Pages[i].Text, page.text!.Text);
            // Hidden and empty labels are left out, since they draw nothing that could overflow.
            foreach (var label in page.Node.GetComponentsInChildren<Label>().Where(l => l.Node.ActiveInHierarchy && l.Text.Length > 0))
            {
                var request = TextLayoutRequest.For(label);
                // The layout is made for the small window, yet its sizes compare directly with the
                // request's box. The 0.01 below absorbs float rounding.
                var layout = layouts.Of(label, SmallestScale)!.Layout;
                var where = $"{language} page {i + 1}, {label.Node.Name}: \"{label.Text}\"";
                Assert.True(layout.BlockHeight <= request.Height + 0.01f, $"{where} is {layout.BlockHeight:0} high in a box of {request.Height:0}");
                Assert.True(layout.MaxWidth <= request.Width + 0.01f, $"{where} is {layout.MaxWidth:0} wide in a box of {request.Width:0}");
                Assert.False(layout.BrokeWords, $"{where} breaks inside a word");
                // Still readable: shrunk at most to 14 design pixels (about 9 window pixels here).
                Assert.True(layout.FontSize >= 14, $"{where} shrank to {layout.FontSize}");
            }
            if (i == 0)
                AssertCardsClear(page, layouts.Of(page.text, SmallestScale)!.Layout.BlockHeight, language);
        }
    }

    // The first page's counting cards sit between the text as it is laid out and the buttons: none of the
    // text runs onto them, and their points stay above the buttons and the page number.
    private static void AssertCardsClear(HowToPlay page, float textHeight, string language)
    {
        var text = WorldRect(page.text!.Node);
        // World units per layout unit, to turn the text height into world space. With a box 400
        // high that covers 4 world units this is 0.01, so text 250 high ends 2.5 below the box's
        // top. This counts on the text starting at the top edge and on y growing upwards.
        var perUnit = text.Height / TextLayoutRequest.For(page.text).Height;
        var textBottom = text.YMax - textHeight * perUnit;
        var parts = page.Cards!.Children.Where(c => c.ActiveInHierarchy).ToList();
        // The highest top edge among the visible cards. Max throws on an empty list, so at least
        // one card must be active.
        var cardsTop = parts.Max(c => WorldRect(c).YMax);
        Assert.True(textBottom > cardsTop, $"{language}: the first page's text ends at {textBottom:0.00}, below the cards' top at {cardsTop:0.00}");
        foreach (var below in new[] { page.Previous!.Node, page.Next!.Node, page.PageNumber!.Node })
        {
            var b = WorldRect(below);
            // Two rectangles overlap when their spans cross on both axes: x spans 0 to 2 and 1 to
            // 3 cross because 2 > 1. The comparison is strict, so edges that only touch pass.
            foreach (var part in parts.Select(c => (c.Name, Rect: WorldRect(c))))
                Assert.False(MathF.Min(part.Rect.XMax, b.XMax) > MathF.Max(part.Rect.X, b.X) && MathF.Min(part.Rect.YMax, b.YMax) > MathF.Max(part.Rect.Y, b.Y),
                    $"{part.Name} {part.Rect} overlaps {below.Name} {b}");
        }
    }

    private static RectF WorldRect(Node n)
    {
        var r = n.LocalRect;
        var a = n.LocalToWorld(new System.Numerics.Vector2(r.X, r.Y));
        var b = n.LocalToWorld(new System.Numerics.Vector2(r.XMax, r.YMax));
        // Min and Abs keep the rectangle upright when a negative scale swaps the corners. Only two
        // opposite corners are mapped, so the result holds for nodes that are not turned at an
        // angle.
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_statistics_page_fits_at_800x450(string language)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(Idioma.IDIOMA, language);
        prefs.SetInt(GamePref.StatKey(GamePref.WIN_MATCHES, 1), 1234);
        // Every bucket gets long numbers, stored before the page opens, so that its labels are
        // tested near their widest. Wins are a third of the matches, a ratio that does not come
        // out even.
        foreach (var bucket in MatchStatistics.Buckets)
        {
            prefs.SetInt(MatchStatistics.Key(bucket, "matches"), 9999);
            prefs.SetInt(MatchStatistics.Key(bucket, "wins"), 3333);
            // 1189881 in all, which is 119 points a match, just under the best of 120 stored
            // below.
            prefs.SetInt(MatchStatistics.Key(bucket, "points"), 9999 * 119);
            prefs.SetInt(MatchStatistics.Key(bucket, "streak"), 88);
            prefs.SetInt(MatchStatistics.Key(bucket, "beststreak"), 888);
            prefs.SetInt(MatchStatistics.Key(bucket, "best"), 120);
            prefs.SetInt(MatchStatistics.Key(bucket, "tricks20"), 99999);
            prefs.SetInt(MatchStatistics.Key(bucket, "helps"), 9999);
        }
        var runtime = new Runtime(prefs, seed: 1);
        runtime.MakeCurrent();
        Idioma.updateTranslations();
        var page = StatisticsPage.Open()!;
        runtime.Tick(1f / 60f);
        var layouts = new LabelLayouts(fonts.Library);
        foreach (var label in page.Node.GetComponentsInChildren<Label>().Where(l => l.Node.ActiveInHierarchy && l.Text.Length > 0))
        {
            var request = TextLayoutRequest.For(label);
            var layout = layouts.Of(label, SmallestScale)!.Layout;
            var where = $"{language}, {label.Node.Parent?.Name}/{label.Node.Name}: \"{label.Text}\"";
            Assert.True(layout.BlockHeight <= request.Height + 0.01f && layout.MaxWidth <= request.Width + 0.01f,
                $"{where} is {layout.MaxWidth:0}x{layout.BlockHeight:0} in a box of {request.Width:0}x{request.Height:0}");
            Assert.False(layout.BrokeWords, $"{where} breaks inside a word");
            // A lower floor than the 14 of the rules pages: 12 design pixels are 7.5 window pixels
            // at this scale.
            Assert.True(layout.FontSize >= 12, $"{where} shrank to {layout.FontSize}");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_toasts_of_refused_moves_fit_at_800x450(string language)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(Idioma.IDIOMA, language);
        var runtime = new Runtime(prefs, seed: 1);
        runtime.MakeCurrent();
        Idioma.updateTranslations();
        var layouts = new LabelLayouts(fonts.Library);
        string[] tags = [MoveAdvice.NotYourTurn, MoveAdvice.DropNowhere, MoveAdvice.ExchangeStockEmpty,
            MoveAdvice.ExchangeTurnedCard, MoveAdvice.ExchangeWrongCard, MoveAdvice.ExchangeNotLeading,
            MoveAdvice.SevenExchanged, "continue_match", "saved_match_dropped"];
        foreach (var tag in tags)
        {
            var toast = Toasts.CanvasToast();
            Toasts.SetText(toast, Idioma.getText(tag));
            var label = toast.Find(Toasts.TextPath)!.GetComponent<Label>()!;
            // Catches a tag with no translation that would appear on the toast as its own name.
            Assert.NotEqual(tag, label.Text);
            var request = TextLayoutRequest.For(label);
            var layout = layouts.Of(label, SmallestScale)!.Layout;
            Assert.True(layout.BlockHeight <= request.Height + 0.01f && layout.MaxWidth <= request.Width + 0.01f,
                $"{language} {tag} \"{label.Text}\" is {layout.MaxWidth:0}x{layout.BlockHeight:0} in {request.Width:0}x{request.Height:0}");
            // The strictest floor of the three tests: 16 design pixels are 10 in the small window.
            Assert.True(layout.FontSize >= 16, $"{language} {tag} \"{label.Text}\" shrank to {layout.FontSize}");
        }
    }
}
