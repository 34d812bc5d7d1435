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
    private static readonly RuntimeLocal<CpuLevel?> LevelForRun = new(() => null);
    private static readonly RuntimeLocal<Random?> ExpertRandom = new(() => null);

    /// <summary>Worlds the expert weighs per move.</summary>
    public int expertSamples = ExpertPlayer.DefaultSamples;

    /// <summary>The player's free hint, on the table against the CPU.</summary>
    public MoveHint? hint;

    private ExpertPlayer? _expert;
    private ExpertThinking? _thinking;
    private PlayerView? _thinkingView;
    private ExpertMove? _leadMove;

    /// <summary>The level of every table of this run whatever the settings say (the --cpu option); null
    /// leaves it to the settings.</summary>
    public static CpuLevel? levelForRun
    {
        get => LevelForRun.Value;
        set => LevelForRun.Value = value;
    }

    /// <summary>The expert's generator for this run; by default one seeded from the run's seed.</summary>
    public static Random? expertRandom
    {
        get => ExpertRandom.Value;
        set => ExpertRandom.Value = value;
    }

    /// <summary>The CPU's level, read from the settings when the table opens.</summary>
    public CpuLevel level { get; private set; } = CpuLevel.normal;

    /// <summary>Worlds the expert still had to weigh when it was time to play, over the whole match: the
    /// frames before a play should have done them all.</summary>
    public int expertWorldsLeftAtPlay { get; private set; }

    /// <summary>Tricks started so far in this match.</summary>
    public override int trickNumber => _trick;

    // A match that waited keeps the level it was dealt at.
    private void setUpLevel(CpuLevel? saved)
    {
        level = saved ?? levelForRun ?? (CpuLevel)GamePref.getCpuLevel();
        _expert = null;
        if (level == CpuLevel.expert)
        {
            expertRandom ??= Runtime.Seed is { } seed ? new Random(seed ^ 0x3C9E5A) : new Random();
            _expert = new ExpertPlayer(expertRandom, expertSamples);
        }
    }

    /// <summary>The hands are dealt or drawn for the next trick: when the CPU leads it, its thinking starts now.</summary>
    private void prepareCpuLead(int leader)
    {
        if (_expert != null && leader == 2)
            prepareExpert(viewFor(2, mayExchange: true));
    }

    private void prepareExpert(PlayerView view)
    {
        try
        {
            _thinkingView = view;
            _thinking = _expert!.begin(view);
            StartCoroutine(thinkInFrames(_thinking));
        }
        catch (Exception e)
        {
            expertFailed(e);
        }
    }

    private IEnumerator thinkInFrames(ExpertThinking thinking)
    {
        var perFrame = Math.Max(1, expertSamples / 10);
        while (thinking == _thinking && !thinking.step(perFrame))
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
            if (_thinking == null || _thinkingView == null || !_thinkingView.sameAs(view))
            {
                _thinkingView = view;
                _thinking = _expert.begin(view);
            }
            var thinking = _thinking;
            _thinking = null;
            expertWorldsLeftAtPlay += thinking.worlds - thinking.weighed;
            thinking.step(int.MaxValue);
            return thinking.result;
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
        var move = expertMove(viewFor(2, mayExchange: true));
        _leadMove = move;
        if (move is not { exchange: { } given } || !State!.MayExchange(2, given))
            return null;
        return cpuPosition(given, null);
    }

    // The card the expert plays; at its lead, never the one it gives for the turned card.
    private CardMono? expertChoice(CardMono? led, CardMono? given = null)
    {
        var move = led == null ? _leadMove : expertMove(viewFor(2, mayExchange: false));
        _leadMove = null;
        return move is { } m ? cpuPosition(m.card, given) : null;
    }

    private CardMono? cpuPosition(Card card, CardMono? given) => maJugador2.Find(p => isLive(p) && p != given && p.card.Equals(card));
}
