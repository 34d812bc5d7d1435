using System.Runtime.InteropServices;
using System.Text.Json;
using Baralla.Rules;

namespace Baralla.Desktop.Tests;

/// <summary>The real executable killed in the middle of a match against the CPU continues it at the next start.</summary>
public sealed class ResumeAfterKillTests
{
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
#pragma warning disable SYSLIB1054 // a plain import spares the test project unsafe code
    private static extern int SendSignal(int pid, int signal);
#pragma warning restore SYSLIB1054

    private static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    private static bool CutAfterAPlay(List<JsonElement> match) =>
        match.Any(e => e.GetProperty("ev").GetString() == "play") && match[^1].GetProperty("ev").GetString() != "result";

    private static Card CardOf(JsonElement e) => new(e.GetProperty("pal").GetInt32(), e.GetProperty("numero").GetInt32());

    [Fact]
    public void An_autoplay_killed_mid_match_continues_it_from_where_it_stood_to_a_whole_result()
    {
        using var temp = new TempFolder();
        var first = temp.File("first.jsonl");
        var second = temp.File("second.jsonl");

        // A run without a window plays as fast as it can, so the signal lands in the middle of some match; the
        // rare one that lands between two matches, or in a deal (a match waits from its first trick), is tried again.
        List<JsonElement> before = [];
        for (var attempt = 0; attempt < 8 && !CutAfterAPlay(before); attempt++)
        {
            File.Delete(first);
            var run = BarallaProcess.Run(["--headless", "--autoplay", "--matches", "100000", "--seed", "12", "--transcript", first, "--data-dir", temp.Path],
                display: null, whileRunning: process =>
                {
                    var until = DateTime.UtcNow.AddSeconds(40);
                    while (DateTime.UtcNow < until && (!File.Exists(first) || new FileInfo(first).Length < 20000))
                        Thread.Sleep(20);
                    Assert.Equal(0, SendSignal(process.Id, 15));
                });
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
            var lines = Lines(first);
            // The match that was cut.
            before = lines[lines.FindLastIndex(e => e.GetProperty("ev").GetString() == "match")..];
        }
        Assert.DoesNotContain(before, e => e.GetProperty("ev").GetString() == "result");

        var again = BarallaProcess.Run(["--headless", "--autoplay", "--matches", "1", "--seed", "13", "--transcript", second, "--data-dir", temp.Path], display: null);
        Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}; log:\n{again.Errors}");
        var after = Lines(second);

        var match = after[0];
        Assert.Equal("match", match.GetProperty("ev").GetString());
        Assert.True(match.GetProperty("resumed").GetBoolean());
        Assert.Equal(before[0].GetProperty("deck").GetRawText(), match.GetProperty("deck").GetRawText());
        Assert.Equal(before[0].GetProperty("leader").GetInt32(), match.GetProperty("leader").GetInt32());

        // The match by the rules: the first run's moves up to the saved point, then the second run's.
        var deck = match.GetProperty("deck").EnumerateArray().Select(CardOf).ToList();
        var state = MatchState.Deal(deck, match.GetProperty("ncartes").GetInt32(), match.GetProperty("leader").GetInt32());
        var at = match.GetProperty("at");
        // The saved moves continue what the cut run wrote: every play it wrote before the last one or two
        // (a card in flight, an exchange still turning) is among them, in order.
        var saved = at.GetProperty("moves").EnumerateArray().ToList();
        var savedPlays = saved.Where(m => m.GetProperty("ev").GetString() == "play").Select(m => m.GetProperty("card").GetRawText()).ToList();
        var writtenPlays = Moves(before).Where(m => m.GetProperty("ev").GetString() == "play").Select(m => m.GetProperty("card").GetRawText()).ToList();
        Assert.True(savedPlays.Count >= writtenPlays.Count - 2, $"{savedPlays.Count} saved plays, {writtenPlays.Count} written");
        Assert.Equal(writtenPlays.Take(savedPlays.Count), savedPlays.Take(writtenPlays.Count));
        foreach (var move in saved)
            Apply(state, move);
        if (!at.TryGetProperty("answer", out _))
            Advance(state);
        Assert.Equal(at.GetProperty("points1").GetInt32(), state.Points(1));
        Assert.Equal(at.GetProperty("points2").GetInt32(), state.Points(2));
        foreach (var move in Moves(after, leadOnTable: at.TryGetProperty("lead", out _) && !at.TryGetProperty("answer", out _)))
            Apply(state, move);
        Advance(state);

        var result = after[^1];
        Assert.Equal("result", result.GetProperty("ev").GetString());
        Assert.True(state.IsOver);
        Assert.Equal(120, result.GetProperty("points1").GetInt32() + result.GetProperty("points2").GetInt32());
        Assert.Equal(state.Points(1), result.GetProperty("points1").GetInt32());
        Assert.Equal(state.Points(2), result.GetProperty("points2").GetInt32());
    }

    // The plays and exchanges in the order the rules took them. The transcript writes an exchange when its
    // cards have changed places, which for the CPU is after the lead it made with it: it goes before that lead.
    // And the player may answer before the CPU's lead has landed, which the rules had taken already: the
    // answer goes after it.
    private static List<JsonElement> Moves(List<JsonElement> lines, bool leadOnTable = false)
    {
        var moves = new List<JsonElement>();
        var trickStart = 0;
        // A match continued with a lead on the table: its answer comes first.
        var ledAlready = leadOnTable;
        JsonElement? early = null;
        foreach (var line in lines)
        {
            switch (line.GetProperty("ev").GetString())
            {
                case "trick":
                    trickStart = moves.Count;
                    ledAlready = false;
                    break;
                case "play" when !ledAlready && !line.GetProperty("lead").GetBoolean() && !moves.Skip(trickStart).Any(m => m.GetProperty("ev").GetString() == "play"):
                    early = line;
                    break;
                case "play":
                    moves.Add(line);
                    if (early is { } answer)
                        moves.Add(answer);
                    early = null;
                    break;
                case "exchange":
                    var player = line.GetProperty("player").GetInt32();
                    var lead = moves.FindLastIndex(m => m.GetProperty("lead").GetBoolean() && m.GetProperty("player").GetInt32() == player);
                    moves.Insert(lead >= trickStart ? lead : moves.Count, line);
                    break;
            }
        }
        return moves;
    }

    private static void Apply(MatchState state, JsonElement move)
    {
        Advance(state);
        var player = move.GetProperty("player").GetInt32();
        if (move.GetProperty("ev").GetString() == "exchange")
            state.Exchange(player, CardOf(move.GetProperty("gave")));
        else
            state.Play(player, CardOf(move.GetProperty("card")));
    }

    private static void Advance(MatchState state)
    {
        while (state.Phase is MatchPhase.Drawing or MatchPhase.Complete)
        {
            if (state.Phase == MatchPhase.Drawing)
                state.Draw(state.NextDrawer);
            else
                state.CollectTrick();
        }
    }
}
