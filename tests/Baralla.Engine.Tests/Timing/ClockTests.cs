/*
 * Feeds frames of chosen lengths to a Runtime and checks how its Clock turns them into game time,
 * unscaled time and fixed steps of 0.02 s. FixedProbe records the clock as seen from within a
 * fixed step.
 */
using Baralla.Engine;

namespace Baralla.Engine.Tests.Timing;

public class ClockTests
{
    [Fact]
    public void FixedStepsRunEvery20Milliseconds_WhateverTheFrameLength()
    {
        var runtime = new Runtime();
        var frames = new[] { 0.016f, 0.017f, 0.05f, 0.001f, 0.033f, 0.1f, 0.013f };
        foreach (var f in frames)
            runtime.Tick(f);
        var total = frames.Sum(f => (double)f);
        // The frames add up to 0.23 s, and 0.23 / 0.02 = 11.5, so 11 steps are due. The tiny
        // addend keeps rounding from losing a step at an exact multiple.
        Assert.Equal((long)Math.Floor(total / 0.02 + 1e-9), runtime.Clock.FixedStepCount);
    }

    [Fact]
    public void InsideAFixedStep_TimeIsTheFixedStepClock()
    {
        var runtime = new Runtime();
        var probe = runtime.Scene.AddRoot(new Node("n")).AddComponent<FixedProbe>();
        runtime.Tick(0.05f);
        // A frame of 0.05 s holds two whole steps; the last 0.01 s waits for a later frame.
        Assert.Equal([0.02, 0.04], probe.Times.Select(t => Math.Round(t, 6)));
        Assert.All(probe.Deltas, d => Assert.Equal(0.02f, d));
        Assert.Equal(0.05, runtime.Clock.Time, 6);
    }

    [Fact]
    public void AStalledFrameIsCut_AndAPausedGameRunsNoFixedSteps()
    {
        var runtime = new Runtime();
        runtime.Tick(5f);
        Assert.Equal(Clock.MaximumFrameSeconds, runtime.Clock.Time, 6);
        var steps = runtime.Clock.FixedStepCount;
        // A scale of zero stops scaled time and with it the fixed steps, while unscaled time still
        // gains the 0.1 s.
        runtime.Clock.TimeScale = 0;
        runtime.Tick(0.1f);
        Assert.Equal(steps, runtime.Clock.FixedStepCount);
        Assert.Equal(Clock.MaximumFrameSeconds + 0.1, runtime.Clock.UnscaledTime, 6);
    }

    private sealed class FixedProbe : Component
    {
        public List<double> Times { get; } = [];
        public List<float> Deltas { get; } = [];

        protected override void FixedUpdate()
        {
            Times.Add(Clock.Time);
            Deltas.Add(Clock.DeltaTime);
        }
    }
}
