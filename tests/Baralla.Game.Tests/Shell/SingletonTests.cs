/*
 * Checks how Singleton finds, creates or replaces its instance in the current runtime. A new
 * Runtime becomes current when constructed, so each test creates one before it touches
 * Solo.Instance, and MakeCurrent switches back to an earlier one. Solo is a minimal subclass made
 * for these tests.
 */
using Baralla.Engine;
using Baralla.Widgets;

namespace Baralla.Game.Tests.Shell;

public class SingletonTests
{
    [Fact]
    public void WithNoneOnScreen_AFreshInstanceIsMadeOnANodeNamedAfterTheType_AndKept()
    {
        var runtime = new Runtime();
        var first = Solo.Instance;
        Assert.NotNull(first);
        Assert.Equal(nameof(Solo), first!.Node.Name);
        Assert.Same(first, Solo.Instance);
        Assert.Single(runtime.Scene.FindObjectsOfType<Solo>());
    }

    [Fact]
    public void TheOneOnScreenIsFound()
    {
        var runtime = new Runtime();
        var placed = runtime.Scene.AddRoot(new Node("Speech")).AddComponent<Solo>();
        Assert.Same(placed, Solo.Instance);
    }

    [Fact]
    public void TwoOnScreen_LogOneError_BothGo_AndAFreshOneIsReturned()
    {
        using var log = new LogCapture();
        var runtime = new Runtime();
        var a = runtime.Scene.AddRoot(new Node("A")).AddComponent<Solo>();
        var b = runtime.Scene.AddRoot(new Node("B")).AddComponent<Solo>();

        // This read does the work: it finds two, logs the error, marks both for removal and
        // returns a new one.
        var instance = Solo.Instance;
        // The tick lets the removal finish before IsDestroyed is read.
        runtime.Tick(0.02f);

        Assert.Equal(["<color=red>You have more than one Solo in the scene. You only need 1, it's a singleton!</color>"], log.Texts);
        Assert.True(a.Node.IsDestroyed);
        Assert.True(b.Node.IsDestroyed);
        Assert.NotSame(a, instance);
        Assert.NotSame(b, instance);
        Assert.True(instance!.IsAlive);
        Assert.Same(instance, Solo.Instance);
    }

    [Fact]
    public void EachRuntimeHasItsOwnInstance()
    {
        var one = new Runtime();
        var inOne = Solo.Instance;
        // From here on Solo.Instance answers for `two`. Going back to `one` below must return its
        // earlier instance and not make another.
        var two = new Runtime();
        var inTwo = Solo.Instance;
        one.MakeCurrent();
        Assert.Same(inOne, Solo.Instance);
        Assert.NotSame(inOne, inTwo);
        two.MakeCurrent();
    }

    private sealed class Solo : Singleton<Solo>
    {
        /// <summary>
        /// Makes the inherited mInstance readable from the tests.
        /// </summary>
        public static Solo? Instance => mInstance;
    }
}
