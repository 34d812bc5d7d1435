/*
 * Checks the exact sentences sent to the speech bridge in Spanish and English. A RecordingSpeech
 * goes in as the platform's speech and logs its calls in order; Open builds the table with that
 * recorder, and Said keeps the spoken texts. The tests then drive the table by taps, keys or an
 * AutoplayBot and compare the log with the expected wording. Language, speech and card faces are
 * set through preferences before the screen opens.
 */
using Baralla.Autoplay;
using Baralla.Engine;
using Baralla.Game.Tests.I18n;
using Baralla.I18n;
using Baralla.Rules;
using Baralla.Settings;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

/// <summary>What the speech bridge is given during a known deal, with the bundled translation table.</summary>
public class NarrationTests
{
    // The king of coins turns up; the player opens with the 5 of cups and the CPU, without a cup, throws
    // its cheapest card.
    private static List<Card> KnownDeal() => Build(C("1#12"), Hand("2#5", "2#6", "3#4"), Hand("3#5", "3#6", "4#8"), C("2#3"), C("4#2"));

    private static (TableFixture Table, RecordingSpeech Speech) Open(string language, bool speech = true, int cardsType = 1)
    {
        var voice = new RecordingSpeech();
        var t = TableFixture.Open(deck: KnownDeal(), leader: 1, platform: new PlatformServices { Speech = voice }, before: prefs =>
        {
            prefs.SetInt(TextToSpeechMirot.SO, speech ? 1 : 0);
            prefs.SetString(Idioma.IDIOMA, language);
            prefs.SetInt(GamePref.CARDS_TYPE, cardsType);
        });
        return (t, voice);
    }

    /// <summary>
    /// Drops the other logged calls, such as "stop", and strips the "speak " prefix, so "speak Your
    /// hand" becomes "Your hand".
    /// </summary>
    private static List<string> Said(RecordingSpeech voice) =>
        voice.Calls.Where(c => c.StartsWith("speak ", StringComparison.Ordinal)).Select(c => c["speak ".Length..]).ToList();

    public static TheoryData<string, string[]> FirstTrick => new()
    {
        { "en", ["Trumps: coins. Turned card: king of coins.", "CPU plays: 8 of clubs", "You take the trick: 0 points.", "Your hand: 3 of cups, 6 of cups, 4 of swords."] },
        { "es", ["Triunfo: oros. Carta vuelta: rey de oros.", "Máquina juega: 8 de bastos", "Te llevas la baza: 0 puntos.", "Tu mano: 3 de copas, 6 de copas, 4 de espadas."] },
    };

    [Theory]
    [MemberData(nameof(FirstTrick))]
    public void TheTrump_TheCpusCard_TheTrickAndTheHand_AreSaidInTheLanguageOfTheGame(string language, string[] expected)
    {
        var (t, voice) = Open(language);
        t.UntilPlayerMayPlay();
        t.Tap(t.PlayerCard(C("2#5")));
        Assert.True(t.RunUntil(() => t.TricksResolved == 1, 10));
        // Waiting for the next turn lets the draw finish: the player, having won, takes the 3 of
        // cups, so the hand read after R holds it in place of the 5 just played.
        t.UntilPlayerMayPlay();
        t.Press(Key.R);

        Assert.Equal(expected, Said(voice));
        // Each sentence cuts off whatever was still being said.
        var calls = voice.Calls;
        // A sentence logged at index 0 has no call before it, so the lookup throws and the check
        // fails as well.
        Assert.All(Enumerable.Range(0, calls.Count).Where(i => calls[i].StartsWith("speak ", StringComparison.Ordinal)),
            i => Assert.Equal("stop", calls[i - 1]));
    }

    [Theory]
    [InlineData("en", "You win! Your points: {a}. CPU: {b}.", "You lose. Your points: {a}. CPU: {b}.", "It's a draw. Your points: {a}. CPU: {b}.")]
    [InlineData("es", "¡Has ganado! Tus puntos: {a}. Máquina: {b}.", "Has perdido. Tus puntos: {a}. Máquina: {b}.", "Empate. Tus puntos: {a}. Máquina: {b}.")]
    public void TheResult_IsSaidAtTheEndOfTheMatch(string language, string win, string lose, string draw)
    {
        var (t, voice) = Open(language);
        t.Table.AddComponent<AutoplayBot>().Random = new Random(5);
        Assert.True(t.RunUntil(() => t.Events.Result != null, 400));

        var (a, b, _, _) = t.Events.Result!.Value;
        // The result selects the pattern: 70 to 50 takes win, 50 to 70 lose, equal points draw.
        // The seeds are fixed, so a run checks the one outcome this match reaches.
        var pattern = a > b ? win : a < b ? lose : draw;
        Assert.Equal(pattern.Replace("{a}", a.ToString()).Replace("{b}", b.ToString()), Said(voice)[^1]);
        // Both winners' sentences must contain this fragment, since the count is matched against
        // the trick events of either side.
        Assert.Equal(t.Events.Of("trick").Count(), Said(voice).Count(s => s.Contains(language == "en" ? "the trick" : "la baza")));
    }

    [Theory]
    [InlineData("en", "CPU exchanges 7 of coins for the turned card: king of coins. CPU plays: 5 of swords")]
    [InlineData("es", "Máquina cambia 7 de oros por la carta vuelta: rey de oros. Máquina juega: 5 de espadas")]
    public void TheCpusExchange_IsSaidWithTheCardItLeads(string language, string expected)
    {
        var voice = new RecordingSpeech();
        // With leader 2 the first hand belongs to the CPU, which therefore holds the 7 of trumps
        // and can swap it for the turned king before leading.
        var deck = Build(C("1#12"), Hand("1#7", "3#5", "3#6"), Hand("2#5", "2#6", "2#8"));
        var t = TableFixture.Open(deck: deck, leader: 2, platform: new PlatformServices { Speech = voice }, before: prefs =>
        {
            prefs.SetInt(TextToSpeechMirot.SO, 1);
            prefs.SetString(Idioma.IDIOMA, language);
        });
        Assert.True(t.RunUntil(() => t.Events.Of("play").Any(), 10));

        Assert.Equal(expected, Said(voice)[^1]);
    }

    [Fact]
    public void WithTheFrenchFaces_CardsAreNamedAsTheyLook()
    {
        // The deal is unchanged: 1#12, the king of coins elsewhere, is spoken here as the queen of
        // hearts.
        var (t, voice) = Open("en", cardsType: GamePref.CARDS_POCKER);
        t.Tick();
        Assert.Equal("Trumps: hearts. Turned card: queen of hearts.", Said(voice).Single());
    }

    [Fact]
    public void WithSpeechOff_NothingIsSaid()
    {
        var (t, voice) = Open("en", speech: false);
        t.UntilPlayerMayPlay();
        t.Tap(t.PlayerCard(C("2#5")));
        Assert.True(t.RunUntil(() => t.TricksResolved == 1, 10));
        t.Press(Key.R);

        // Said looks at spoken sentences alone, so a logged "stop" would not fail this.
        Assert.Empty(Said(voice));
    }
}
