using System.Globalization;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Online;

// What tells a player whose turn it is and how long is left: "Your turn" above the hand while it is this
// player's, and a countdown that reaches 1 in the last second before the limit, never resting at 0. In the
// last seconds it turns red, and on this player's own turn a tick sounds once a second.
public sealed partial class GameMultiplayer
{
    /// <summary>The countdown warns from this many seconds left on.</summary>
    public const int LowTimeSeconds = 5;

    /// <summary>"Your turn", shown exactly while this player's countdown is.</summary>
    public Label? TextYourTurn;

    /// <summary>The countdown's colour, and its colour in the last seconds.</summary>
    public Color CountdownColor = Color.White;
    public Color LowTimeColor = new(1f, 0.35f, 0.3f);

    /// <summary>The tick of the last seconds of this player's own turn.</summary>
    public AudioClip? LowTimeSound;

    // The second last ticked, by the turn it belongs to, so each second ticks once.
    private (int Turn, int Second) _ticked;

    /// <summary>The number the countdown shows for a turn with <paramref name="remaining"/> whole seconds
    /// left of its 31: the seconds until the limit the player to move enforces (34 s after the turn began),
    /// at most 30 and never below 1, so it never sits at 0 while the turn still runs.</summary>
    public int ShownSeconds(int remaining) => Math.Clamp(remaining + SECONDS_GRACE, 1, tempsMaxMostrar);

    private void showRemaining(Label? label, int remaining, bool own)
    {
        if (label == null)
            return;
        var shown = ShownSeconds(remaining);
        var text = shown.ToString(CultureInfo.InvariantCulture);
        if (label.Text != text)
            label.Text = text;
        var low = shown <= LowTimeSeconds;
        var color = low ? LowTimeColor : CountdownColor;
        if (label.Color != color)
            label.Color = color;
        if (own && low && _ticked != (timeJugador, shown))
        {
            _ticked = (timeJugador, shown);
            if (ComponentSo.isSound() && LowTimeSound != null)
                audioSource?.PlayOneShot(LowTimeSound);
        }
    }
}
