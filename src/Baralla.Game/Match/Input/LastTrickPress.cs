using Baralla.Engine;

namespace Baralla.Match;

/// <summary>On a won pile: the last trick shows for as long as the pile is pressed.</summary>
public sealed class LastTrickPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public LastTrickView? view;

    public void OnPointerDown(PointerEvent e) => view?.hold(true);

    public void OnPointerUp(PointerEvent e) => view?.hold(false);

    // A pile hidden or a screen closed while pressed never hears the release.
    protected override void OnDisable() => view?.hold(false);
}
