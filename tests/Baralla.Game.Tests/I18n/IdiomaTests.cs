/*
 * Exercises the lookup of translated texts: which table column a language code selects, how raw
 * fields turn into shown texts, and what a lookup returns when text, column or table is missing.
 * Each test that looks texts up opens a TranslationGame, which swaps the static table reader for
 * an in-memory text and starts a runtime on an empty store. The language is then either written to
 * the store or saved through Idioma, and getText loads the table if nothing has been loaded yet.
 * Disposing the game restores the reader, so the using declaration matters for whatever runs next.
 */
using System.Globalization;
using Baralla.Diagnostics;
using Baralla.I18n;

namespace Baralla.Game.Tests.I18n;

public sealed class IdiomaTests
{
    /// <summary>
    /// Each row is one edge case: a blank text, a tag with spaces around it, a row with no Spanish
    /// field, an empty line and a repeated tag.
    /// </summary>
    private static readonly string Fixture = TranslationGame.Tsv(
        "tag|en|es",
        "hello|Hello|Hola",
        "two|Two<br>words|Dos<br>palabras",
        "blank|   |   ",
        "  spaced  |Spaced|Espaciado",
        "short|Short",
        "",
        "twice|First|Primero",
        "twice|Second|Segundo");

    [Theory]
    [InlineData("ES", "hello", "Hola")]          // codes compare without case
    [InlineData("es", "spaced", "Espaciado")]    // the tag field is trimmed
    [InlineData("es", "two", "Dos\npalabras")]   // <br> is a line break
    [InlineData("es", "twice", "Segundo")]       // a later line wins
    [InlineData("es", "short", "short")]         // no field for the column: nothing set
    [InlineData("es", "blank", "blank")]         // blank text counts as missing
    [InlineData("es", "absent<br>", "absent\n")] // a missing tag comes back as itself, breaks included
    [InlineData("ca", "hello", "Hello")]         // a language without a column reads column 1
    [InlineData("ca", "short", "Short")]
    public void Lookup_reads_the_column_of_the_stored_language(string stored, string tag, string expected)
    {
        using var game = new TranslationGame(Fixture);
        // Writing straight to the store bypasses saveIdioma, so the lookup itself has to read the
        // stored code and load the matching column.
        game.Preferences.SetString(Idioma.IDIOMA, stored);

        Assert.Equal(expected, Idioma.getText(tag));
    }

    [Fact]
    public void Texts_are_kept_as_written_and_upper_cased_on_request()
    {
        // The spaces around the German text are deliberate: tags are trimmed on loading, but texts
        // must not be.
        using var game = new TranslationGame(TranslationGame.Tsv("tag|en|de", "padded|  a b  |  Straße  "));
        Idioma.saveIdioma("de");

        Assert.Equal("  Straße  ", Idioma.getText("padded"));
        // Upper-casing maps one character to one, so ß stays as it is rather than becoming SS.
        Assert.Equal("  STRAßE  ", Idioma.getTextUp("padded"));
    }

    [Fact]
    public void A_tag_the_new_language_lacks_keeps_the_text_loaded_before()
    {
        // The row "solo" has no third field. Switching from es (column 1) to en (column 2)
        // therefore overwrites "both" but finds nothing for "solo", whose Spanish text stays
        // because the map is not emptied first.
        using var game = new TranslationGame(TranslationGame.Tsv("tag|es|en", "solo|Solo", "both|Ambos|Both"));
        Idioma.saveIdioma("es");
        Assert.Equal("Solo", Idioma.getText("solo"));

        Idioma.saveIdioma("en");

        Assert.Equal("Both", Idioma.getText("both"));
        Assert.Equal("Solo", Idioma.getText("solo"));
    }

    [Fact]
    public void Without_a_table_every_lookup_shows_its_tag_and_looks_for_the_table_again()
    {
        using var game = new TranslationGame(table: null);

        Assert.Equal("hello", Idioma.getText("hello"));
        Assert.Equal("hello", Idioma.getText("hello"));
        // Exactly one read per failed lookup: a missing table is not remembered as a result, and
        // starting the runtime reads nothing.
        Assert.Equal(2, game.TableReads);

        // The table appears while the game is running, and the next lookup must pick it up without
        // a restart or a saved language.
        game.Table = Fixture;
        Assert.Equal("Hello", Idioma.getText("hello"));
        // The count is taken after the successful load, so the check holds however many reads that
        // load needed.
        var reads = game.TableReads;
        Idioma.getText("hello");
        Assert.Equal(reads, game.TableReads); // once loaded, the map answers
    }

    /// <summary>
    /// Expected values are field positions with the tag at 0, so "es" in tag, en, es gives 2. The
    /// answer is 1 even for a header holding only the tag column, so a caller cannot take the
    /// position as proof that the column exists.
    /// </summary>
    [Theory]
    [InlineData("tag\ten\tes", "es", 2)]
    [InlineData("tag\ten\tes", "EN", 1)]
    [InlineData("tag\ten\tes", "ca", 1)]
    [InlineData("tag", "en", 1)]
    [InlineData("tag\tes\ten", "en", 2)]
    [InlineData("en\ten\tes", "en", 1)] // the tag column's title is never a language
    public void Language_column_is_found_in_the_header_or_defaults_to_the_first(string header, string idioma, int expected)
    {
        Assert.Equal(expected, Idioma.getPosicioIdioma(header, idioma));
    }

    [Fact]
    public void Stored_language_defaults_to_english_until_one_is_saved()
    {
        using var game = new TranslationGame(Fixture);
        Assert.False(Idioma.isSavedIdioma());
        // The default is only reported, not stored: isSavedIdioma stays false until saveIdioma is
        // called.
        Assert.Equal("en", Idioma.getIdioma());

        Idioma.saveIdioma("es");

        Assert.True(Idioma.isSavedIdioma());
        // The key is spelled out instead of using the constant, so renaming the stored key, which
        // would lose players' saved choice, fails here.
        Assert.Equal("es", game.Preferences.GetString("IDIOMA"));
        Assert.Equal("Hola", Idioma.getText("hello"));
    }

    /// <summary>
    /// Only the language part of the culture counts, so de-DE and de-AT both give "de". Catalan,
    /// Russian, Dutch and Thai give English although the bundled table has columns for them.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("fr-CA", "fr")]
    [InlineData("it-IT", "it")]
    [InlineData("pt-BR", "pt")]
    [InlineData("es-MX", "es")]
    [InlineData("en-US", "en")]
    [InlineData("ca-ES", "en")]
    [InlineData("ru-RU", "en")]
    [InlineData("nl-NL", "en")]
    [InlineData("th-TH", "en")]
    public void First_language_follows_the_system_for_six_languages_and_is_english_otherwise(string culture, string expected)
    {
        Assert.Equal(expected, Idioma.FromSystemLanguage(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void First_start_stores_the_system_language_and_loads_its_column()
    {
        // The UI culture is ambient state that outlives the test, so it is put back in the finally
        // block even when an assertion fails.
        var previous = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
            using var game = new TranslationGame(TranslationGame.Tsv("tag|en|de", "hello|Hello|Hallo"));

            // Without an argument, the language comes from the current UI culture, which is why
            // that is set first.
            Idioma.saveIdioma();

            Assert.Equal("de", game.Preferences.GetString("IDIOMA"));
            Assert.Equal("Hallo", Idioma.getText("hello"));
        }
        finally
        {
            CultureInfo.CurrentUICulture = previous;
        }
    }

    [Theory]
    [InlineData(false, "is missing")]
    [InlineData(true, "is a folder")]
    public void A_table_that_cannot_be_read_is_an_error_that_names_the_file(bool folder, string says)
    {
        using var log = new Shell.LogCapture();
        // The random parent folder does not exist yet, so the path is missing unless the next step
        // creates a directory bearing the file's own name.
        var path = Path.Combine(Path.GetTempPath(), "baralla-no-table-" + Guid.NewGuid().ToString("N"), "string.tsv");
        if (folder)
            Directory.CreateDirectory(path);
        try
        {
            Assert.Null(Idioma.ReadTable(path));

            var (level, text) = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Error, level);
            Assert.Contains(path, text);
            Assert.Contains(says, text);
        }
        finally
        {
            // Only the folder case created anything; deleting a directory that does not exist
            // would throw and hide the test's result.
            if (folder)
                Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
