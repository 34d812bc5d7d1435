using System.Text.RegularExpressions;
using Baralla.GameServices;

namespace Baralla.Game.Tests.I18n;

/// <summary>Checks the bundled table against the code that reads it and against itself.</summary>
public sealed partial class TranslationTableTests
{
    private static readonly TranslationTable Table = TranslationTable.Load(RepositoryPaths.TranslationTable);

    /// <summary>Tags that the game's rules, dialogs and messages look up; some of them are reached through
    /// values the scan of the sources cannot follow.</summary>
    private static readonly string[] RequiredTags =
    [
        "you_win", "you_lose", "you_draw", "wins", "compartir_punts", "daily_coins", "no_coins", "player_offline",
        "error_connection", "error_connection_maxusers", "share", "rate_now", "send_bug", "my_apps", "about",
        "choose_language", "OK", "download", "no_thanks", "later", "close", "msg_publicitat", "new_free_game",
    ];

    [Fact]
    public void Header_names_the_tag_column_then_the_fourteen_languages_with_english_first()
    {
        Assert.Equal(["tag", .. TranslationTable.LanguageColumns], Table.Header);
    }

    [Fact]
    public void Every_line_has_a_non_blank_text_in_every_language_and_no_stray_spaces()
    {
        var faults = new List<string>();
        foreach (var (line, fields) in Table.Rows)
        {
            if (fields.Length != Table.Header.Length)
            {
                faults.Add($"line {line}: {fields.Length} fields");
                continue;
            }
            if (fields[0].Length == 0 || fields[0] != fields[0].Trim())
                faults.Add($"line {line}: tag '{fields[0]}'");
            for (var k = 1; k < fields.Length; k++)
            {
                // Texts are shown exactly as written, so a space at either end would show.
                if (fields[k].Trim().Length == 0 || fields[k] != fields[k].Trim() || fields[k].Contains('\r'))
                    faults.Add($"line {line} ({fields[0]}, {Table.Header[k]}): '{fields[k]}'");
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Each_tag_has_one_line()
    {
        var repeated = Table.Rows.GroupBy(r => r.Fields[0]).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
    }

    [Fact]
    public void Every_tag_the_code_asks_for_is_in_the_table()
    {
        var scan = CodeTagScanner.Scan(RepositoryPaths.GameSources);
        Assert.True(scan.FilesRead > 0, "no sources under " + RepositoryPaths.GameSources);
        Assert.Empty(scan.Unresolved);
        var known = Table.ByTag();
        var missing = scan.Tags.Where(t => !known.ContainsKey(t.Tag)).Select(t => $"{t.Tag} ({t.Where})")
            .Concat(RequiredTags.Where(t => !known.ContainsKey(t)))
            .Distinct();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_achievement_and_leaderboard_has_its_name_and_description()
    {
        // The lists of the game services carry their tags as data, out of reach of the source scan.
        var known = Table.ByTag();
        var tags = GameServiceCatalog.All.SelectMany(e => e.IsAchievement ? new[] { e.NameTag, e.DescriptionTag } : [e.NameTag]);
        Assert.Empty(tags.Where(t => !known.ContainsKey(t)));
    }

    [Fact]
    public void Every_text_keeps_the_placeholders_and_line_breaks_of_the_english_one()
    {
        var faults = new List<string>();
        foreach (var (_, fields) in Table.Rows.Where(r => r.Fields.Length == Table.Header.Length))
        {
            var english = Placeholders(fields[1]);
            for (var k = 2; k < fields.Length; k++)
            {
                var own = Placeholders(fields[k]);
                if (own != english)
                    faults.Add($"{fields[0]} ({Table.Header[k]}): [{own}] where English has [{english}]");
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void No_phrase_is_left_in_english_in_another_column()
    {
        // Single words such as OK, Online or Version are the same in several languages; a phrase of two
        // words or more that matches the English one word for word has not been translated.
        var faults = new List<string>();
        foreach (var (_, fields) in Table.Rows.Where(r => r.Fields.Length == Table.Header.Length))
        {
            if (Words().Matches(fields[1]).Count < 2)
                continue;
            for (var k = 2; k < fields.Length; k++)
                if (fields[k] == fields[1])
                    faults.Add($"{fields[0]} ({Table.Header[k]}): {fields[k]}");
        }
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("Nyerj meg 100 partit", "")]
    [InlineData("Premio diario: ¡{n} monedas!", "{n}")]
    [InlineData("XXX a quitté la partie #appname {n} XXX", "#appname XXX XXX {n}")]
    [InlineData("Línea<br>dos<br>", "<br> <br>")]
    [InlineData("{cpu} juega: {card}", "{card} {cpu}")]
    public void Placeholders_are_counted_in_a_fixed_order(string text, string expected)
    {
        Assert.Equal(expected, Placeholders(text));
    }

    /// <summary>The placeholders of a text, each as often as it occurs, in a fixed order.</summary>
    private static string Placeholders(string text) =>
        string.Join(' ', Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    [GeneratedRegex(@"\{[a-z]+\}|#appname|XXX|<br>")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex Words();
}
