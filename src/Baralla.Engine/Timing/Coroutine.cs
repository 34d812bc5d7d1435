using System.Collections;

namespace Baralla.Engine;

/// <summary>A running timed sequence. It belongs to the component that started it and stops with it.</summary>
public sealed class Coroutine
{
    internal enum WaitKind { None, NextFrame, Seconds, Realtime, FixedStep, Other, Until, UntilChanged }

    internal readonly Stack<IEnumerator> Frames = new();
    internal WaitKind Kind;
    internal long ResumeAtMicros;
    internal long ReadyFrame;
    internal long ReadyFixedStep;
    internal Coroutine? WaitingFor;
    internal Func<bool>? Until;
    internal long SceneVersion;

    internal Coroutine(Component? owner) => Owner = owner;

    public Component? Owner { get; }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal static Coroutine Finished() => new(null) { IsDone = true };
}
