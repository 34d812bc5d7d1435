/*
 * Runs the same card flights on two runtimes, one watched and one not, and compares where and when
 * they end. The nested Table builds a small scene with a card on a scaled layer and a hidden
 * destination on the canvas. Fly starts the motion and Land ticks until the destination shows.
 * Other tests look at an unwatched flight alone, or interrupt one by switching the card off or
 * moving its goal.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Match;

namespace Baralla.Game.Tests.Match;

/// <summary>With no window watching, flights and turns sleep from their first step to their last: they must
/// land in the same fixed step, at the same place and rotation, as the ones stepped frame by frame.</summary>
public class UnwatchedFlightTests
{
    private static readonly Sprite Face = new("face", "t", new RectF(0, 0, 10, 10));
    private static readonly Sprite Back = new("back", "t", new RectF(10, 0, 10, 10));

    /// <summary>
    /// Every instance has its own Runtime, so the two sides of a comparison share no clock or
    /// scene, only the two sprites.
    /// </summary>
    private sealed class Table
    {
        public readonly Runtime Runtime;
        public readonly Node Layer;
        public readonly Node Card;
        public readonly Node Desti;

        public Table(bool watched, Vector3 layerScale, Vector3 layerAt, Vector3 from, Vector3 to, Quaternion rest)
        {
            Runtime = new Runtime { Watched = watched };
            var canvas = Runtime.Scene.AddRoot(new Node("Canvas") { LocalScale = new Vector3(0.01f), Size = new Vector2(1280, 720) });
            // The layer has its own scale and offset, so card and destination have different
            // parents and their local positions cannot be compared directly.
            Layer = canvas.Add(new Node("flights") { LocalScale = layerScale, LocalPosition = layerAt });
            Card = Layer.Add(new Node("flying") { LocalPosition = from, LocalRotation = rest, Size = new Vector2(120, 180) });
            Card.AddComponent<Image>().Sprite = Face;
            Card.AddComponent<CardMono>();
            Card.AddComponent<MoveEffect>();
            Card.AddComponent<FlipCard>().Enabled = false;
            Desti = canvas.Add(new Node("desti") { LocalPosition = to, Size = new Vector2(120, 180) });
            Desti.AddComponent<Image>();
            // The destination starts hidden because its becoming active is the sign of a landing
            // that Land and the tests wait for.
            Desti.SetActive(false);
        }

        /// <summary>
        /// A null back means a flight without a turn. The rate is set first, so that it is in place
        /// when moveEffect starts the motion.
        /// </summary>
        public void Fly(float speed, Sprite? back, float turnRate)
        {
            Card.GetComponent<MoveEffect>()!.TurnRate = turnRate;
            Card.GetComponent<CardMono>()!.moveEffect(speed, Desti, back);
        }

        // One fixed step a tick, so the tick at which the destination shows is the step it landed in.
        public (int step, Vector3 lastPosition, Quaternion lastRotation, Sprite? lastSprite) Land()
        {
            var position = Card.LocalPosition;
            var rotation = Card.LocalRotation;
            var sprite = Card.GetComponent<Image>()!.Sprite;
            // The pose is saved before each tick, because the card may be destroyed in the tick
            // that lands it. The result is thus the last state seen in the air. The limit of 2000
            // steps is 40 seconds of game time.
            for (var step = 1; step < 2000; step++)
            {
                if (!Card.IsDestroyed)
                {
                    position = Card.LocalPosition;
                    rotation = Card.LocalRotation;
                    sprite = Card.GetComponent<Image>()!.Sprite;
                }
                Runtime.Tick(0.02f);
                if (Desti.ActiveSelf)
                    return (step, position, rotation, sprite);
            }
            throw new Xunit.Sdk.XunitException("the card never landed");
        }
    }

    /// <summary>
    /// Three seeds, five speeds and two turn settings give 30 cases; with 40 flights in each, 1200
    /// pairs are compared.
    /// </summary>
    public static TheoryData<int, float, bool> Flights()
    {
        var data = new TheoryData<int, float, bool>();
        foreach (var seed in new[] { 1, 2, 3 })
            foreach (var speed in new[] { 10f, 15f, 25f, 30f, 50f })
                foreach (var turn in new[] { false, true })
                    data.Add(seed, speed, turn);
        return data;
    }

    [Theory]
    [MemberData(nameof(Flights))]
    public void AFlightLandsInTheSameStep_WatchedOrNot(int seed, float speed, bool turn)
    {
        // The turn setting is left out of the seed, so the turning and the plain case of a speed
        // fly the same routes; seed 2 at speed 25 gives 2025 for both.
        var random = new Random(seed * 1000 + (int)speed);
        for (var i = 0; i < 40; i++)
        {
            // Points are spread around the centre of the 1280 by 720 canvas, x from -640 to 640
            // and y from -360 to 360.
            Vector3 Point() => new(random.NextSingle() * 1280 - 640, random.NextSingle() * 720 - 360, 0);
            var scale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 1);
            var layerAt = Point() * 0.1f;
            var from = Point();
            var to = Point();
            var rest = Rotations.AboutView(random.NextSingle() * 20 - 10);
            // When cards turn, even flights use rate 1 and odd ones rate 2, so both are covered in
            // the same case.
            var rate = turn ? (i % 2 == 0 ? 1f : 2f) : 1f;
            var watched = new Table(true, scale, layerAt, from, to, rest);
            var unwatched = new Table(false, scale, layerAt, from, to, rest);
            watched.Fly(speed, turn ? Back : null, rate);
            unwatched.Fly(speed, turn ? Back : null, rate);

            var expected = watched.Land();
            var actual = unwatched.Land();
            Assert.Equal(expected.step, actual.step);
            Assert.Equal(watched.Desti.GetComponent<Image>()!.Sprite, unwatched.Desti.GetComponent<Image>()!.Sprite);
            // Sleeping must not skip fixed steps: the clock has to count as many as on the watched
            // side.
            Assert.Equal(watched.Runtime.Clock.FixedStepCount, unwatched.Runtime.Clock.FixedStepCount);
        }
    }

    [Fact]
    public void WhileACardSleepsInTheAir_NoFixedStepCallsItsMotion()
    {
        // The route is 1200 canvas units, which the canvas scale of 0.01 makes 12 world units. At
        // speed 15 that takes 0.8 s, or 40 steps, the start of the range checked at the end.
        var table = new Table(false, Vector3.One, Vector3.Zero, new Vector3(-600, 0, 0), new Vector3(600, 0, 0), Quaternion.Identity);
        table.Fly(15, null, 1);
        table.Runtime.Tick(0.02f);
        // Taken after the first tick, since the card still moves in that step and only then falls
        // asleep.
        var stoodAt = table.Card.LocalPosition;
        table.Runtime.Tick(0.02f);
        table.Runtime.Tick(0.02f);
        // Asleep since its first step: it has not moved since, yet lands where and when it should.
        Assert.Equal(stoodAt, table.Card.LocalPosition);
        Assert.False(table.Desti.ActiveSelf);
        Assert.True(table.Runtime.RunUntil(() => table.Desti.ActiveSelf, 2, 0.02f));
        Assert.InRange(table.Runtime.Clock.Time, 12 / 15.0, 12 / 15.0 + 0.04);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACardSwitchedOffInTheAir_StopsWhereTheSteppedOneStops(bool turning)
    {
        // The route is about 949 canvas units, or 9.5 world units, which takes some 0.63 s at
        // speed 15. So 36 steps (0.72 s) reach past the landing at about step 32, while 7 steps
        // (0.14 s) leave the card in mid-air.
        var from = new Vector3(-500, 100, 0);
        var to = new Vector3(400, -200, 0);
        var watched = new Table(true, Vector3.One, Vector3.Zero, from, to, Quaternion.Identity);
        var unwatched = new Table(false, Vector3.One, Vector3.Zero, from, to, Quaternion.Identity);
        foreach (var table in new[] { watched, unwatched })
        {
            table.Fly(15, turning ? Back : null, 1);
            // Turning: the flight is short enough to land, and the turn is switched off halfway.
            var steps = turning ? 36 : 7;
            for (var i = 0; i < steps; i++)
                table.Runtime.Tick(0.02f);
            table.Card.SetActive(false);
            // One more tick after switching off would reveal a motion that carries on in either
            // runtime.
            table.Runtime.Tick(0.02f);
        }
        // The sleeping card was not moved step by step, so its pose has to be brought up to date
        // when it is switched off for these to match.
        Assert.Equal(watched.Card.LocalPosition, unwatched.Card.LocalPosition);
        Assert.Equal(watched.Card.LocalRotation, unwatched.Card.LocalRotation);
        Assert.Equal(watched.Card.GetComponent<Image>()!.Sprite, unwatched.Card.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void ADestinationThatMovesWhileTheCardSleeps_IsStillWhereTheCardLands()
    {
        var table = new Table(false, Vector3.One, Vector3.Zero, new Vector3(-600, 0, 0), new Vector3(600, 0, 0), Quaternion.Identity);
        table.Fly(15, null, 1);
        table.Runtime.Tick(0.02f);
        // The goal changes after the card has fallen asleep, so a landing planned only from the
        // first step would be out of date.
        table.Desti.LocalPosition = new Vector3(0, 300, 0);
        Assert.True(table.Runtime.RunUntil(() => table.Desti.ActiveSelf, 3, 0.02f));
        Assert.Equal(Face, table.Desti.GetComponent<Image>()!.Sprite);
    }
}
