/*
 * Checks the runtime's change counter against what the scene looks like, frame by frame. Signature
 * hashes the camera and the tree of active nodes, using property and field readers that ReadersOf
 * builds by reflection and caches per type. RunChecking ticks the runtime and compares signatures
 * whenever the counter stood still. Marking a frame that looks the same is allowed, so other
 * checks make sure that a quiet screen really stops marking.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Baralla.Autoplay;
using Baralla.Engine;
using Baralla.Navigation;
using Baralla.Screens;

namespace Baralla.Game.Tests.Screens;

/// <summary>
/// The window draws a frame only when the runtime's changes say so. Over the real screens and a whole
/// autoplayed match, every frame is compared with the one before by everything drawing reads (found by
/// reflection, so a new property is covered too): a frame that was not marked must look the same.
/// </summary>
public class RedrawTrackingTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Public properties that serve input or lifetime and not the picture; a change in them needs
    /// no new frame. The names are matched against properties only, not fields.
    /// </summary>
    private static readonly HashSet<string> NotDrawn = ["RaycastTarget", "CatchesPointer", "BlocksRaycasts", "IsAlive", "IsDestroyed"];
    /// <summary>
    /// Readers found so far, by component type, so reflection searches each type once and not in
    /// each frame.
    /// </summary>
    private static readonly Dictionary<Type, Func<object, object?>[]> Readers = [];

    [Fact]
    public void AFrameThatWasNotMarked_LooksLikeTheOneBefore_FromTheMainScreenThroughAMatchToTheResult()
    {
        using var game = new TestGame();
        var runtime = game.Runtime;
        GameSetup.RegisterScreens(runtime);
        runtime.Screens.OpenNow(GameSetup.FirstScreen);
        // One match is played without input; the quit request at its end stops the loop below
        // before the 600 s limit.
        AutoplaySession.Start(runtime, 1, null, quitWhenDone: true);
        var screens = new HashSet<string>();

        var unmarked = RunChecking(runtime, 600, () => game.Display.QuitRequested, () => screens.Add(runtime.Screens.CurrentName));

        // The first set is the required one: the run must have passed through these three screens
        // and may have shown others.
        Assert.Superset(new HashSet<string> { GameSetup.FirstScreen, SceneManagerMirot.GameScene, SceneManagerMirot.FinishScene }, screens);
        // Without this, a runtime that marked every frame would pass, since nothing would ever be
        // compared.
        Assert.True(unmarked > 100, $"only {unmarked} frames needed no drawing");
    }

    [Fact]
    public void APointerOverAButton_FadesItsTintInMarkedFrames()
    {
        using var game = new TestGame();
        var runtime = game.Runtime;
        GameSetup.RegisterScreens(runtime);
        runtime.Screens.OpenNow(GameSetup.FirstScreen);
        // Lets the daily reward finish, so the tint is read on a settled screen and the hover is
        // what changes it.
        runtime.Advance(10);
        var button = runtime.Scene.Find("ButtonSettings")!;
        var tint = button.GetComponent<Image>()!.StateTint;

        // The pointer reports screen coordinates while the button's position is in the world, so
        // the camera converts it.
        runtime.Pointer.ReportMove(runtime.Camera.WorldToScreen(new Vector2(button.Position.X, button.Position.Y)));
        RunChecking(runtime, 1, () => false);

        // Shows that the fade really took place; otherwise the run above would pass with nothing
        // changing.
        Assert.NotEqual(tint, button.GetComponent<Image>()!.StateTint);
    }

    // Runs frames for at most the given seconds or until done, checking each unmarked frame; returns their number.
    private static int RunChecking(Runtime runtime, double seconds, Func<bool> done, Action? eachFrame = null)
    {
        var unmarked = 0;
        // The first signature and version are taken before any tick, so the first frame has
        // something to be compared with.
        var previous = Signature(runtime);
        var version = runtime.Changes.Version;
        var end = runtime.Clock.Time + seconds;
        while (!done() && runtime.Clock.Time < end)
        {
            runtime.Tick(Frame);
            eachFrame?.Invoke();
            var now = Signature(runtime);
            // An unchanged version claims that nothing visible changed, so the signatures must
            // match. Marked frames are not compared; they only become the new baseline.
            if (runtime.Changes.Version == version)
            {
                Assert.True(now == previous, $"an unmarked change at {runtime.Clock.Time:0.00} s on {runtime.Screens.CurrentName}");
                unmarked++;
            }
            (previous, version) = (now, runtime.Changes.Version);
        }
        return unmarked;
    }

    [Fact]
    public void TheMainScreenLeftAlone_SoonNeedsNoDrawingAtAll()
    {
        using var game = new TestGame();
        var runtime = game.Runtime;
        GameSetup.RegisterScreens(runtime);
        runtime.Screens.OpenNow(GameSetup.FirstScreen);
        // The first start's daily reward comes and flies its coins first.
        runtime.Advance(10);

        var settled = runtime.Changes.Version;
        runtime.Advance(5);

        Assert.Equal(settled, runtime.Changes.Version);
    }

    /// <summary>
    /// Roots are added in drawing order and the hash depends on order, so two nodes swapping places
    /// counts as a change.
    /// </summary>
    private static int Signature(Runtime runtime)
    {
        var hash = new HashCode();
        var camera = runtime.Camera;
        hash.Add(camera.ClearColor);
        hash.Add(camera.BarColor);
        hash.Add(camera.Viewport);
        foreach (var root in DrawOrder.Roots(runtime.Scene))
            Add(ref hash, root);
        return hash.ToHashCode();
    }

    private static void Add(ref HashCode hash, Node node)
    {
        // The identity of the node goes in, so replacing it with a twin of equal values still
        // counts as a change.
        hash.Add(RuntimeHelpers.GetHashCode(node));
        hash.Add(node.ActiveSelf);
        // A hidden node adds only its identity and its flag, and its children are skipped: changes
        // inside a hidden branch need no redraw, but showing or hiding it does.
        if (!node.ActiveSelf)
            return;
        hash.Add(node.WorldMatrix);
        hash.Add(node.Size);
        hash.Add(node.Pivot);
        for (var i = 0; i < node.ComponentCount; i++)
        {
            var c = node.GetComponentAt(i);
            // Other components, such as scripts, may change freely, as the picture is made from
            // these kinds.
            if (c is not (Graphic or CanvasGroup or Canvas or IMeshModifier))
                continue;
            hash.Add(RuntimeHelpers.GetHashCode(c));
            foreach (var read in ReadersOf(c.GetType()))
                hash.Add(read(c));
            if (c is ParticleEffect particles)
            {
                // The particles move on their own, so their positions are added one by one beside
                // the effect's own values.
                foreach (var p in particles.Particles)
                    hash.Add(p.Position);
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
            Add(ref hash, node.GetChild(i));
    }

    // Every public value a graphic shows itself with: properties and fields of plain values, strings and sprites.
    private static Func<object, object?>[] ReadersOf(Type type)
    {
        if (Readers.TryGetValue(type, out var readers))
            return readers;
        var list = new List<Func<object, object?>>();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers are left out because they cannot be read without an argument.
            if (p.GetIndexParameters().Length == 0 && p.CanRead && Shown(p.PropertyType) && !NotDrawn.Contains(p.Name))
                list.Add(o => p.GetValue(o));
        }
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Shown(f.FieldType))
                list.Add(o => f.GetValue(o));
        }
        readers = [.. list];
        Readers[type] = readers;
        return readers;
    }

    /// <summary>
    /// By-ref-like structs are refused because reflection cannot box them into the object a reader
    /// returns. Other reference types are left out, so a link to a node or a list is not hashed as
    /// a value.
    /// </summary>
    private static bool Shown(Type t) =>
        (t.IsValueType && !t.IsByRefLike) || t == typeof(string) || t == typeof(Sprite);
}
