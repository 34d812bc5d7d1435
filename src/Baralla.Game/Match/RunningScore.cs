using System.Globalization;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Match;

/// <summary>
/// Each side's points so far, beside its won pile, when the player has switched the running score on in
/// the settings. A trick's points count once its cards have reached the pile.
/// </summary>
public sealed class RunningScore : Component
{
    public Label? PlayerPoints;
    public Label? CpuPoints;

    /// <summary>The chips to show; hidden while the setting is off.</summary>
    public List<Node> Chips = [];

    public int Player { get; private set; }
    public int Cpu { get; private set; }

    protected override void Start()
    {
        var on = PlayOptions.IsRunningScore();
        foreach (var chip in Chips)
            chip.SetActive(on);
        show();
    }

    public void Add(int winner, int points)
    {
        if (winner == 1)
            Player += points;
        else
            Cpu += points;
        show();
    }

    /// <summary>Both sides' points as they stand (a match continued from a save).</summary>
    public void Set(int playerPoints, int cpuPoints)
    {
        Player = playerPoints;
        Cpu = cpuPoints;
        show();
    }

    private void show()
    {
        if (PlayerPoints != null)
            PlayerPoints.Text = Player.ToString(CultureInfo.InvariantCulture);
        if (CpuPoints != null)
            CpuPoints.Text = Cpu.ToString(CultureInfo.InvariantCulture);
    }
}
