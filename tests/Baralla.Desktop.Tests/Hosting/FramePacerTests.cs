namespace Baralla.Desktop.Tests;

public class FramePacerTests
{
    private double _now;
    private readonly List<double> _sleeps = [];

    private FramePacer Pacer(double rate) => new(rate, s =>
    {
        _sleeps.Add(s.TotalSeconds);
        _now += s.TotalSeconds;
    }, () => _now);

    [Fact]
    public void QuickFrames_AreHeldToTheRate_BySleepingOutTheirShare()
    {
        var pacer = Pacer(50);

        for (var i = 0; i < 6; i++)
        {
            pacer.Wait();
            _now += 0.005; // the frame's own work
        }

        // The first frame goes at once; each later one sleeps what its 20 ms share has left.
        Assert.Equal(5, _sleeps.Count);
        Assert.All(_sleeps, s => Assert.Equal(0.015, s, 6));
        Assert.Equal(0.105, _now, 6);
    }

    [Fact]
    public void ALateFrame_StartsTheCountAfresh_InsteadOfRushingToCatchUp()
    {
        var pacer = Pacer(100);
        pacer.Wait();
        _now += 0.06; // a frame that took six shares

        pacer.Wait();
        pacer.Wait();

        // The late frame starts at once; the one after it still waits its whole share.
        Assert.Equal([0.01], _sleeps.Select(s => Math.Round(s, 6)));
    }

    [Theory]
    [InlineData(0, FramePacer.DefaultRate)]
    [InlineData(-5, FramePacer.DefaultRate)]
    [InlineData(144, 144)]
    public void AnUnknownRate_IsTakenAsTheUsualOne(double given, double used)
    {
        Assert.Equal(used, new FramePacer { FramesPerSecond = given }.FramesPerSecond);
    }
}
