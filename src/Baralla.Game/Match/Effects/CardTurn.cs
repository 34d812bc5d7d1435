using System.Numerics;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// Turning a card over, one fixed step at a time: a quarter turn about the vertical axis until it is seen
/// edge-on, the picture changed there, and a quarter turn back to rest. Shared by every flip of the table.
/// </summary>
public static class CardTurn
{
    /// <summary>Degrees per second of every flip.</summary>
    public const float DegreesPerSecond = 400f;

    /// <summary>The rotation at which a card resting at <paramref name="rest"/> is seen edge-on.</summary>
    public static Quaternion EdgeOn(Quaternion rest) => rest * Rotations.AboutVertical(90);

    /// <summary>One step toward showing <paramref name="target"/>; true once the card rests showing it.</summary>
    public static bool Step(Node node, Image image, Sprite? target, Quaternion edgeOn, Quaternion rest, float deltaSeconds)
    {
        var maxDegrees = DegreesPerSecond * deltaSeconds;
        if (image.Sprite != target)
        {
            node.LocalRotation = Rotations.RotateTowards(node.LocalRotation, edgeOn, maxDegrees);
            if (node.LocalRotation == edgeOn)
                image.Sprite = target;
            return false;
        }
        node.LocalRotation = Rotations.RotateTowards(node.LocalRotation, rest, maxDegrees);
        return node.LocalRotation == rest;
    }

    /// <summary>How many of <see cref="Step"/>'s steps bring a card at <paramref name="rotation"/> to rest, worked
    /// out from the angles left, or -1 where that could be a step out (see <see cref="MoveEffect.StepsToCover"/>).</summary>
    public static long StepsToRest(Quaternion rotation, bool showsTarget, Quaternion edgeOn, Quaternion rest, float deltaSeconds)
    {
        var maxDegrees = DegreesPerSecond * deltaSeconds;
        if (showsTarget)
            return MoveEffect.StepsToCover(Rotations.Angle(rotation, rest), maxDegrees);
        var toEdge = MoveEffect.StepsToCover(Rotations.Angle(rotation, edgeOn), maxDegrees);
        var back = MoveEffect.StepsToCover(Rotations.Angle(edgeOn, rest), maxDegrees);
        return toEdge < 0 || back < 0 ? -1 : toEdge + back;
    }

    /// <summary>Takes up to <paramref name="maxSteps"/> of <see cref="Step"/>'s steps on the values alone, stopping
    /// before the one that brings the card to rest; returns how many steps from the start that one is.</summary>
    public static long StepsToRest(ref Quaternion rotation, ref bool showsTarget, Quaternion edgeOn, Quaternion rest, float deltaSeconds, long maxSteps)
    {
        var maxDegrees = DegreesPerSecond * deltaSeconds;
        for (long taken = 0; ; taken++)
        {
            Quaternion next;
            var shows = showsTarget;
            if (!shows)
            {
                next = Rotations.RotateTowards(rotation, edgeOn, maxDegrees);
                if (next == edgeOn)
                    shows = true;
            }
            else
            {
                next = Rotations.RotateTowards(rotation, rest, maxDegrees);
                if (next == rest)
                    return taken + 1;
            }
            if (taken >= maxSteps)
                return taken + 1;
            rotation = next;
            showsTarget = shows;
        }
    }
}
