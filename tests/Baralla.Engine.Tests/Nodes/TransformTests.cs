/*
 * Compares a node's world position with one worked out from scratch after something above it has
 * changed. The test reads the position once, applies the named change, sets a new world position,
 * and holds both the local and the world result against Afresh, bit by bit.
 */
using System.Numerics;

namespace Baralla.Engine.Tests.Nodes;

/// <summary>World positions are kept between changes; whatever changes on the way up must be seen at once, and
/// what comes out is exactly what the matrices give when worked out afresh.</summary>
public class TransformTests
{
    /// <summary>
    /// Names match the cases of the switch below. "none" has no case there and checks the result
    /// when nothing has changed.
    /// </summary>
    public static TheoryData<string> ParentChanges => ["move", "turn", "scale", "reparent", "none"];

    [Theory]
    [MemberData(nameof(ParentChanges))]
    public void SettingAWorldPosition_UsesTheParentAsItIsNow_BitForBit(string change)
    {
        var root = new Node("root") { LocalScale = new(0.01f, 0.01f, 1) };
        var other = new Node("other") { LocalPosition = new(-40, 25, 0), LocalRotation = Rotations.AboutView(-12) };
        root.Add(other);
        var parent = new Node("parent") { LocalPosition = new(120, -35, 0), LocalRotation = Rotations.AboutView(30) };
        root.Add(parent);
        var card = new Node("card") { LocalRotation = Rotations.AboutVertical(37), LocalScale = new(0.9f, 0.9f, 1) };
        parent.Add(card);
        card.Position = new Vector3(0.7f, 0.2f, 0);
        // The read gives the node a chance to store world values before the change, so that stale
        // ones would show up afterwards.
        _ = card.Position;

        switch (change)
        {
            case "move": parent.LocalPosition = new(121.5f, -35, 0); break;
            case "turn": parent.LocalRotation = Rotations.AboutView(31); break;
            // Changes the grandparent, so the effect has to travel down two levels.
            case "scale": root.LocalScale = new(0.02f, 0.01f, 1); break;
            case "reparent": card.SetParent(other, worldPositionStays: false); break;
        }
        var wanted = new Vector3(-1.3f, 0.45f, 0);
        card.Position = wanted;

        var parentWorld = Afresh(card.Parent!);
        Matrix4x4.Invert(parentWorld, out var inverse);
        var local = Vector3.Transform(wanted, inverse);
        Assert.Equal(Bits(local), Bits(card.LocalPosition));
        // Scale, rotation, translation, then parent: the order matters for the place, and the
        // grouping for the last bits, since rounded products are not associative.
        var world = Matrix4x4.CreateScale(card.LocalScale) * Matrix4x4.CreateFromQuaternion(card.LocalRotation)
                    * Matrix4x4.CreateTranslation(local) * parentWorld;
        Assert.Equal(Bits(world.Translation), Bits(card.Position));
    }

    /// <summary>
    /// Walks up to the root by recursion and keeps nothing, so its result cannot be stale.
    /// </summary>
    private static Matrix4x4 Afresh(Node node)
    {
        var local = Matrix4x4.CreateScale(node.LocalScale) * Matrix4x4.CreateFromQuaternion(node.LocalRotation)
                    * Matrix4x4.CreateTranslation(node.LocalPosition);
        return node.Parent == null ? local : local * Afresh(node.Parent);
    }

    /// <summary>
    /// Comparing bits allows no tolerance and even tells 0 from -0, which compare equal as floats.
    /// </summary>
    private static int[] Bits(Vector3 v) => [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];
}
