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
}
