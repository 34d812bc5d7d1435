/*
 * Plays whole matches with the autoplay bot and reads back the JSON lines that MatchTranscript
 * wrote. One test attaches the transcript to a single table through the static CanvasGame.Observer
 * and checks the fields and counts of the events. The other two let AutoplaySession run two
 * matches from the first screen until it asks the display to quit. In all three the transcript
 * writes to a memory stream and is flushed before the bytes are decoded and split into lines.
 */
using System.Text.Json;
using Baralla.Autoplay;
using Baralla.Device;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Match;

public class TranscriptTests
{
    [Fact]
    public void EachEventIsOneJsonLine_WithTheFieldsOfItsKind()
    {
        var t = TableFixture.Open(seed: 11, ncartes: 4);
        var stream = new MemoryStream();
        // The starting index is set to 7 so that the match line can be seen to carry this number
        // and not a default.
        using var transcript = new MatchTranscript(stream, ownsStream: false) { MatchIndex = 7 };
        // The observer has to be in place before the run below, because the match line is expected
        // as the very first one.
        CanvasGame.Observer = transcript;
        t.Table.AddComponent<AutoplayBot>().Random = new Random(11);
        // The wait is for the finish screen, which comes after the result, so the log is complete
        // by then.
        Assert.True(t.RunUntil(() => t.Runtime.Screens.CurrentName == SceneManagerMirot.FinishScene, 400));
        transcript.Flush();

        // Dropping empty entries removes the piece after a closing line break; a line that is not
        // one whole JSON value would make Parse throw below.
        var lines = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var match = docs[0];
        Assert.Equal("match", match.GetProperty("ev").GetString());
        Assert.Equal(7, match.GetProperty("index").GetInt32());
        Assert.Equal(4, match.GetProperty("ncartes").GetInt32());
        Assert.InRange(match.GetProperty("leader").GetInt32(), 1, 2);
        Assert.Equal("normal", match.GetProperty("cpu").GetString());
        // The bot was added without choosing a brain, and the line then names it "random".
        Assert.Equal("random", match.GetProperty("bot").GetString());
        var deck = match.GetProperty("deck").EnumerateArray().ToList();
        Assert.Equal(48, deck.Count);
        // The trump is the first card of the logged deck. Comparing raw text also demands that
        // both places write a card in the same form.
        Assert.Equal(deck[0].GetRawText(), match.GetProperty("trump").GetRawText());
        Assert.Equal(48, deck.Select(c => c.GetRawText()).Distinct().Count());

        var kinds = docs.Select(d => d.GetProperty("ev").GetString()).ToList();
        // All 48 cards are drawn, the turned one included, and all are played, two to a trick,
        // which gives 24 tricks.
        Assert.Equal(48, kinds.Count(k => k == "draw"));
        Assert.Equal(48, kinds.Count(k => k == "play"));
        Assert.Equal(24, kinds.Count(k => k == "trick"));
        Assert.Equal("result", kinds[^1]);

        var draw = docs.First(d => d.GetProperty("ev").GetString() == "draw");
        Assert.Equal("stock", draw.GetProperty("from").GetString());
        Assert.InRange(draw.GetProperty("card").GetProperty("pal").GetInt32(), 1, 4);
        var play = docs.First(d => d.GetProperty("ev").GetString() == "play");
        var hand = play.GetProperty("hand").EnumerateArray().ToList();
        Assert.Equal([0, 1, 2, 3], hand.Select(h => h.GetProperty("pos").GetInt32()));
        // The hand logged with a play still holds the card being played, marked live, so it shows
        // what the player could choose from.
        Assert.Contains(hand, h => h.GetProperty("live").GetBoolean() && h.GetProperty("card").GetRawText() == play.GetProperty("card").GetRawText());
        Assert.True(play.TryGetProperty("lead", out _));
        var trick = docs.First(d => d.GetProperty("ev").GetString() == "trick");
        foreach (var field in new[] { "leader", "first", "second", "winner", "points" })
            Assert.True(trick.TryGetProperty(field, out _), field);
        var result = docs[^1];
        // The sums hold whoever wins: the deck is worth 120 points and its 48 cards all end in one
        // of the two piles.
        Assert.Equal(120, result.GetProperty("points1").GetInt32() + result.GetProperty("points2").GetInt32());
        Assert.Equal(48, result.GetProperty("won1").GetInt32() + result.GetProperty("won2").GetInt32());
    }

    [Fact]
    public void ASession_PlaysTheAskedNumberOfMatchesFromTheMainScreen_AndThenEndsTheGame()
    {
        var prefs = new MemoryPreferences();
        var runtime = new Runtime(prefs, seed: 4);
        GameSetup.RegisterScreens(runtime);
        var stream = new MemoryStream();
        var transcript = new MatchTranscript(stream, ownsStream: false);
        runtime.Screens.OpenNow(GameSetup.FirstScreen);
        var session = AutoplaySession.Start(runtime, 2, transcript, quitWhenDone: true);
        var display = (HeadlessDisplay)runtime.Platform.Display;

        // The quit request is the only sign waited for, so a session that played its matches but
        // did not end the game would fail here.
        Assert.True(runtime.RunUntil(() => display.QuitRequested, 900));
        Assert.Equal(2, session.Played);
        transcript.Flush();
        var matches = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(d => d.GetProperty("ev").GetString() == "match")
            .Select(d => d.GetProperty("index").GetInt32());
        // The indices start at 0 and go up by one for each match of the session.
        Assert.Equal([0, 1], matches);
        Assert.Equal(GamePref.PLAY_ALONE, GamePref.getGameMode());
    }

    [Fact]
    public void ASessionWithABrainAndARunLevel_NamesBothSidesOnEveryMatchLine_WhateverTheSettingsHold()
    {
        var prefs = new MemoryPreferences();
        var runtime = new Runtime(prefs, seed: 5);
        GameSetup.RegisterScreens(runtime);
        // The stored level and the level for the run differ on purpose: the match lines must say
        // expert while the stored setting still reads normal at the end.
        prefs.SetInt(GamePref.CPU_LEVEL, GamePref.LEVEL_NORMAL);
        CanvasGame.LevelForRun = CpuLevel.expert;
        var stream = new MemoryStream();
        var transcript = new MatchTranscript(stream, ownsStream: false);
        runtime.Screens.OpenNow(GameSetup.FirstScreen);
        AutoplaySession.Start(runtime, 2, transcript, quitWhenDone: true, BotBrain.normal);

        Assert.True(runtime.RunUntil(() => ((HeadlessDisplay)runtime.Platform.Display).QuitRequested, 900));
        transcript.Flush();

        // The lines are compared as text, so this also relies on "ev" coming first and on "bot"
        // following "cpu" directly.
        var sides = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.StartsWith("{\"ev\":\"match\"", StringComparison.Ordinal))
            .Select(l => l.Contains("\"cpu\":\"expert\",\"bot\":\"normal\"", StringComparison.Ordinal));
        Assert.Equal([true, true], sides);
        Assert.Equal(GamePref.LEVEL_NORMAL, GamePref.GetCpuLevel());
    }
}
