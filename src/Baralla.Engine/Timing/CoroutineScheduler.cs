using System.Collections;

namespace Baralla.Engine;

/// <summary>Runs timed sequences: each one steps until it yields, then waits for what it yielded.</summary>
internal sealed class CoroutineScheduler(Runtime runtime)
{
    private readonly List<Coroutine> _running = [];
    private readonly List<Coroutine> _pass = [];

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        co.Frames.Push(routine);
        _running.Add(co);
        // A sequence started in a fixed step may resume before a tick that covers several frames ends.
        runtime.Scene.Changed();
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone)
            return;
        co.IsDone = true;
        co.Frames.Clear();
        _running.Remove(co);
    }

    public void StopAll(Component owner)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var co = _running[i];
            if (ReferenceEquals(co.Owner, owner))
            {
                co.IsDone = true;
                co.Frames.Clear();
                _running.RemoveAt(i);
            }
        }
    }

    /// <summary>True when a sequence waits for the next fixed step.</summary>
    public bool WaitsForFixedStep
    {
        get
        {
            foreach (var co in _running)
                if (co.Kind == Coroutine.WaitKind.FixedStep && !co.IsDone)
                    return true;
            return false;
        }
    }

    /// <summary>The frame-clock time at which the first sequence resumes: <paramref name="now"/> for one that
    /// waits for a frame, a condition or real time, or for a change of the scene that came after it last looked
    /// (<paramref name="sceneVersion"/>); the next fixed step for one that waits for it.</summary>
    public long NextDueMicros(long now, long nextFixedStep, long sceneVersion)
    {
        var due = long.MaxValue;
        foreach (var co in _running)
        {
            if (co.IsDone)
                continue;
            long at;
            switch (co.Kind)
            {
                case Coroutine.WaitKind.Seconds:
                    at = co.ResumeAtMicros;
                    break;
                case Coroutine.WaitKind.FixedStep:
                    at = nextFixedStep;
                    break;
                case Coroutine.WaitKind.Other:
                    // A sequence waiting for another resumes once that one ends, which is due on its own.
                    at = co.WaitingFor!.IsDone ? now : long.MaxValue;
                    break;
                case Coroutine.WaitKind.UntilChanged:
                    at = co.SceneVersion == sceneVersion ? long.MaxValue : now;
                    break;
                default:
                    return now;
            }
            if (at < due)
                due = at;
        }
        return due;
    }

    /// <summary>Resumes the sequences waiting for a frame, a time or a condition (after the frame's updates).</summary>
    public void ResumeFrame() => Resume(fixedStep: false);

    /// <summary>Resumes the sequences waiting for a fixed step (after the fixed step's updates).</summary>
    public void ResumeFixed() => Resume(fixedStep: true);

    private void Resume(bool fixedStep)
    {
        if (fixedStep && !WaitsForFixedStep)
            return;
        var clock = runtime.Clock;
        _pass.Clear();
        _pass.AddRange(_running);
        foreach (var co in _pass)
        {
            if (co.IsDone || !IsReady(co, clock, fixedStep))
                continue;
            Step(co);
        }
        _pass.Clear();
    }

    private bool IsReady(Coroutine co, Clock clock, bool fixedStep)
    {
        if (fixedStep)
            return co.Kind == Coroutine.WaitKind.FixedStep && clock.FixedStepCount >= co.ReadyFixedStep;
        if (clock.FrameCount < co.ReadyFrame)
            return false;
        return co.Kind switch
        {
            Coroutine.WaitKind.NextFrame => true,
            Coroutine.WaitKind.Seconds => clock.FrameMicros >= co.ResumeAtMicros,
            Coroutine.WaitKind.Realtime => clock.UnscaledMicros >= co.ResumeAtMicros,
            Coroutine.WaitKind.Other => co.WaitingFor!.IsDone,
            Coroutine.WaitKind.Until => co.Until!(),
            Coroutine.WaitKind.UntilChanged => Looks(co),
            _ => false,
        };
    }

    // A condition only a change of the scene can make true; the version it was last checked at is kept.
    private bool Looks(Coroutine co)
    {
        co.SceneVersion = runtime.Scene.Version;
        return co.Until!();
    }

    private void Step(Coroutine co)
    {
        var clock = runtime.Clock;
        while (!co.IsDone)
        {
            if (co.Frames.Count == 0)
            {
                Finish(co);
                return;
            }
            var top = co.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Finish(co);
                runtime.ReportException(e, co.Owner);
                return;
            }
            if (!moved)
            {
                co.Frames.Pop();
                continue;
            }
            var nowMicros = clock.InFixedStep ? clock.FixedMicros : clock.FrameMicros;
            co.ReadyFrame = clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Kind = Coroutine.WaitKind.Seconds;
                    co.ResumeAtMicros = nowMicros + Clock.ToMicros(w.Seconds);
                    return;
                case WaitForSecondsRealtime w:
                    co.Kind = Coroutine.WaitKind.Realtime;
                    co.ResumeAtMicros = clock.UnscaledMicros + Clock.ToMicros(w.Seconds);
                    return;
                case WaitForFixedStep:
                    co.Kind = Coroutine.WaitKind.FixedStep;
                    co.ReadyFixedStep = clock.FixedStepCount + 1;
                    return;
                case WaitUntilChanged c:
                    co.Kind = Coroutine.WaitKind.UntilChanged;
                    co.Until = c.Condition;
                    co.ReadyFrame = clock.FrameCount;
                    if (Looks(co))
                        continue;
                    return;
                case WaitUntil u:
                    co.Kind = Coroutine.WaitKind.Until;
                    co.Until = u.Condition;
                    co.ReadyFrame = clock.FrameCount;
                    if (u.Condition())
                        continue;
                    return;
                case Coroutine other:
                    co.Kind = Coroutine.WaitKind.Other;
                    co.WaitingFor = other;
                    if (other.IsDone)
                        continue;
                    return;
                case IEnumerator nested:
                    co.Frames.Push(nested);
                    continue;
                default:
                    // Any other value just lets one frame pass.
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Frames.Clear();
        _running.Remove(co);
    }
}
