using Baralla.Engine;

namespace Baralla.Match;

/// <summary>On a won pile: the last trick shows for as long as the pile is pressed.</summary>
public sealed class LastTrickPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public LastTrickView? View;

    public void OnPointerDown(PointerEvent e) => View?.Hold(true);

    public void OnPointerUp(PointerEvent e) => View?.Hold(false);

    // A pile hidden or a screen closed while pressed never hears the release.
    protected override void OnDisable() => View?.Hold(false);
}
