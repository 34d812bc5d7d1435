/*
 * Checks the text and random helpers of StringUtil: shuffling, random letters, small text
 * clean-ups, counting and reading a button's label. Shuffles and letters draw from StringUtil.rnd,
 * which resolves to the generator of the current runtime, so the constructor makes a new runtime
 * before each test. Tests that need known draws then assign their own generator, while the logging
 * tests compare everything _log has captured.
 */
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Rules;
using Baralla.Rules.Tests;
using Baralla.Widgets;

namespace Baralla.Game.Tests.Shell;

public sealed class StringUtilTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture also covers the making of
    /// the runtime. Tests that compare the whole log therefore rely on that step logging nothing.
    /// </summary>
    private readonly LogCapture _log = new();

    // The generator belongs to the current runtime; a fresh one keeps tests apart.
    public StringUtilTests() => _ = new Runtime();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void A_seeded_runtime_deals_the_same_deck_every_time_and_another_seed_another()
    {
        // Builds the 48 cards in one fixed order, so the order after shuffling depends on the
        // runtime's seed alone.
        List<Card> DeckOf(int? seed)
        {
            // Constructing a runtime also makes it the current one, which is how the seed reaches
            // Shuffle without being passed to it.
            _ = new Runtime(seed: seed);
            var deck = new List<Card>();
            for (var pal = 1; pal <= 4; pal++)
                for (var numero = 1; numero <= 12; numero++)
                    deck.Add(new Card(pal, numero));
            StringUtil.Shuffle(deck);
            return deck;
        }

        var first = DeckOf(7);

        Assert.Equal(first, DeckOf(7));
        Assert.NotEqual(first, DeckOf(8));
        // Unseeded runtimes each start their own clock-seeded generator.
        Assert.NotEqual(DeckOf(null), DeckOf(null));
    }

    [Fact]
    public void The_generator_belongs_to_its_runtime()
    {
        var a = new Runtime();
        var mine = new Random(1);
        // The setter stores into the runtime that is current now, a, so this must come before b is
        // constructed.
        StringUtil.rnd = mine;
        var b = new Runtime();

        Assert.NotSame(mine, StringUtil.rnd);
        a.MakeCurrent();
        Assert.Same(mine, StringUtil.rnd);
        b.MakeCurrent();
    }

    [Fact]
    public void shuffleList_swaps_each_item_with_one_drawn_from_the_whole_list()
    {
        var draws = new Queue<int>([2, 2, 0]);
        var random = new RecordingRandom(_ => draws.Dequeue());
        StringUtil.rnd = random;
        var list = new List<string> { "a", "b", "c" };

        StringUtil.shuffleList(list);

        // swap(0, 2): c b a; swap(1, 2): c a b; swap(2, 0): b a c.
        Assert.Equal(["b", "a", "c"], list);
        // The bound stays at 3 for each draw instead of shrinking as the list is worked through,
        // so an item may be moved more than once.
        Assert.Equal([3, 3, 3], random.Bounds);
    }

    [Theory]
    [InlineData(0, 'a')]
    [InlineData(25, 'z')]
    public void GetLetterRandom_gives_a_lowercase_letter(int draw, char letter)
    {
        var random = new RecordingRandom(_ => draw);
        StringUtil.rnd = random;

        Assert.Equal(letter, StringUtil.GetLetterRandom());
        Assert.Equal([26], random.Bounds);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("hola", "Hola")]
    [InlineData("Hola", "Hola")]
    [InlineData("àvia", "Àvia")]
    public void firtsCapital(string? text, string expected)
    {
        Assert.Equal(expected, StringUtil.firtsCapital(text));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("  Loading. ", "Loading")]
    [InlineData("Loading..", "Loading")]
    [InlineData("Loading...", "Loading...")]
    [InlineData(" Loading ", "Loading")]
    [InlineData(".", "")]
    public void deleteFinalDOT(string? text, string expected)
    {
        // A lone final dot goes even when spaces follow it, and so do two dots, but the three dots
        // of an ellipsis stay.
        Assert.Equal(expected, StringUtil.deleteFinalDOT(text));
    }

    [Theory]
    [InlineData("banana", "a", 3)]
    [InlineData("banana", "an", 0)]
    [InlineData("banana", "", 0)]
    [InlineData("", "a", 0)]
    public void Count_counts_single_characters_and_logs_the_count(string text, string what, int expected)
    {
        // The text is compared one character at a time, so "an" gives 0 although "banana" contains
        // it twice.
        Assert.Equal(expected, StringUtil.Count(text, what));
        Assert.Equal([expected.ToString()], _log.Texts);
    }

    [Fact]
    public void getButtonText_reads_the_first_label_under_the_button()
    {
        var button = new Node("Button");
        var b = button.AddComponent<Button>();
        var inner = button.Add(new Node("Inner"));
        inner.Add(new Node("Text")).AddComponent<Label>().Text = "Jugar";
        button.Add(new Node("Other")).AddComponent<Label>().Text = "Other";

        // The search goes depth first: the label two levels down in Inner wins over Other, a
        // direct child added later.
        Assert.Equal("Jugar", StringUtil.getButtonText(b));
    }

    [Fact]
    public void getButtonText_of_a_button_without_text_logs_and_gives_nothing()
    {
        var b = new Node("Button").AddComponent<Button>();

        Assert.Equal("", StringUtil.getButtonText(b));
        Assert.Equal([(LogLevel.Error, "<color=red>text == null</color>")], _log.Lines);
    }
}
