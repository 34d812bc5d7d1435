/*
 * Covers TextScript, which translates one tag into a label when its node is enabled, when its tag
 * is set through setTagName, and when the language changes. The tests build nodes off the scene,
 * set the fields, and let game.Show enable them. A TranslationGame has to exist before that,
 * because the language is saved in its store and the texts come from its table. New games start in
 * English here, so "New" and "Game" are the texts expected until a test chooses Spanish.
 */
using Baralla.Engine;
using Baralla.I18n;

namespace Baralla.Game.Tests.I18n;

public sealed class TextScriptTests
{
    private static readonly string Fixture = TranslationGame.Tsv(
        "tag|en|es",
        "new|New|Nueva",
        "game|Game|Partida");

    /// <summary>
    /// The designed text differs from all the fixture's translations, so a label that still reads
    /// "designed" has not been written to.
    /// </summary>
    private static (Node Node, Label Label, TextScript Script) LabelWithScript(string tag, string designed = "designed")
    {
        var node = new Node("Text");
        var label = node.AddComponent<Label>();
        label.Text = designed;
        var script = node.AddComponent<TextScript>();
        script.tagName = tag;
        return (node, label, script);
    }

    [Theory]
    [InlineData(false, false, "Nueva")]
    [InlineData(true, false, "NUEVA")]
    [InlineData(false, true, "nueva")]
    [InlineData(true, true, "nueva")] // lower case wins
    public void Enabling_fills_the_label_in_the_chosen_case(bool mayusculas, bool minusculas, string expected)
    {
        using var game = new TranslationGame(Fixture);
        Idioma.saveIdioma("es");
        var (node, label, script) = LabelWithScript("new");
        script.mayusculas = mayusculas;
        script.minusculas = minusculas;

        game.Show(node);

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void An_empty_tag_leaves_the_designed_text_and_a_missing_one_shows_the_tag()
    {
        using var game = new TranslationGame(Fixture);
        var (emptyNode, emptyLabel, _) = LabelWithScript("");
        var (missingNode, missingLabel, _) = LabelWithScript("no_such_tag");

        game.Show(emptyNode);
        game.Show(missingNode);

        Assert.Equal("designed", emptyLabel.Text);
        Assert.Equal("no_such_tag", missingLabel.Text);
    }

    [Fact]
    public void Without_a_label_of_its_own_it_fills_the_first_one_below()
    {
        using var game = new TranslationGame(Fixture);
        var button = new Node("Button");
        button.AddComponent<Button>();
        var icon = button.Add(new Node("Icon"));
        var caption = icon.Add(new Node("Caption")).AddComponent<Label>();
        // This label is a direct child of the button, while the caption sits one level deeper
        // under the icon. Filling the caption and leaving this one empty shows that the search
        // goes down a branch before moving to the next sibling.
        var second = button.Add(new Node("Second")).AddComponent<Label>();
        button.AddComponent<TextScript>().tagName = "game";

        game.Show(button);

        Assert.Equal("Game", caption.Text);
        Assert.Equal("", second.Text);
    }

    [Fact]
    public void Setting_the_tag_relabels_at_once_and_each_enabling_translates_again()
    {
        using var game = new TranslationGame(Fixture);
        var (node, label, script) = LabelWithScript("new");
        game.Show(node);

        script.setTagName("game");
        Assert.Equal("Game", label.Text);

        node.SetActive(false);
        // saveIdioma stores the language without relabelling anything, whereas
        // changeLanguageStatic also refreshes what is visible. The new text therefore waits for
        // the next enabling.
        Idioma.saveIdioma("es");
        Assert.Equal("Game", label.Text); // hidden: not refreshed by the store alone
        node.SetActive(true);
        Assert.Equal("Partida", label.Text);
    }

    [Fact]
    public void Changing_the_language_relabels_visible_labels_and_buttons_only()
    {
        using var game = new TranslationGame(Fixture);
        var root = new Node("Screen");
        var (visibleNode, visible, _) = LabelWithScript("new");
        var (hiddenNode, hidden, _) = LabelWithScript("new");
        var (offNode, off, offScript) = LabelWithScript("new");
        root.Add(visibleNode);
        root.Add(hiddenNode);
        root.Add(offNode);
        var button = root.Add(new Node("Button"));
        button.AddComponent<Button>();
        var caption = button.Add(new Node("Text")).AddComponent<Label>();
        button.AddComponent<TextScript>().tagName = "game";
        game.Show(root);
        // Hidden after Show, so the label already holds "New". Keeping that text after the change
        // proves it was passed over, not that it was never filled.
        hiddenNode.SetActive(false);
        offScript.Enabled = false; // a label told to keep what it shows (a player's name)
        off.Text = "Ana";

        Idioma.changeLanguageStatic("es");

        Assert.Equal("es", Idioma.getIdioma());
        Assert.Equal("Nueva", visible.Text);
        Assert.Equal("Partida", caption.Text);
        Assert.Equal("New", hidden.Text);
        Assert.Equal("Ana", off.Text);
    }
}
