/*
 * Checks when sequences started with StartCoroutine resume: after scaled, real-time and fixed-step
 * waits, after a plain yield, and after a nested sequence. Each test starts small iterators on a
 * Host component, drives the Runtime by Tick or Advance, and reads what the iterators recorded
 * through a callback or a list. It also covers what ends a sequence: its node going inactive, its
 * component being destroyed, or an exception of its own.
 */
using System.Collections;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Timing;

public class TimedSequenceTests
{
    private readonly Runtime _runtime = new();
    private readonly Host _host;

    /// <summary>
    /// The tick moves the clock off zero, so the tests measure from the start they note and not
    /// from zero.
    /// </summary>
    public TimedSequenceTests()
    {
        var root = _runtime.Scene.AddRoot(TestTrees.Canvas());
        _host = root.AddComponent<Host>();
        _runtime.Tick(0.02f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.02f)]
    [InlineData(0.033f)]
    public void AOneSecondWait_ResumesOnTheFirstFrameThatReachesOneSecond(float frame)
    {
        var startedAt = _runtime.Clock.Time;
        double? resumedAt = null;
        _host.StartCoroutine(Wait(1.0, () => resumedAt = _runtime.Clock.Time));

        var frames = 0;
        while (resumedAt == null)
        {
            _runtime.Tick(frame);
            frames++;
        }
        var elapsed = resumedAt.Value - startedAt;
        Assert.True(elapsed >= 1.0 - 1e-9, $"resumed early, after {elapsed}s");
        // Together the two checks leave room for one frame only. At 0.033 s per frame, 30 frames
        // give 0.99 s, too early, and 31 give 1.023 s, which must be the one.
        Assert.True(elapsed - frame < 1.0 - 1e-9, $"resumed a frame late, after {elapsed}s");
    }

    [Fact]
    public void ATinyWait_LetsExactlyOneFramePass()
    {
        var startFrame = _runtime.Clock.FrameCount;
        long? resumedFrame = null;
        _host.StartCoroutine(Wait(0.00001, () => resumedFrame = _runtime.Clock.FrameCount));
        _runtime.Tick(1f / 60f);
        // The second tick lets a late sequence resume as well, so the failure would show the wrong
        // frame number and not a null.
        _runtime.Tick(1f / 60f);
        Assert.Equal(startFrame + 1, resumedFrame);
    }

    [Fact]
    public void ASequenceRunsAtOnceUpToItsFirstWait()
    {
        var steps = new List<string>();
        // The first step is in the list before any tick, so StartCoroutine itself runs the
        // sequence up to its first yield.
        _host.StartCoroutine(Steps(steps));
        Assert.Equal(["a"], steps);
        _runtime.Tick(1f / 60f);
        Assert.Equal(["a", "b"], steps);
    }

    [Fact]
    public void SequencesInterleave_EachOnItsOwnTimes()
    {
        var log = new List<string>();
        _host.StartCoroutine(Every(0.5, "half", 3, log));
        _host.StartCoroutine(Every(0.2, "fifth", 6, log));
        // The fifths fall at 0.2, 0.4, 0.6, 0.8, 1.0 and 1.2 s, the halves at 0.5, 1.0 and 1.5 s.
        _runtime.Advance(1.5, 0.01f);
        // At 1.0 s both fire; the one started first resumes first.
        Assert.Equal(
            ["fifth", "fifth", "half", "fifth", "fifth", "half", "fifth", "fifth", "half"],
            log);
    }

    [Fact]
    public void AWaitForAFixedStep_ResumesRightAfterTheNextFixedStep()
    {
        var fixedSteps = new List<long>();
        _host.StartCoroutine(FixedLoop(3, () => fixedSteps.Add(_runtime.Clock.FixedStepCount)));
        var first = _runtime.Clock.FixedStepCount;
        // One tick of 0.06 s holds three fixed steps. The sequence must resume between them and
        // see the count grow by one each time, not three times at the end.
        _runtime.Tick(0.06f);
        Assert.Equal([first + 1, first + 2, first + 3], fixedSteps);
    }

    [Fact]
    public void ANestedSequenceRunsToItsEndBeforeTheOuterGoesOn()
    {
        var log = new List<string>();
        _host.StartCoroutine(Outer(log));
        _runtime.Advance(1.0);
        Assert.Equal(["outer-start", "inner-1", "inner-2", "outer-end"], log);
    }

    [Fact]
    public void ASequenceStopsWhenItsNodeIsDeactivated_AndWhenItsComponentIsDestroyed()
    {
        var a = 0;
        var b = 0;
        var other = _host.Node.Add(new Node("other")).AddComponent<Host>();
        _host.StartCoroutine(Count(() => a++));
        other.StartCoroutine(Count(() => b++));
        _runtime.Tick(0.02f);
        other.Node.SetActive(false);
        _host.Destroy();
        _runtime.Tick(0.02f);
        // The counts are taken one tick after the stop, so only what runs during the following
        // half second can break the comparison.
        var (a1, b1) = (a, b);
        _runtime.Advance(0.5);
        Assert.Equal((a1, b1), (a, b));
    }

    [Fact]
    public void DisablingTheComponentLetsItsSequencesRunOn()
    {
        var n = 0;
        _host.StartCoroutine(Count(() => n++));
        _host.Enabled = false;
        _runtime.Advance(0.1);
        // The first count happens inside StartCoroutine, before the component is disabled, so more
        // than one is needed to show that the sequence went on.
        Assert.True(n > 1);
    }

    [Fact]
    public void ScaledWaitsFollowTheTimeScale_RealtimeWaitsDoNot()
    {
        bool scaled = false, real = false;
        _host.StartCoroutine(Wait(1.0, () => scaled = true));
        _host.StartCoroutine(WaitReal(1.0, () => real = true));
        // After 61 frames about 1.017 s of real time have passed but only 0.508 s of scaled time,
        // so just the real-time wait is over.
        _runtime.Clock.TimeScale = 0.5f;
        for (var i = 0; i < 61; i++)
            _runtime.Tick(1f / 60f);
        Assert.True(real);
        Assert.False(scaled);
    }

    [Fact]
    public void AnExceptionInASequenceReachesTheHandlerAndEndsOnlyThatSequence()
    {
        var errors = new List<Exception>();
        _runtime.ExceptionHandler = (e, _) => errors.Add(e);
        var n = 0;
        // The throwing sequence is started first, so the counter would suffer if the exception
        // broke off the handling of those after it.
        _host.StartCoroutine(Throws());
        _host.StartCoroutine(Count(() => n++));
        _runtime.Advance(0.1);
        Assert.Single(errors);
        Assert.True(n > 1);
    }

    private static IEnumerator Wait(double seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    private static IEnumerator WaitReal(double seconds, Action done)
    {
        yield return new WaitForSecondsRealtime(seconds);
        done();
    }

    private static IEnumerator Steps(List<string> steps)
    {
        steps.Add("a");
        yield return null;
        steps.Add("b");
    }

    private static IEnumerator Every(double seconds, string name, int times, List<string> log)
    {
        for (var i = 0; i < times; i++)
        {
            yield return new WaitForSeconds(seconds);
            log.Add(name);
        }
    }

    private static IEnumerator FixedLoop(int times, Action tick)
    {
        for (var i = 0; i < times; i++)
        {
            yield return WaitForFixedStep.Instance;
            tick();
        }
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer-start");
        // Yielding an iterator makes the outer sequence wait until that one has finished, both of
        // its waits included.
        yield return Inner(log);
        log.Add("outer-end");
    }

    private static IEnumerator Inner(List<string> log)
    {
        yield return new WaitForSeconds(0.1);
        log.Add("inner-1");
        yield return new WaitForSeconds(0.1);
        log.Add("inner-2");
    }

    /// <summary>
    /// This never ends by itself; the calls stop only when the runtime stops resuming it.
    /// </summary>
    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator Throws()
    {
        // Waits a frame first, so the exception rises during a tick and not inside StartCoroutine.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private sealed class Host : Component;
}
