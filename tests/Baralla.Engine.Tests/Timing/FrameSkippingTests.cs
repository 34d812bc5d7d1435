using System.Collections;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Timing;

public class FrameSkippingTests
{
    private const float Frame = 1f / 60f;

    private readonly Runtime _runtime = new();
    private readonly Host _host;

    public FrameSkippingTests()
    {
        _host = _runtime.Scene.AddRoot(new Node("host")).AddComponent<Host>();
        _runtime.Tick(Frame);
    }

    [Fact]
    public void NothingRunning_LetsAHostPassOverAsManyFramesAsItAllows()
    {
        Assert.Equal(500, _runtime.FramesUntilDue(Frame, 500));
        Assert.Equal(1, _runtime.FramesUntilDue(Frame, 1));
    }

    [Theory]
    [InlineData(0.5, 30)]
    [InlineData(0.00001, 1)]
    [InlineData(1.0, 60)]
    [InlineData(0.51, 31)]
    public void ATimedWait_IsReachedOnTheFrameItWouldResumeOnFrameByFrame(double seconds, int frames)
    {
        _host.StartCoroutine(Wait(seconds));

        Assert.Equal(frames, _runtime.FramesUntilDue(Frame));
    }

    [Fact]
    public void ASequenceWaitingAFrame_AWorkingFixedStepAndAComponentDueEveryFrame_StopTheSkipping()
    {
        var next = _host.StartCoroutine(NextFrame());
        Assert.Equal(1, _runtime.FramesUntilDue(Frame));
        _host.StopCoroutine(next);

        var mover = _host.Node.AddComponent<Mover>();
        _runtime.Tick(Frame);
        Assert.Equal(1, _runtime.FramesUntilDue(Frame, 100));
        mover.moving = false;
        Assert.Equal(100, _runtime.FramesUntilDue(Frame, 100));

        _host.Node.AddComponent<EveryFrame>();
        _runtime.Tick(Frame);
        Assert.Equal(1, _runtime.FramesUntilDue(Frame, 100));
    }

    [Fact]
    public void AComponentDueLater_IsWokenOnTime_AndTheTickThatCoversTheFramesKeepsTheSameClock()
    {
        var alarm = _host.Node.AddComponent<Alarm>();
        alarm.at = _runtime.Clock.Time + 0.25;
        _runtime.Tick(Frame);
        var frames = _runtime.FramesUntilDue(Frame);
        var frameByFrame = new Runtime();
        for (var i = 0; i < 2 + frames; i++)
            frameByFrame.Tick(Frame);

        _runtime.Tick(Frame, frames);

        Assert.Equal(frameByFrame.Clock.Time, _runtime.Clock.Time);
        Assert.Equal(frameByFrame.Clock.FixedStepCount, _runtime.Clock.FixedStepCount);
        Assert.Equal(frameByFrame.Clock.FrameCount, _runtime.Clock.FrameCount);
        Assert.True(alarm.rangAt >= alarm.at && alarm.rangAt < alarm.at + Frame, $"rang at {alarm.rangAt}");
    }

    private static IEnumerator Wait(double seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    private static IEnumerator NextFrame()
    {
        yield return null;
    }

    private sealed class Host : Component;

    private sealed class Mover : Component
    {
        public bool moving = true;

        protected internal override double NextDueTime => moving ? double.NegativeInfinity : double.PositiveInfinity;

        protected override void FixedUpdate() { }
    }

    private sealed class EveryFrame : Component
    {
        protected override void Update() { }
    }

    private sealed class Alarm : Component
    {
        public double at;
        public double rangAt = double.NaN;

        protected internal override double NextDueTime => double.IsNaN(rangAt) ? at : double.PositiveInfinity;

        protected override void Update()
        {
            if (double.IsNaN(rangAt) && Clock.Time >= at)
                rangAt = Clock.Time;
        }
    }
}
