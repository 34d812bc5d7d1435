using System.Text.Json;
using Baralla.Rules;

namespace Baralla.Match;

/// <summary>
/// Writes each event of the matches as one JSON object per line: "match", "draw", "exchange", "play",
/// "trick" and "result". Cards are written as {"pal":p,"numero":n}. Player 1 is the player of this device;
/// the "match" line of an online match says "mode":"online".
/// </summary>
public sealed class MatchTranscript : IMatchObserver, IDisposable
{
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly Utf8JsonWriter _json;
    private static readonly byte[] NewLine = "\n"u8.ToArray();

    public MatchTranscript(Stream stream, bool ownsStream = true)
    {
        _stream = stream;
        _ownsStream = ownsStream;
        _json = new Utf8JsonWriter(_stream, new JsonWriterOptions { SkipValidation = false });
    }

    public static MatchTranscript ToFile(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));

    /// <summary>The index written with the next "match" event; it counts up from 0 by itself.</summary>
    public int MatchIndex { get; set; }

    private CpuLevel? _cpu;
    private BotBrain? _bot;
    private bool _online;

    /// <summary>Kept for the next "match" line, which names them as "cpu" and "bot".</summary>
    public void SidesChosen(CpuLevel cpu, BotBrain? bot)
    {
        _cpu = cpu;
        _bot = bot;
    }

    /// <summary>Kept for the next "match" line, which then says "mode":"online" and names the bot.</summary>
    public void PlaysOnline(BotBrain? bot)
    {
        _online = true;
        _cpu = null;
        _bot = bot;
    }

    public void MatchStarted(int nCartes, Card trump, int leader, IReadOnlyList<Card> deck) => Line(j => matchLine(j, nCartes, trump, leader, deck, null));

    /// <summary>The "match" line of a match continued from a save: "resumed":true, its deck and first leader as
    /// dealt, and where it stands ("at"): the moves made so far in the rules' order (so the deck and these give
    /// the whole match up to here, whatever an earlier transcript caught before it was cut), the trick, its
    /// leader, the cards on the table, both hands, the stock count, the turned card and what each side has won.
    /// The events after it go on from there.</summary>
    public void MatchResumed(int nCartes, Card trump, int leader, IReadOnlyList<Card> deck, MatchState state) =>
        Line(j => matchLine(j, nCartes, trump, leader, deck, state));

    private void matchLine(Utf8JsonWriter j, int nCartes, Card trump, int leader, IReadOnlyList<Card> deck, MatchState? resumed)
    {
        j.WriteString("ev", "match");
        if (_online)
            j.WriteString("mode", "online");
        j.WriteNumber("index", MatchIndex++);
        j.WriteNumber("ncartes", nCartes);
        WriteCard(j, "trump", trump);
        j.WriteNumber("leader", leader);
        if (_cpu is { } cpu)
            j.WriteString("cpu", cpu.ToString());
        if (_bot is { } bot)
            j.WriteString("bot", bot.ToString());
        _cpu = null;
        _bot = null;
        _online = false;
        if (resumed != null)
            j.WriteBoolean("resumed", true);
        WriteCards(j, "deck", deck);
        if (resumed != null)
            WriteStanding(j, resumed);
    }

    private static void WriteStanding(Utf8JsonWriter j, MatchState state)
    {
        j.WriteStartObject("at");
        j.WriteStartArray("moves");
        foreach (var move in state.History)
        {
            // The draws follow from the deck and the moves.
            if (move.Kind is not (MatchEventKind.Play or MatchEventKind.Exchange))
                continue;
            j.WriteStartObject();
            j.WriteString("ev", move.Kind == MatchEventKind.Play ? "play" : "exchange");
            j.WriteNumber("player", move.Seat);
            if (move.Kind == MatchEventKind.Play)
                WriteCard(j, "card", move.Card);
            else
            {
                WriteCard(j, "gave", move.Card);
                WriteCard(j, "took", move.Took!);
            }
            j.WriteEndObject();
        }
        j.WriteEndArray();
        j.WriteNumber("trick", state.Trick);
        j.WriteNumber("leader", state.Leader);
        if (state.Lead is { } lead)
            WriteCard(j, "lead", lead);
        if (state.Answer is { } answer)
            WriteCard(j, "answer", answer);
        WriteCards(j, "hand1", state.CardsIn(1));
        WriteCards(j, "hand2", state.CardsIn(2));
        j.WriteNumber("stock", state.StockCount);
        WriteCard(j, "turned", state.Turned);
        j.WriteBoolean("turnedTaken", state.TurnedTaken);
        WriteCards(j, "won1", state.Won(1));
        WriteCards(j, "won2", state.Won(2));
        j.WriteNumber("points1", state.Points(1));
        j.WriteNumber("points2", state.Points(2));
        j.WriteEndObject();
    }

    private static void WriteCards(Utf8JsonWriter j, string name, IReadOnlyList<Card> cards)
    {
        j.WriteStartArray(name);
        foreach (var card in cards)
            WriteCard(j, null, card);
        j.WriteEndArray();
    }

    public void CardDrawn(int player, Card card, bool fromStock) => Line(j =>
    {
        j.WriteString("ev", "draw");
        j.WriteNumber("player", player);
        WriteCard(j, "card", card);
        j.WriteString("from", fromStock ? "stock" : "trump");
    });

    public void CardsExchanged(int player, Card gave, Card took) => Line(j =>
    {
        j.WriteString("ev", "exchange");
        j.WriteNumber("player", player);
        WriteCard(j, "gave", gave);
        WriteCard(j, "took", took);
    });

    public void CardPlayed(int player, Card card, bool lead, IReadOnlyList<CardMono> hand) => Line(j =>
    {
        j.WriteString("ev", "play");
        j.WriteNumber("player", player);
        WriteCard(j, "card", card);
        j.WriteBoolean("lead", lead);
        j.WriteStartArray("hand");
        for (var k = 0; k < hand.Count; k++)
        {
            j.WriteStartObject();
            j.WriteNumber("pos", k);
            WriteCard(j, "card", hand[k].card);
            j.WriteBoolean("live", CardTable.IsLive(hand[k]));
            j.WriteEndObject();
        }
        j.WriteEndArray();
    });

    public void TrickResolved(int leader, Card first, Card second, int winner, int points) => Line(j =>
    {
        j.WriteString("ev", "trick");
        j.WriteNumber("leader", leader);
        WriteCard(j, "first", first);
        WriteCard(j, "second", second);
        j.WriteNumber("winner", winner);
        j.WriteNumber("points", points);
    });

    public void MatchEnded(int points1, int points2, int won1, int won2) => Line(j =>
    {
        j.WriteString("ev", "result");
        j.WriteNumber("points1", points1);
        j.WriteNumber("points2", points2);
        j.WriteNumber("won1", won1);
        j.WriteNumber("won2", won2);
    });

    public void Flush()
    {
        _json.Flush();
        _stream.Flush();
    }

    public void Dispose()
    {
        Flush();
        _json.Dispose();
        if (_ownsStream)
            _stream.Dispose();
    }

    private void Line(Action<Utf8JsonWriter> body)
    {
        _json.Reset(_stream);
        _json.WriteStartObject();
        body(_json);
        _json.WriteEndObject();
        _json.Flush();
        _stream.Write(NewLine);
    }

    private static void WriteCard(Utf8JsonWriter j, string? name, Card card)
    {
        if (name != null)
            j.WriteStartObject(name);
        else
            j.WriteStartObject();
        j.WriteNumber("pal", card.pal);
        j.WriteNumber("numero", card.numero);
        j.WriteEndObject();
    }
}
