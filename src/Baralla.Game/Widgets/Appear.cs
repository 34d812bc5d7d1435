using System.Collections;
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Widgets;

/// <summary>Makes its element slide into its place each time it is shown: it starts <see cref="distance"/>
/// away and eases back. The first showing waits <see cref="delay"/>; later ones slide at once.</summary>
public sealed class Appear : Component
{
    public Vector3 distance;

    /// <summary>The resting place: the element's local position when it was created.</summary>
    public Vector3 startPos;

    public float delay;

    public bool move;

    public float smoothTime = 0.5f;

    public Vector3 velocity;

    protected override void OnCreate() => startPos = Node.LocalPosition;

    protected override void OnEnable()
    {
        Node.LocalPosition = startPos + distance;
        StartCoroutine(startMoving());
    }

    // Sliding changes only its own looks.
    protected override double NextDueTime => move ? Quietly : double.PositiveInfinity;

    protected override void FixedUpdate()
    {
        if (!move)
            return;
        Node.LocalPosition = Smoothing.SmoothDamp(Node.LocalPosition, startPos, ref velocity, smoothTime, float.PositiveInfinity, Clock.DeltaTime);
    }

    private IEnumerator startMoving()
    {
        yield return new WaitForSeconds(delay);
        move = true;
    }
}
