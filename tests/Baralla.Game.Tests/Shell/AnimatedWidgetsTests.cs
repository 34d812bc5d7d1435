/*
 * Tests two small widgets on a bare runtime without screens: a circle that spins and a component
 * that removes its node when an animation ends. Each test builds a node, adds it to the scene and
 * advances the clock to just before or after the moment that matters.
 */
using Baralla.Engine;
using Baralla.Widgets;

namespace Baralla.Game.Tests.Shell;

public class AnimatedWidgetsTests
{
    private readonly Runtime _runtime = new();

    [Fact]
    public void LoadingCircle_turns_clockwise_200_degrees_a_second()
    {
        var node = new Node("Loading");
        node.AddComponent<LoadingCircle>();
        _runtime.Scene.AddRoot(node);

        _runtime.Advance(0.5);

        // Half a second at 200 degrees gives 100, and clockwise is negative. A turn the wrong way
        // would be 160 degrees off by the shorter way round, so the second check settles the
        // direction.
        Assert.InRange(Rotations.Angle(node.LocalRotation, Rotations.AboutView(-100)), 0f, 0.5f);
        Assert.True(Rotations.Angle(node.LocalRotation, Rotations.AboutView(100)) > 100f);
    }

    /// <summary>
    /// Both orders are tried because the component must work whether the animator is added before
    /// or after it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyOnExit_removes_the_node_once_its_clip_has_played(bool animatorFirst)
    {
        var node = new Node("Points");
        if (!animatorFirst)
            node.AddComponent<DestroyOnExit>();
        var animator = node.AddComponent<NodeAnimator>();
        animator.AddClip(new AnimationClip("pop", 0.5f, false, static (_, _) => { }));
        animator.PlayOnEnable = "pop";
        if (animatorFirst)
            node.AddComponent<DestroyOnExit>();
        _runtime.Scene.AddRoot(node);

        // The clip lasts 0.5 s, so the node is still there at 0.4 s and gone at 0.6 s.
        _runtime.Advance(0.4);
        Assert.False(node.IsDestroyed);

        _runtime.Advance(0.2);
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void DestroyOnExit_waits_for_its_own_clip()
    {
        var node = new Node("Points");
        var animator = node.AddComponent<NodeAnimator>();
        // This clip loops: one second is five rounds of 0.2 s, and none of them may remove the
        // node, because ClipName asks for the other clip.
        animator.AddClip(new AnimationClip("idle", 0.2f, true, static (_, _) => { }));
        animator.AddClip(new AnimationClip("exit", 0.3f, false, static (_, _) => { }));
        node.AddComponent<DestroyOnExit>().ClipName = "exit";
        _runtime.Scene.AddRoot(node);

        animator.Play("idle");
        _runtime.Advance(1);
        Assert.False(node.IsDestroyed);

        animator.Play("exit");
        _runtime.Advance(0.35);
        Assert.True(node.IsDestroyed);
    }
}
