using System.Collections;
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Widgets;

/// <summary>Makes its element slide into its place each time it is shown: it starts <see cref="distance"/>
/// away and eases back, and stops once it is there. The first showing waits <see cref="delay"/>; later ones
/// slide at once. With no window watching it goes straight to its place.</summary>
public sealed class Appear : Component
{
    // Closer than this (a hundredth of a pixel) the ease puts the element on its place and stops, so that a
    // screen that has settled costs no steps and no redraws.
    private const float ArriveWithin = 0.01f;

    public Vector3 distance;

    /// <summary>The resting place: the element's local position when it was created.</summary>
    public Vector3 startPos;

    public float delay;

    /// <summary>True while the element slides.</summary>
    public bool move;

    public float smoothTime = 0.5f;

    public Vector3 velocity;

    // The first showing has waited its delay.
    private bool _waited;

    protected override void OnCreate() => startPos = Node.LocalPosition;

    protected override void OnEnable()
    {
        Node.LocalPosition = startPos + distance;
        velocity = Vector3.Zero;
        move = false;
        if (_waited)
            begin();
        else
            StartCoroutine(startMoving());
    }

    // Sliding changes only its own looks.
    protected override double NextDueTime => move ? Quietly : double.PositiveInfinity;

    protected override void FixedUpdate()
    {
        if (!move)
            return;
        var at = Smoothing.SmoothDamp(Node.LocalPosition, startPos, ref velocity, smoothTime, float.PositiveInfinity, Clock.DeltaTime);
        if (Vector3.DistanceSquared(at, startPos) < ArriveWithin * ArriveWithin)
        {
            at = startPos;
            velocity = Vector3.Zero;
            move = false;
        }
        Node.LocalPosition = at;
    }

    private IEnumerator startMoving()
    {
        yield return new WaitForSeconds(delay);
        _waited = true;
        begin();
    }

    private void begin()
    {
        if (Watched)
        {
            move = true;
            return;
        }
        Node.LocalPosition = startPos;
    }
}
