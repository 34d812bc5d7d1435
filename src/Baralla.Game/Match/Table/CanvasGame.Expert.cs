using System.Collections;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Match;

// The CPU at the expert level: the view of one seat, which is all the expert is ever handed, and its
// decisions, weighed a few worlds per frame during the second before it plays so no frame waits for them.
public sealed partial class CanvasGame
{
    private static readonly RuntimeLocal<CpuLevel?> RunLevel = new(() => null);
    private static readonly RuntimeLocal<Random?> RunExpertRandom = new(() => null);

    /// <summary>Worlds the expert weighs per move.</summary>
    public int ExpertSamples = ExpertPlayer.DefaultSamples;

    /// <summary>The player's free hint, on the table against the CPU.</summary>
    public MoveHint? Hint;

    private ExpertPlayer? _expert;
    private ExpertThinking? _thinking;
    private PlayerView? _thinkingView;
    private ExpertMove? _leadMove;

    /// <summary>The level of every table of this run whatever the settings say (the --cpu option); null
    /// leaves it to the settings.</summary>
    public static CpuLevel? LevelForRun
    {
        get => RunLevel.Value;
        set => RunLevel.Value = value;
    }

    /// <summary>The expert's generator for this run; by default one seeded from the run's seed.</summary>
    public static Random? ExpertRandom
    {
        get => RunExpertRandom.Value;
        set => RunExpertRandom.Value = value;
    }

    /// <summary>The CPU's level, read from the settings when the table opens.</summary>
    public CpuLevel Level { get; private set; } = CpuLevel.normal;

    /// <summary>Worlds the expert still had to weigh when it was time to play, over the whole match: the
    /// frames before a play should have done them all.</summary>
    public int ExpertWorldsLeftAtPlay { get; private set; }

    /// <summary>Tricks started so far in this match.</summary>
    public override int TrickNumber => _trick;

    // A match that waited keeps the level it was dealt at.
    private void setUpLevel(CpuLevel? saved)
    {
        Level = saved ?? LevelForRun ?? (CpuLevel)GamePref.GetCpuLevel();
        _expert = null;
        if (Level == CpuLevel.expert)
        {
            ExpertRandom ??= Runtime.Seed is { } seed ? new Random(seed ^ 0x3C9E5A) : new Random();
            _expert = new ExpertPlayer(ExpertRandom, ExpertSamples);
        }
    }

    /// <summary>The hands are dealt or drawn for the next trick: when the CPU leads it, its thinking starts now.</summary>
    private void prepareCpuLead(int leader)
    {
        if (_expert != null && leader == 2)
            prepareExpert(ViewFor(2, mayExchange: true));
    }

    private void prepareExpert(PlayerView view)
    {
        try
        {
            _thinkingView = view;
            _thinking = _expert!.Begin(view);
            StartCoroutine(thinkInFrames(_thinking));
        }
        catch (Exception e)
        {
            expertFailed(e);
        }
    }

    private IEnumerator thinkInFrames(ExpertThinking thinking)
    {
        // A tenth of the most worlds a decision may take in each frame, so that even a close one is made in ten.
        var perFrame = Math.Max(1, _expert!.MaxSamples / 10);
        while (thinking == _thinking && !thinking.Step(perFrame))
            yield return null;
    }

    /// <summary>The expert's decision from <paramref name="view"/>: the one prepared for it, finished now if
    /// frames were short; null when the expert failed, and the normal rules decide instead.</summary>
    private ExpertMove? expertMove(PlayerView view)
    {
        if (_expert == null)
            return null;
        try
        {
            if (_thinking == null || _thinkingView == null || !_thinkingView.SameAs(view))
            {
                _thinkingView = view;
                _thinking = _expert.Begin(view);
            }
            var thinking = _thinking;
            _thinking = null;
            ExpertWorldsLeftAtPlay += thinking.Worlds - thinking.Weighed;
            thinking.Step(int.MaxValue);
            return thinking.Result;
        }
        catch (Exception e)
        {
            expertFailed(e);
            return null;
        }
    }

    private void expertFailed(Exception e)
    {
        _thinking = null;
        Logs.exception(e, this);
    }

    // The CPU leads: its decision covers the exchange too, so the card it plays meanwhile is known at once.
    private CardMono? expertLead()
    {
        var move = expertMove(ViewFor(2, mayExchange: true));
        _leadMove = move;
        if (move is not { Exchange: { } given } || !State!.MayExchange(2, given))
            return null;
        return cpuPosition(given, null);
    }

    // The card the expert plays; at its lead, never the one it gives for the turned card.
    private CardMono? expertChoice(CardMono? led, CardMono? given = null)
    {
        var move = led == null ? _leadMove : expertMove(ViewFor(2, mayExchange: false));
        _leadMove = null;
        return move is { } m ? cpuPosition(m.card, given) : null;
    }

    private CardMono? cpuPosition(Card card, CardMono? given) => maJugador2.Find(p => IsLive(p) && p != given && p.card.Equals(card));
}
