using System.Numerics;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// Eases a piece that has just been put back in its place (a dropped card returning to the hand, the
/// stock's top card springing back) from where it was let go to its resting local position, so it never
/// jumps. The resting position is the piece's place for every rule; only the drawing catches up.
/// </summary>
public sealed class SlideToRest : Component
{
    public const float Seconds = 0.14f;

    private Vector3 _from;
    private Vector3 _to;
    private float _elapsed;
    private bool _sliding;

    public bool IsSliding => _sliding;

    /// <summary>Puts <paramref name="piece"/> at <paramref name="rest"/>, drawn sliding there from its
    /// place on screen before the move. A hidden piece (a card just played) is simply put there: nothing
    /// would draw its slide, and a card flying to it must find it at rest.</summary>
    public static void Begin(Node piece, Vector3 worldBefore, Vector3 rest)
    {
        var slide = piece.GetComponent<SlideToRest>() ?? piece.AddComponent<SlideToRest>();
        piece.LocalPosition = rest;
        var parent = piece.Parent;
        var from = rest;
        if (parent != null && Matrix4x4.Invert(parent.WorldMatrix, out var inverse))
            from = Vector3.Transform(worldBefore, inverse);
        slide._from = from;
        slide._to = rest;
        slide._elapsed = 0;
        slide._sliding = from != rest && piece.ActiveInHierarchy;
        if (slide._sliding)
            piece.LocalPosition = from;
    }

    /// <summary>Ends a running slide at its resting place.</summary>
    public void Finish()
    {
        if (!_sliding)
            return;
        _sliding = false;
        Node.LocalPosition = _to;
    }

    protected override double NextDueTime => _sliding ? double.NegativeInfinity : double.PositiveInfinity;

    protected override void Update()
    {
        if (!_sliding)
            return;
        _elapsed += Clock.DeltaTime;
        var t = Math.Clamp(_elapsed / Seconds, 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        Node.LocalPosition = Vector3.Lerp(_from, _to, eased);
        if (t >= 1f)
            _sliding = false;
    }

    protected override void OnDisable() => Finish();
}
