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
    public Label? playerPoints;
    public Label? cpuPoints;

    /// <summary>The chips to show; hidden while the setting is off.</summary>
    public List<Node> chips = [];

    public int player { get; private set; }
    public int cpu { get; private set; }

    protected override void Start()
    {
        var on = PlayOptions.isRunningScore();
        foreach (var chip in chips)
            chip.SetActive(on);
        show();
    }

    public void add(int winner, int points)
    {
        if (winner == 1)
            player += points;
        else
            cpu += points;
        show();
    }

    /// <summary>Both sides' points as they stand (a match continued from a save).</summary>
    public void set(int playerPoints, int cpuPoints)
    {
        player = playerPoints;
        cpu = cpuPoints;
        show();
    }

    private void show()
    {
        if (playerPoints != null)
            playerPoints.Text = player.ToString(CultureInfo.InvariantCulture);
        if (cpuPoints != null)
            cpuPoints.Text = cpu.ToString(CultureInfo.InvariantCulture);
    }
}
