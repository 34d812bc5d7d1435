/*
 * Checks that the runtime's change version rises when something drawn changes and stays put when
 * nothing does. The constructor builds a small scene and ticks once; tests then note
 * Changes.Version, act, and compare. Most act through the nodes and graphics held in fields, while
 * the particle test watches an effect that keeps changing by itself until its last particle is
 * gone.
 */
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Rendering;

public class ChangeTrackerTests
{
    private readonly Runtime _runtime = new();
    private readonly Node _root;
    private readonly Node _child;
    private readonly Image _image;
    private readonly Label _label;

    /// <summary>
    /// The closing tick lets the first frame pass, so marks from building the scene fall before the
    /// version a test notes.
    /// </summary>
    public ChangeTrackerTests()
    {
        _root = _runtime.Scene.AddRoot(new Node("root"));
        // Needed by the "fade" change, which fetches this group and assumes it is there.
        _root.AddComponent<CanvasGroup>();
        _child = _root.Add(new Node("child") { Size = new Vector2(10, 10) });
        _image = _child.AddComponent<Image>();
        _label = _root.Add(new Node("label")).AddComponent<Label>();
        // Gives the root another node after the child, so that moving the child to the end is a
        // real reorder.
        _root.Add(new Node("sibling"));
        _runtime.Tick(1f / 60f);
    }

    /// <summary>
    /// Each action receives the test instance as an argument, because this static data cannot reach
    /// the nodes of a particular test by itself.
    /// </summary>
    public static TheoryData<string, Action<ChangeTrackerTests>> Changes => new()
    {
        { "move", t => t._child.LocalPosition = new Vector3(1, 0, 0) },
        { "turn", t => t._child.LocalRotation = Rotations.AboutView(10) },
        { "scale", t => t._child.LocalScale = new Vector3(2) },
        { "resize", t => t._child.Size = new Vector2(20, 10) },
        { "pivot", t => t._child.Pivot = Vector2.Zero },
        { "hide", t => t._child.SetActive(false) },
        { "reorder", t => t._child.SetAsLastSibling() },
        { "add a child", t => t._root.Add(new Node("new")) },
        { "destroy", t => t._child.Destroy() },
        { "switch a graphic off", t => t._image.Enabled = false },
        { "add a graphic", t => t._root.AddComponent<Image>() },
        { "tint", t => t._image.Color = Color.Black },
        { "state tint", t => t._image.StateTint = Color.Black },
        { "picture", t => t._image.Sprite = new Sprite("s", "t.png", new RectF(0, 0, 1, 1)) },
        { "fill", t => t._image.FillAmount = 0.5f },
        { "text", t => t._label.Text = "hello" },
        { "font size", t => t._label.FontSize = 12 },
        { "shadow", t => t._label.Shadow = true },
        { "fade", t => t._root.GetComponent<CanvasGroup>()!.Alpha = 0.5f },
        { "background", t => t._runtime.Camera.ClearColor = Color.White },
        { "window size", t => t._runtime.Camera.ScreenSize = new Vector2(640, 360) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeToWhatIsDrawn_MarksTheFrame(string what, Action<ChangeTrackerTests> change)
    {
        var before = _runtime.Changes.Version;

        change(this);
        // Some changes, such as Destroy, take effect only during a step, so the version is read
        // after a tick.
        _runtime.Tick(1f / 60f);

        Assert.True(_runtime.Changes.Version > before, what);
    }

    /// <summary>
    /// Assigning a value already held must not count as a change, and neither may 30 idle frames. A
    /// setter that marks without comparing would fail here.
    /// </summary>
    [Fact]
    public void SettingWhatIsAlreadyThere_AndFramesInWhichNothingHappens_MarkNothing()
    {
        var before = _runtime.Changes.Version;

        _child.LocalPosition = _child.LocalPosition;
        _child.SetActive(true);
        _image.Color = _image.Color;
        _label.Text = _label.Text;
        _image.Enabled = true;
        _runtime.Camera.ScreenSize = _runtime.Camera.ScreenSize;
        for (var i = 0; i < 30; i++)
            _runtime.Tick(1f / 60f);

        Assert.Equal(before, _runtime.Changes.Version);
    }

    /// <summary>
    /// No tick is run: building the detached tree leaves the version alone, and Add itself has to
    /// raise it.
    /// </summary>
    [Fact]
    public void ADetachedTree_MarksWhenItJoinsTheScene_NotWhileItIsBuilt()
    {
        var before = _runtime.Changes.Version;
        var tree = new Node("tree");
        tree.AddComponent<Image>().Color = Color.Black;
        tree.LocalPosition = new Vector3(5, 5, 0);
        Assert.Equal(before, _runtime.Changes.Version);

        _root.Add(tree);

        Assert.True(_runtime.Changes.Version > before);
    }

    [Fact]
    public void Particles_MarkEveryFrameWhileAlive_AndStopOnceTheLastIsGone()
    {
        var sparks = new Node("sparks");
        var effect = sparks.AddComponent<ParticleEffect>();
        // Burst and lifetime are set while the node is detached, before the effect comes to life
        // in the scene.
        effect.Burst = 5;
        effect.Lifetime = 0.2f;
        _root.Add(sparks);
        _runtime.Tick(1f / 60f);
        // With the tick before the loop this makes six frames, about 0.1 seconds, which is well
        // inside the lifetime of 0.2.
        for (var i = 0; i < 5; i++)
        {
            var before = _runtime.Changes.Version;
            _runtime.Tick(1f / 60f);
            Assert.True(_runtime.Changes.Version > before);
        }

        // Half a second outlasts the particles. The second half second must then leave the version
        // unchanged.
        _runtime.Advance(0.5);
        var settled = _runtime.Changes.Version;
        _runtime.Advance(0.5);

        Assert.Equal(0, effect.Count);
        Assert.Equal(settled, _runtime.Changes.Version);
    }
}
