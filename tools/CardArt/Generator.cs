/*
 * Lists the assets to generate as pairs of a display name and a write action, so a caller can
 * report, select or run each one. Enumerating renders and writes nothing; the work happens when an
 * action is invoked. Most image actions render a bitmap and pass it to Save, which writes and
 * disposes it. The font action must run before those that draw card faces, because it sets the
 * static typeface they share.
 */
using CardArt.Cards;
using CardArt.Common;
using CardArt.Flags;
using CardArt.Fonts;
using CardArt.Icon;
using CardArt.Maker;
using CardArt.Sound;
using CardArt.Table;
using CardArt.Ui;
using SkiaSharp;

namespace CardArt;

/// <summary>Every file the generator writes, as ordered named steps under the Resources directory.</summary>
internal static class Generator
{
    public static IEnumerable<(string Name, Action Write)> Steps(string resources)
    {
        var images = Path.Combine(resources, "Images");
        var fonts = Path.Combine(resources, "Fonts");
        var sounds = Path.Combine(resources, "Sounds");

        // Fonts come first: the card indices are rendered with the bundled copy.
        yield return ("Fonts/*.ttf", () =>
        {
            // Refresh skips fonts the system lacks, so a copy already in the fonts directory is
            // enough; with neither, Load throws and the typeface stays unchanged.
            FontBundle.Refresh(fonts);
            CardStyle.IndexTypeface = FontBundle.Load(fonts, "NotoSans-Bold.ttf");
        });
        yield return ("Images/cards_spanish.png", () => Save(Decks.RenderSpanish(), images, "cards_spanish.png"));
        yield return ("Images/fan_spanish.png", () => Save(Decks.RenderSpanishFan(), images, "fan_spanish.png"));
        yield return ("Images/cards_french.png", () => Save(Decks.RenderFrench(), images, "cards_french.png"));
        yield return ("Images/cards_french_four.png", () => Save(Decks.RenderFrenchFourColour(), images, "cards_french_four.png"));
        yield return ("Images/back_spanish.png", () => Save(Backs.RenderSpanish(), images, "back_spanish.png"));
        yield return ("Images/back_french.png", () => Save(Backs.RenderFrench(), images, "back_french.png"));
        yield return ("Images/card_shadow.png", () => Save(TableArt.RenderShadow(), images, "card_shadow.png"));
        yield return ("Images/table_felt.png", () => Save(TableArt.RenderFelt(), images, "table_felt.png"));
        // The icon cuts its two cards from a freshly rendered Spanish deck, so it too depends on
        // the font step.
        yield return ("Images/icon.png", () => Save(AppIcon.Render(AppIcon.LargeSize), images, "icon.png"));
        yield return ("Images/icon.bmp", () =>
        {
            // SaveBmp leaves its bitmap alive, unlike Save, so this step disposes it itself.
            using var small = AppIcon.Render(AppIcon.WindowSize);
            AppIcon.SaveBmp(small, Path.Combine(images, "icon.bmp"));
        });
        yield return ("Images/ui.png + ui.json", () => UiSheet.Build().Save(Path.Combine(images, "ui.png"), Path.Combine(images, "ui.json")));
        yield return ("Images/flags.png + flags.json", () => FlagSheet.Save(Path.Combine(images, "flags.png"), Path.Combine(images, "flags.json")));
        foreach (var (file, make) in SoundBank.All)
        {
            yield return ($"Sounds/{file}", () => WavFile.Write(Path.Combine(sounds, file), make()));
        }
    }

    /// <summary>The pictures of the server's sample data folder: the notifications' and the more-games list's.</summary>
    public static IEnumerable<(string Name, Action Write)> ServerDataSteps(string data)
    {
        var pictures = Path.Combine(data, "pictures");
        var games = Path.Combine(data, "more-games", "img");
        foreach (var (file, render) in MakerArt.All)
        {
            yield return ($"pictures/{file}", () => Save(render(), pictures, file));
            // Every picture except news.png goes to both folders. It is rendered again for the
            // second because Save has disposed the first bitmap.
            if (file != "news.png")
                yield return ($"more-games/img/{file}", () => Save(render(), games, file));
        }
    }

    /// <summary>
    /// Takes ownership of the bitmap and disposes it even if writing fails, so callers must pass
    /// one nobody else uses.
    /// </summary>
    private static void Save(SKBitmap bitmap, string directory, string file)
    {
        using (bitmap)
        {
            Raster.SavePng(bitmap, Path.Combine(directory, file));
        }
    }
}
