/*
 * Checks how an Appear component brings a node to its place: it starts offset by its distance,
 * waits its delay, then eases back and clears its move flag. The constructor opens a one-panel
 * screen and keeps the node and component in fields. Each test then moves the game's time on and
 * reads the node's position. xUnit makes a new instance for each test, so no position or clock
 * carries over.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Widgets;

namespace Baralla.Game.Tests.Shell;

public class AppearTests : IDisposable
{
    /// <summary>
    /// Rest plus Away is (100, -150, 0), so the panel travels 200 units in Y while X has to stay at
    /// 100.
    /// </summary>
    private static readonly Vector3 Rest = new(100, 50, 0);
    private static readonly Vector3 Away = new(0, -200, 0);

    private readonly TestGame _game = new();
    private Node _element = null!;
    private Appear _appear = null!;

    public AppearTests()
    {
        _game.AddScreen("Screen", root =>
        {
            _element = root.Add(new Node("Panel") { LocalPosition = Rest });
            _appear = _element.AddComponent<Appear>();
            _appear.distance = Away;
            _appear.delay = 0.3f;
        });
        _game.Open("Screen");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Shown_the_first_time_it_waits_its_delay_away_from_its_place_then_eases_back_without_passing_it()
    {
        // At 0.25 s the 0.3 s delay is still running, so the panel has not left its offset.
        _game.Runtime.Advance(0.25);
        Assert.Equal(Rest + Away, _element.LocalPosition);

        var ys = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            _game.Runtime.Tick(1f / 60f);
            ys.Add(_element.LocalPosition.Y);
        }

        // Pairing each height with the next one catches a single backward step, which a check of
        // the end position would miss.
        Assert.True(ys.Zip(ys.Skip(1), (a, b) => b >= a).All(up => up));
        Assert.All(ys, y => Assert.True(y <= Rest.Y));
        Assert.Equal(Rest.X, _element.LocalPosition.X);
        Assert.Equal(Rest.Y, ys[^1], 0.5f);
    }

    [Fact]
    public void Shown_again_it_jumps_away_and_slides_back_at_once_without_the_delay()
    {
        _game.Runtime.Advance(3);
        _element.SetActive(false);
        _element.SetActive(true);

        Assert.Equal(Rest + Away, _element.LocalPosition);
        _game.Runtime.Advance(0.05);

        // Shortly after reactivation Y must be above -149, which a second wait of 0.3 s would not
        // allow.
        Assert.True(_element.LocalPosition.Y > Rest.Y + Away.Y + 1);
    }

    [Fact]
    public void Once_in_its_place_it_stops_there_exactly_and_slides_again_when_shown_again()
    {
        _game.Runtime.Advance(6);
        Assert.False(_appear.move);
        Assert.Equal(Rest, _element.LocalPosition);
        _game.Runtime.Advance(1);
        Assert.Equal(Rest, _element.LocalPosition);

        _element.SetActive(false);
        _element.SetActive(true);
        Assert.True(_appear.move);
        _game.Runtime.Advance(6);
        Assert.False(_appear.move);
        Assert.Equal(Rest, _element.LocalPosition);
    }

    [Fact]
    public void With_no_window_watching_it_waits_its_delay_then_stands_in_its_place_at_once()
    {
        _game.Runtime.Watched = false;
        _element.SetActive(false);
        _element.SetActive(true);
        // The two advances fall on either side of the 0.3 s delay: 0.25 s is before it and 0.35 s
        // is after it.
        _game.Runtime.Advance(0.25);
        Assert.Equal(Rest + Away, _element.LocalPosition);
        _game.Runtime.Advance(0.1);
        Assert.Equal(Rest, _element.LocalPosition);
        Assert.False(_appear.move);
    }
}
