using Baralla.Engine;
using Baralla.Progress;

namespace Baralla.Match;

/// <summary>Makes the help button look unavailable, greyed and faded, while the balance is below its price,
/// each time it is shown. A press still tells the player why nothing happens.</summary>
public sealed class HelpButtonLook : Component
{
    public const float FadedAlpha = 0.6f;

    public int price = 50;
    public Color Available = Color.White;
    public Color Unavailable = new(0.6f, 0.6f, 0.58f);

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var affordable = CoinsHelper.haveCoins(price);
        var face = GetComponent<Image>();
        if (face != null)
            face.Color = affordable ? Available : Unavailable;
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.Alpha = affordable ? 1f : FadedAlpha;
    }
}
