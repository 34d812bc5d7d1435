using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// Shows the two cards of the trick collected last, the opening card at the left, each with the name of
/// who played it (the taker's in gold). It shows while a won pile is pressed, and from one press of L to
/// the next; with no trick collected yet there is nothing to show.
/// </summary>
public sealed class LastTrickView : Component
{
    public CardTable? table;
    public Node? panel;
    public Image? firstCard;
    public Image? secondCard;
    public Label? firstName;
    public Label? secondName;
    public Color winnerInk = Color.White;
    public Color otherInk = Color.White;

    private bool _held;
    private bool _latched;

    public bool isShowing => panel is { ActiveSelf: true };

    protected override void Start() => apply();

    /// <summary>A won pile is pressed (true) or let go (false).</summary>
    public void hold(bool pressed)
    {
        _held = pressed;
        apply();
    }

    /// <summary>The L key: shows the trick, or hides it again.</summary>
    public void toggle()
    {
        _latched = !_latched && table?.lastTrick != null;
        apply();
    }

    /// <summary>A new trick was collected: show that one.</summary>
    public void refresh() => apply();

    private void apply()
    {
        var trick = table?.lastTrick;
        var show = trick != null && (_held || _latched);
        if (show)
        {
            var firstBy = trick!.leader;
            fill(firstCard, firstName, trick.first, firstBy, trick.winner);
            fill(secondCard, secondName, trick.second, 3 - firstBy, trick.winner);
        }
        if (panel != null && panel.ActiveSelf != show)
            panel.SetActive(show);
    }

    private void fill(Image? image, Label? name, Rules.Card card, int player, int winner)
    {
        if (image != null)
            image.Sprite = table!.faces.getSprite(card);
        if (name == null)
            return;
        name.Text = table!.playerName(player);
        name.Color = player == winner ? winnerInk : otherInk;
    }
}
