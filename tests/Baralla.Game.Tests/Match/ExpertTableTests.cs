using Baralla.Autoplay;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules;
using Baralla.Settings;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

/// <summary>The expert level at the real table.</summary>
public class ExpertTableTests
{
    private const int Samples = 30;

    /// <summary>
    /// What the table hands the expert is all it sees: a match is played, then the cards the CPU could not
    /// see at its tenth play (the player's hand and the stock, less a card seen taken from the turned card)
    /// are dealt anew and the player's side repeats its taps. The CPU plays the same ten cards.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    public void The_table_hands_the_expert_nothing_of_the_players_hand_or_the_stock(int seed, int ncartes)
    {
        const int Decision = 9;
        var first = TableFixture.Open(seed, ncartes, cpuLevel: CpuLevel.expert, expertSeed: seed, expertSamples: Samples);
        var bot = first.Table.AddComponent<AutoplayBot>();
        bot.Random = new Random(seed);
        bot.Brain = BotBrain.normal;
        Assert.True(first.RunUntil(() => first.Events.Result != null, maxSeconds: 400), "the match did not end");
        var deck = first.Events.Deck;
        var cpuPlays = first.Events.Of("play").Where(e => e.Player == 2).Select(e => e.Card!).ToList();

        var hidden = HiddenFromTheCpu(deck, ncartes, first.Events.Leader, seed, Decision);
        Assert.True(hidden.Count >= 2);
        var slots = Enumerable.Range(0, deck.Count).Where(i => hidden.Contains(deck[i])).ToList();
        var other = deck.ToList();
        for (var k = 0; k < slots.Count; k++)
            other[slots[k]] = deck[slots[(k + 1) % slots.Count]];

        var second = TableFixture.Open(seed, ncartes, deck: other, leader: first.Events.Leader, cpuLevel: CpuLevel.expert, expertSeed: seed, expertSamples: Samples);
        var script = second.Table.AddComponent<ScriptedPlayer>();
        script.actions = first.Events.All.Where(e => e.Player == 1 && e.Kind is "play" or "exchange").Select(e => (e.Kind, e.Card!)).ToList();
        Assert.True(second.RunUntil(() => second.Events.Of("play").Count(e => e.Player == 2) > Decision, maxSeconds: 200), "the replay stalled");

        Assert.Equal(cpuPlays.Take(Decision + 1), second.Events.Of("play").Where(e => e.Player == 2).Take(Decision + 1).Select(e => e.Card!));
    }

    [Theory]
    [InlineData(GamePref.LEVEL_NORMAL, null, CpuLevel.normal)]
    [InlineData(GamePref.LEVEL_EXPERT, null, CpuLevel.expert)]
    [InlineData(7, null, CpuLevel.normal)]
    [InlineData(GamePref.LEVEL_EXPERT, CpuLevel.normal, CpuLevel.normal)]
    [InlineData(GamePref.LEVEL_NORMAL, CpuLevel.expert, CpuLevel.expert)]
    public void The_table_takes_the_runs_level_or_else_the_stored_one_when_it_opens(int stored, CpuLevel? forRun, CpuLevel expected)
    {
        var t = TableFixture.Open(seed: 3, cpuLevel: (CpuLevel)stored, levelForRun: forRun);
        t.Tick();

        Assert.Equal(expected, t.Table.Level);
        // Changing the setting later does not change the match being played.
        t.Prefs.SetInt(GamePref.CPU_LEVEL, expected == CpuLevel.expert ? GamePref.LEVEL_NORMAL : GamePref.LEVEL_EXPERT);
        t.Advance(2);
        Assert.Equal(expected, t.Table.Level);
    }

    [Fact]
    public void The_expert_gives_its_7_for_a_turned_ace_through_the_tables_exchange_and_plays_another_card_meanwhile()
    {
        var deck = Build(C("1#1"), Hand("1#7", "2#4", "3#5"), Hand("4#4", "4#6", "2#2"));
        var t = TableFixture.Open(deck: deck, leader: 2, cpuLevel: CpuLevel.expert, expertSeed: 1, expertSamples: 200);
        Assert.True(t.RunUntil(() => t.Events.Of("play").Any(), 10));
        var lead = t.Events.Of("play").Single();
        // The first trick starts 1.2 s after the deal's last draw; the CPU plays along with its exchange, 1 s in.
        var trickStart = t.Events.All.Last(e => e.Kind == "draw").Time + 1.2;

        Assert.Equal(2, lead.Player);
        Assert.DoesNotContain(lead.Card, new[] { C("1#7"), C("1#1") });
        Assert.InRange(lead.Time - trickStart, 1.0 - TableFixture.Frame, 1.0 + 2 * TableFixture.Frame);
        var exchange = t.Events.Of("exchange").Single();
        Assert.Equal((2, C("1#7"), C("1#1")), (exchange.Player, exchange.Card!, exchange.Other!));
        Assert.True(t.Events.All.IndexOf(exchange) < t.Events.All.IndexOf(lead), "the exchange was told after the play it came with");
        Assert.True(t.RunUntil(() => t.Table.cartaTrumfo!.card.Equals(C("1#7")), 5));
        Assert.InRange(t.Now - lead.Time, 2.5 - TableFixture.Frame, 2.5 + 2 * TableFixture.Frame);
        // The player saw the ace go into the CPU's hand.
        Assert.Equal([C("1#1")], t.Table.State!.SeenBy(1));
    }

    [Theory]
    [InlineData(AnimationSpeed.Normal)]
    [InlineData(AnimationSpeed.Instant)]
    public void A_whole_expert_match_is_thought_out_in_the_frames_before_each_play(AnimationSpeed speed)
    {
        var t = TableFixture.Open(seed: 8, speed: speed, cpuLevel: CpuLevel.expert, expertSeed: 8, expertSamples: 300);
        var table = t.Table;
        table.AddComponent<AutoplayBot>().Random = new Random(8);
        Assert.True(t.RunUntil(() => t.Events.Result != null, maxSeconds: 400), "the match did not end");

        Assert.Equal(24, t.Events.Of("play").Count(e => e.Player == 2));
        Assert.Equal(0, table.ExpertWorldsLeftAtPlay);
    }

    // The same match by the rules alone (the same cards as the table, see LevelFidelityTests), stopped at
    // the CPU's decision to read what it could not see.
    private static HashSet<Card> HiddenFromTheCpu(List<Card> deck, int ncartes, int leader, int seed, int decision)
    {
        RulesMatch? match = null;
        var hidden = new HashSet<Card>();
        var cpu = new Stopping(new ExpertRulesPlayer(new ExpertPlayer(new Random(seed), Samples)), decision, view =>
        {
            hidden = match!.HandOf(1).Concat(match.StockCards).ToHashSet();
            var turned = deck[0];
            foreach (var (kind, seat, card) in match.Moves.Where(m => m.kind == "exchange"))
            {
                if (seat == 1)
                    hidden.Remove(turned);
                turned = card;
            }
        });
        match = new RulesMatch(deck, ncartes, leader, new NormalRulesPlayer(), cpu);
        Assert.Throws<OperationCanceledException>(() => match.Play());
        return hidden;
    }

    private sealed class Stopping(IRulesPlayer inner, int decision, Action<PlayerView> atDecision) : IRulesPlayer
    {
        private int _made;

        public ExpertMove Decide(PlayerView view)
        {
            if (_made++ == decision)
            {
                atDecision(view);
                throw new OperationCanceledException();
            }
            return inner.Decide(view);
        }
    }
}

/// <summary>Repeats a player's taps: each play taps that card, each exchange taps the 7 (or drops the 2).</summary>
internal sealed class ScriptedPlayer : Component
{
    public List<(string Kind, Card Card)> actions = [];
    private int _next;

    protected override void LateUpdate()
    {
        var table = Node.GetComponent<CanvasGame>()!;
        if (_next >= actions.Count || table.IsExchanging || (table.comencaRondaJugador == 2 && !table.LeadIsDown))
            return;
        var (kind, card) = actions[_next];
        var position = table.maJugador1.Find(p => p.Node.ActiveInHierarchy && CanvasGame.IsClickable(p) && p.card.Equals(card));
        if (position == null)
            return;
        _next++;
        if (kind == "exchange" && card.numero == 2)
            table.DropZoneTrunfo!.DropCard(position.Node);
        else
            position.GetComponent<Button>()!.Click();
    }
}
