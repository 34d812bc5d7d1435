using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// Shows the two cards of the trick collected last, the opening card at the left, each with the name of
/// who played it (the taker's in gold). It shows while a won pile is pressed, and from one press of L to
/// the next; with no trick collected yet there is nothing to show.
/// </summary>
public sealed class LastTrickView : Component
{
    public CardTable? Table;
    public Node? panel;
    public Image? FirstCard;
    public Image? SecondCard;
    public Label? FirstName;
    public Label? SecondName;
    public Color WinnerInk = Color.White;
    public Color OtherInk = Color.White;

    private bool _held;
    private bool _latched;

    public bool IsShowing => panel is { ActiveSelf: true };

    protected override void Start() => apply();

    /// <summary>A won pile is pressed (true) or let go (false).</summary>
    public void Hold(bool pressed)
    {
        _held = pressed;
        apply();
    }

    /// <summary>The L key: shows the trick, or hides it again.</summary>
    public void Toggle()
    {
        _latched = !_latched && Table?.LastTrick != null;
        apply();
    }

    /// <summary>A new trick was collected: show that one.</summary>
    public void Refresh() => apply();

    private void apply()
    {
        var trick = Table?.LastTrick;
        var show = trick != null && (_held || _latched);
        if (show)
        {
            var firstBy = trick!.Leader;
            fill(FirstCard, FirstName, trick.First, firstBy, trick.Winner);
            fill(SecondCard, SecondName, trick.Second, 3 - firstBy, trick.Winner);
        }
        if (panel != null && panel.ActiveSelf != show)
            panel.SetActive(show);
    }

    private void fill(Image? image, Label? name, Rules.Card card, int player, int winner)
    {
        if (image != null)
            image.Sprite = Table!.Faces.getSprite(card);
        if (name == null)
            return;
        name.Text = Table!.PlayerName(player);
        name.Color = player == winner ? WinnerInk : OtherInk;
    }
}
