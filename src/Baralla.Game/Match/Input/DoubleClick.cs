using Baralla.Engine;

namespace Baralla.Match;

/// <summary>Fires <see cref="onDoubleClick"/> when the element is pressed <see cref="numeberOfClicks"/> times
/// within <see cref="clickdelay"/> of the first press.</summary>
public sealed class DoubleClick : Component, IPointerDownHandler
{
    public float clicked;
    public float clicktime;
    public float clickdelay = 0.5f;
    public UiEvent onDoubleClick = new();
    public int numeberOfClicks = 2;

    public void OnPointerDown(PointerEvent e) => Press((float)Clock.Time);

    /// <summary>Counts one press at frame time <paramref name="now"/>.</summary>
    public void Press(float now)
    {
        clicked++;
        if (clicked == 1)
            clicktime = now;
        if (clicked >= numeberOfClicks && now - clicktime < clickdelay)
        {
            clicked = 0;
            clicktime = 0;
            onDoubleClick.Invoke();
            return;
        }
        // Too many presses, or a first press too long ago: start over; this press does not count as a new first.
        if (clicked >= numeberOfClicks + 1 || now - clicktime > 1.0f)
            clicked = 0;
    }
}
