/*
 * Checks a label script that builds one text from several translated tags. Joined prepares a node
 * with a label and the script, and TranslationGame.Show puts it on the scene, which is when the
 * script writes the text. Options must therefore be set before Show, and later changes appear only
 * when the node is enabled again.
 */
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Game.Tests.Shell;
using Baralla.I18n;

namespace Baralla.Game.Tests.I18n;

public sealed class TextScriptNewTests
{
    private static readonly string Fixture = TranslationGame.Tsv(
        "tag|en|es",
        "new|New|Nueva",
        "game|Game|Partida");

    private static (Node Node, Label Label, TextScriptNew Script) Joined(params string[] tags)
    {
        var node = new Node("Title");
        var label = node.AddComponent<Label>();
        // The placeholder text lets a test tell a label left alone from one that was written to.
        label.Text = "designed";
        var script = node.AddComponent<TextScriptNew>();
        script.tagsName = [.. tags];
        return (node, label, script);
    }

    /// <summary>
    /// The second part comes out in lower case, so New and Game give "New game", and this holds
    /// even when the first tag is empty.
    /// </summary>
    [Theory]
    [InlineData(false, true, new[] { "new", "game" }, "New game")]
    [InlineData(true, true, new[] { "new", "game" }, "NEW GAME")]
    [InlineData(false, false, new[] { "new", "game" }, "Newgame")]
    [InlineData(false, true, new[] { "new", "Odd_Tag" }, "New odd_tag")] // a missing tag shows, lower-cased
    [InlineData(true, true, new[] { "Odd_Tag", "game" }, "ODD_TAG GAME")]
    [InlineData(false, true, new[] { "", "game" }, "game")]              // an empty tag adds nothing but its space
    public void Parts_are_joined_in_order(bool mayusculas, bool espacios, string[] tags, string expected)
    {
        using var game = new TranslationGame(Fixture);
        var (node, label, script) = Joined(tags);
        script.mayusculas = mayusculas;
        script.espacios = espacios;

        game.Show(node);

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Without_tags_it_warns_and_leaves_the_label()
    {
        using var game = new TranslationGame(Fixture);
        using var log = new LogCapture();
        var (node, label, _) = Joined();

        game.Show(node);

        Assert.Equal("designed", label.Text);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The warning ends with the name of the node, "Title" from Joined, so the faulty label can
        // be found.
        Assert.Equal("<color=orange>idioma tagName ==\"\" Title</color>", line.Text);
    }

    [Fact]
    public void A_language_change_shows_when_the_label_is_next_enabled()
    {
        using var game = new TranslationGame(Fixture);
        var (node, label, _) = Joined("new", "game");
        game.Show(node);

        Idioma.changeLanguageStatic("es");
        // The language has changed, but an active label keeps its old text.
        Assert.Equal("New game", label.Text);

        // Switching the node off and on runs the enabling step again, which looks the tags up
        // afresh.
        node.SetActive(false);
        node.SetActive(true);
        Assert.Equal("Nueva partida", label.Text);
    }
}
