/*
 * Checks that a host may pass over quiet frames and still end up exactly where ticking each frame
 * would have led. FramesUntilDue says how many frames can go by before something is due, and Tick
 * with a frame count covers them in one call. Components take part through NextDueTime: a clock
 * time, negative infinity for work in every frame, positive infinity for none, or Quietly when
 * fixed steps must run but frames may pass. Several tests run a second Runtime frame by frame as
 * the yardstick.
 */
using System.Collections;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Timing;

public class FrameSkippingTests
{
    private const float Frame = 1f / 60f;

    private readonly Runtime _runtime = new();
    private readonly Host _host;

    /// <summary>
    /// One tick is spent here, so each test starts one frame into the clock; the comparisons with a
    /// second runtime have to count it.
    /// </summary>
    public FrameSkippingTests()
    {
        _host = _runtime.Scene.AddRoot(new Node("host")).AddComponent<Host>();
        _runtime.Tick(Frame);
    }

    /// <summary>
    /// The second argument is a ceiling, and with nothing due the answer is that ceiling.
    /// </summary>
    [Fact]
    public void NothingRunning_LetsAHostPassOverAsManyFramesAsItAllows()
    {
        Assert.Equal(500, _runtime.FramesUntilDue(Frame, 500));
        Assert.Equal(1, _runtime.FramesUntilDue(Frame, 1));
    }

    /// <summary>
    /// The wait is rounded up to whole frames: 0.51 s is 30.6 frames, so it resumes on the 31st.
    /// Even the shortest wait takes one frame.
    /// </summary>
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
        // While it waits for the next frame this sequence alone would keep the answer at 1, so it
        // has to go before the mover is tried.
        _host.StopCoroutine(next);

        var mover = _host.Node.AddComponent<Mover>();
        _runtime.Tick(Frame);
        Assert.Equal(1, _runtime.FramesUntilDue(Frame, 100));
        // No tick lies between this change and the next question, so the due time has to be read
        // afresh at each call.
        mover.moving = false;
        Assert.Equal(100, _runtime.FramesUntilDue(Frame, 100));

        // This component overrides Update and leaves NextDueTime alone, which counts as due in
        // every frame.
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
        // The two extra frames are the constructor's tick and the one after the alarm was added.
        for (var i = 0; i < 2 + frames; i++)
            frameByFrame.Tick(Frame);

        _runtime.Tick(Frame, frames);

        // The clocks are compared without tolerance, so the long tick must arrive at the very same
        // double as the single frames did.
        Assert.Equal(frameByFrame.Clock.Time, _runtime.Clock.Time);
        Assert.Equal(frameByFrame.Clock.FixedStepCount, _runtime.Clock.FixedStepCount);
        Assert.Equal(frameByFrame.Clock.FrameCount, _runtime.Clock.FrameCount);
        Assert.True(alarm.rangAt >= alarm.at && alarm.rangAt < alarm.at + Frame, $"rang at {alarm.rangAt}");
    }

    [Fact]
    public void AQuietFixedStep_LetsTheFramesPass_UntilItHidesItsNode_WhichEndsTheTickAtThatFrame()
    {
        var (skipping, skippedTicks) = RunGlider(skip: true);
        var (frameByFrame, _) = RunGlider(skip: false);

        // Every step ran, frames or not: it landed at the same fixed step and frame, at the same place.
        Assert.Equal(frameByFrame, skipping);
        // The glide takes 22 fixed steps, about 0.44 s or 27 frames, so three ticks are enough
        // only if frames were really passed over.
        Assert.True(skippedTicks <= 3, $"{skippedTicks} ticks");
    }

    [Fact]
    public void IdleFixedSteps_AreNotCalled_WorkingOnesAreCalledEveryStep()
    {
        var counter = _host.Node.AddComponent<StepCounter>();
        _runtime.Tick(Frame);
        var before = _runtime.Clock.FixedStepCount;

        _runtime.Tick(Frame, 30);
        Assert.Equal(0, counter.calls);

        // Switching to Quietly makes the steps count. At this point the next frame carries the
        // clock from 32 to 33 frames, 0.533 s to 0.55 s, which crosses one step boundary; that
        // step is the + 1 in the check below.
        counter.working = true;
        _runtime.Tick(Frame);
        var from = _runtime.Clock.FixedStepCount;
        _runtime.Tick(Frame, 30);
        Assert.Equal(_runtime.Clock.FixedStepCount - from + 1, counter.calls);
        Assert.True(_runtime.Clock.FixedStepCount > before + 20);
    }

    [Fact]
    public void ASequenceWaitingForAChange_IsNotDueUntilOneComes_ThenResumesOnTheSameFrameAsFrameByFrame()
    {
        var target = _host.Node.Add(new Node("target"));
        var skipper = _host.Node.AddComponent<HideLater>();
        skipper.target = target;
        // Forty steps are 0.8 s or 48 frames, well beyond the 20 allowed below, so the answer
        // there must be the full 20.
        skipper.atStep = _runtime.Clock.FixedStepCount + 40;
        var resumedAt = double.NaN;
        _host.StartCoroutine(WaitForHidden(target, () => resumedAt = _runtime.Clock.Time));
        _runtime.Tick(Frame);
        Assert.Equal(20, _runtime.FramesUntilDue(Frame, 20));

        var frameByFrame = new Runtime();
        var other = frameByFrame.Scene.AddRoot(new Node("host")).AddComponent<Host>();
        frameByFrame.Tick(Frame);
        var otherTarget = other.Node.Add(new Node("target"));
        var otherSkipper = other.Node.AddComponent<HideLater>();
        otherSkipper.target = otherTarget;
        // The step is an absolute number, so both runtimes hide their target at the same step
        // although they were set up at different moments.
        otherSkipper.atStep = skipper.atStep;
        var expected = double.NaN;
        other.StartCoroutine(WaitForHidden(otherTarget, () => expected = frameByFrame.Clock.Time));
        while (double.IsNaN(expected))
            frameByFrame.Tick(Frame);
        // The waiting sequence is not due by itself. The long tick has to stop at the frame in
        // which the target was hidden, or the sequence would resume too late.
        while (double.IsNaN(resumedAt))
            _runtime.Tick(Frame, _runtime.FramesUntilDue(Frame));

        Assert.Equal(expected, resumedAt);
    }

    // A node glides quietly to a place and hides there; returns where and when (fixed step, frame) it was
    // seen hidden by a frame update, and how many ticks it took.
    private static (string Seen, int Ticks) RunGlider(bool skip)
    {
        var runtime = new Runtime();
        var root = runtime.Scene.AddRoot(new Node("root") { LocalScale = new(0.01f, 0.01f, 1) });
        var node = root.Add(new Node("glider") { LocalPosition = new(13, -7, 0) });
        node.AddComponent<Glider>();
        var watcher = root.AddComponent<HiddenWatcher>();
        watcher.target = node;
        runtime.Tick(Frame);
        var ticks = 0;
        // The limit keeps a glider that never lands from hanging the run; the 10,000 ticks then
        // fail the test's upper bound.
        while (watcher.seen == null && ticks < 10_000)
        {
            runtime.Tick(Frame, skip ? runtime.FramesUntilDue(Frame) : 1);
            ticks++;
        }
        return (watcher.seen!, ticks);
    }

    private static IEnumerator WaitForHidden(Node target, Action then)
    {
        yield return new WaitUntilChanged(() => !target.ActiveSelf);
        then();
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

    private sealed class Glider : Component
    {
        /// <summary>
        /// Once hidden it has nothing more to do, so it no longer asks for its steps.
        /// </summary>
        protected internal override double NextDueTime => Node.ActiveSelf ? Quietly : double.PositiveInfinity;

        protected override void FixedUpdate()
        {
            var target = new System.Numerics.Vector3(0.3f, 0.1f, 0);
            var p = Node.Position;
            var d = target - p;
            // The last stretch is replaced by the target itself. This avoids overshooting, avoids
            // dividing by a length of zero, and lets the comparison below be exact. From about
            // (0.13, -0.07) the way is 0.24 long, so the 22nd step of 0.011 lands.
            var next = d.Length() <= 0.011f ? target : p + d / d.Length() * 0.011f;
            Node.Position = next;
            if (next == target)
                Node.SetActive(false);
        }
    }

    // Sees, in its frame update, the node hidden: when and where.
    private sealed class HiddenWatcher : Component
    {
        public Node? target;
        public string? seen;

        /// <summary>
        /// The watcher never asks for a frame, so it sees the node hidden only if the hiding itself
        /// brings about a frame update.
        /// </summary>
        protected internal override double NextDueTime => double.PositiveInfinity;

        protected override void Update()
        {
            // The R format keeps each number's full precision, so equal strings mean equal values
            // and not merely close ones.
            if (seen == null && target is { ActiveSelf: false } t)
                seen = $"{Clock.FixedStepCount} {Clock.FrameCount} {Clock.Time:R} {t.LocalPosition.X:R} {t.LocalPosition.Y:R}";
        }
    }

    private sealed class StepCounter : Component
    {
        public bool working;
        public int calls;

        protected internal override double NextDueTime => working ? Quietly : double.PositiveInfinity;

        protected override void FixedUpdate()
        {
            if (working)
                calls++;
            else
                calls += 1000;
        }
    }

    private sealed class HideLater : Component
    {
        public Node? target;
        public long atStep;

        /// <summary>
        /// The target must be set before the runtime next asks for the due time, as a null one
        /// would throw here.
        /// </summary>
        protected internal override double NextDueTime => target!.ActiveSelf ? Quietly : double.PositiveInfinity;

        protected override void FixedUpdate()
        {
            if (Clock.FixedStepCount >= atStep)
                target!.SetActive(false);
        }
    }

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
        /// <summary>
        /// NaN stands for not yet rung. It makes the alarm ask for its time once and go quiet
        /// afterwards.
        /// </summary>
        public double rangAt = double.NaN;

        protected internal override double NextDueTime => double.IsNaN(rangAt) ? at : double.PositiveInfinity;

        protected override void Update()
        {
            if (double.IsNaN(rangAt) && Clock.Time >= at)
                rangAt = Clock.Time;
        }
    }
}
