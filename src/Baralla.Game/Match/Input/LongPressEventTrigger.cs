/*
 * Times a press by polling: pointer down stamps the clock, Update compares the elapsed time with
 * the threshold, and release or exit cancels the wait.
 */
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>Fires <see cref="onLongPress"/> once when the pointer stays down on the element longer than
/// <see cref="durationThreshold"/>.</summary>
public sealed class LongPressEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public float durationThreshold = 0.5f;
    public UiEvent onLongPress = new();
    public bool isPointerDown;
    public bool longPressTriggered;
    public float timePressStarted;

    public void OnPointerDown(PointerEvent e)
    {
        timePressStarted = (float)Clock.Time;
        isPointerDown = true;
        longPressTriggered = false;
    }

    public void OnPointerUp(PointerEvent e) => isPointerDown = false;

    /// <summary>
    /// Coming back with the pointer still down does not resume the wait; only a new press does.
    /// </summary>
    public void OnPointerExit(PointerEvent e) => isPointerDown = false;

    /// <summary>
    /// Asks for every frame only while a press is still waiting to fire.
    /// </summary>
    protected override double NextDueTime => isPointerDown && !longPressTriggered ? double.NegativeInfinity : double.PositiveInfinity;

    protected override void Update()
    {
        if (isPointerDown && !longPressTriggered && (float)Clock.Time - timePressStarted > durationThreshold)
        {
            // Set before the listeners run, so even one that throws cannot make this press fire
            // twice.
            longPressTriggered = true;
            onLongPress.Invoke();
        }
    }
}
