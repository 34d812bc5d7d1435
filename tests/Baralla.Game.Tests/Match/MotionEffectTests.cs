/*
 * Tests the card animations without a table: flights that show their destination on landing, the
 * flip that may follow, the timed reveal and the one-way flip. The constructor builds a bare
 * canvas, Flying and Destination put nodes on it, and the tests step the clock by hand to see when
 * images, visibility and rotation change. The test framework makes a new instance for each test,
 * so no runtime is shared.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Match;

namespace Baralla.Game.Tests.Match;

public class MotionEffectTests
{
    private readonly Runtime _runtime = new();
    private readonly Node _root;
    private readonly Sprite _face = new("face", "t", new RectF(0, 0, 10, 10));
    private readonly Sprite _back = new("back", "t", new RectF(10, 0, 10, 10));

    public MotionEffectTests()
    {
        // At a scale of 0.01, 100 design pixels make one world unit, which is the unit flight
        // speeds are given in.
        _root = _runtime.Scene.AddRoot(new Node("Canvas") { LocalScale = new Vector3(0.01f), Size = new Vector2(1280, 720) });
    }

    private CardMono Flying(Vector3 at)
    {
        var node = _root.Add(new Node("flying") { LocalPosition = at, Size = new Vector2(120, 180) });
        node.AddComponent<Image>().Sprite = _face;
        var mono = node.AddComponent<CardMono>();
        node.AddComponent<MoveEffect>();
        // The flip starts disabled, so that it does not turn the card while it is still flying.
        node.AddComponent<FlipCard>().Enabled = false;
        return mono;
    }

    private Node Destination(Vector3 at, bool withImage = true)
    {
        var node = _root.Add(new Node("desti") { LocalPosition = at, Size = new Vector2(120, 180) });
        if (withImage)
            node.AddComponent<Image>();
        // The destination starts hidden; its becoming active is how the tests see that a flight
        // has ended.
        node.SetActive(false);
        return node;
    }

    [Fact]
    public void AFlightTravelsAtItsSpeedInWorldUnits_AndShowsTheDestinationWithItsImage()
    {
        var card = Flying(new Vector3(-500, 0, 0));
        var desti = Destination(new Vector3(500, 0, 0));
        // With null as the last argument the card does not turn, and the destination takes over
        // the image it flew with.
        card.moveEffect(15, desti, null);
        _runtime.Tick(0.02f);
        _runtime.Tick(0.02f);
        // 15 units a second: 0.3 units, 30 design pixels, per fixed step.
        Assert.Equal(-440, card.Node.LocalPosition.X, 2);
        // The whole way is 1000 pixels, or 10 units, which takes 10 / 15 = 0.67 seconds; the range
        // allows 0.1 more for stepping.
        Assert.True(_runtime.RunUntil(() => card.Node.IsDestroyed, 2));
        Assert.InRange(_runtime.Clock.Time, 10 / 15.0, 10 / 15.0 + 0.1);
        Assert.True(desti.ActiveSelf);
        Assert.Equal(_face, desti.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void AFlightToAPlaceAlreadyUnderTheCard_ArrivesInItsFirstStep()
    {
        var card = Flying(new Vector3(40, 40, 0));
        var desti = Destination(new Vector3(40, 40, 0));
        // The distance is zero, so the flight must finish without needing a direction to move in.
        card.moveEffect(15, desti, null);
        _runtime.Tick(0.02f);
        Assert.True(desti.ActiveSelf);
        Assert.True(card.Node.IsDestroyed);
    }

    [Fact]
    public void AFlightToAPlaceWithoutAnImage_OnlyShowsIt()
    {
        var card = Flying(Vector3.Zero);
        var desti = Destination(new Vector3(30, 0, 0), withImage: false);
        card.moveEffect(15, desti, null);
        _runtime.Advance(0.1);
        Assert.True(desti.ActiveSelf);
        Assert.Null(desti.GetComponent<Image>());
    }

    [Fact]
    public void AFlightThatMustTurn_ShowsTheDestinationOnlyAfterTheFlip_WithTheOtherImage()
    {
        var card = Flying(Vector3.Zero);
        var desti = Destination(new Vector3(30, 0, 0));
        card.moveEffect(15, desti, _back);
        // 30 pixels are 0.3 units, just what one step covers. The card has landed after this tick,
        // but the destination stays hidden because the flip is still to come.
        _runtime.Tick(0.02f);
        Assert.False(desti.ActiveSelf);
        var arrived = _runtime.Clock.Time;
        double? edgeOn = null;
        Assert.True(_runtime.RunUntil(() =>
        {
            // The image is swapped when the card is edge-on, so the first sight of the back marks
            // the middle of the flip.
            if (edgeOn == null && card.getImage() == _back)
                edgeOn = _runtime.Clock.Time;
            return desti.ActiveSelf;
        }, 2, 0.02f));
        // The swap comes about a quarter of a second after landing and the end about half a second
        // after it.
        Assert.InRange(edgeOn!.Value - arrived, 0.2, 0.27);
        Assert.InRange(_runtime.Clock.Time - arrived, 0.44, 0.52);
        Assert.Equal(_back, desti.GetComponent<Image>()!.Sprite);
        // The flying card outlives the showing of its destination by up to one tick.
        _runtime.Tick(0.02f);
        Assert.True(card.Node.IsDestroyed);
    }

    [Fact]
    public void TheReveal_IgnoresASecondStart_AndEndsShowingTheFrontAtItsFormerRotation()
    {
        // The slight tilt makes the last check meaningful: a reveal that reset the rotation to
        // identity would fail it.
        var node = _root.Add(new Node("cpu") { Size = new Vector2(120, 180), LocalRotation = Rotations.AboutView(3) });
        node.AddComponent<Image>().Sprite = _back;
        var show = node.AddComponent<FlipCardShow>();
        var rest = node.LocalRotation;

        show.StartMoving(_back, _face);
        _runtime.Advance(0.3, 0.02f);
        show.StartMoving(_back, _back); // ignored: a reveal is running
        // back holds the image being turned to; had the second start been taken, it would now be
        // the back sprite.
        Assert.Equal(_face, show.back);
        Assert.True(_runtime.RunUntil(() => show.state == FlipCardShow.State.Waiting, 1, 0.02f));
        Assert.Equal(_face, node.GetComponent<Image>()!.Sprite);
        var restedAt = _runtime.Clock.Time;
        Assert.True(_runtime.RunUntil(() => show.state == FlipCardShow.State.Back, 3, 0.02f));
        // The front stays in view for about 1.75 seconds before the card turns down again.
        Assert.InRange(_runtime.Clock.Time - restedAt, 1.75, 1.8);
        // Coming back to BeforeMove ends the cycle, with the first image and the former rotation
        // restored.
        Assert.True(_runtime.RunUntil(() => show.state == FlipCardShow.State.BeforeMove, 1, 0.02f));
        Assert.Equal(_back, node.GetComponent<Image>()!.Sprite);
        Assert.Equal(rest, node.LocalRotation);
    }

    [Fact]
    public void AOneWayFlip_DoesNothingUntilStarted_AndRemovesItselfAfterOneFlip()
    {
        var node = _root.Add(new Node("c") { Size = new Vector2(120, 180) });
        node.AddComponent<Image>().Sprite = _face;
        var flip = node.AddComponent<FlipCardSimple>();
        // A whole second with no start must neither turn the card nor remove the component.
        _runtime.Advance(1, 0.02f);
        Assert.Equal(Quaternion.Identity, node.LocalRotation);
        Assert.NotNull(node.GetComponent<FlipCardSimple>());

        flip.StartMoving(_face, _back);
        // 0.6 seconds is longer than one flip, so by then the component has removed itself and
        // left the card level with its new image.
        _runtime.Advance(0.6, 0.02f);
        Assert.Equal(_back, node.GetComponent<Image>()!.Sprite);
        Assert.Null(node.GetComponent<FlipCardSimple>());
        Assert.Equal(Quaternion.Identity, node.LocalRotation);
    }
}
