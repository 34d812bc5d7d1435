namespace Baralla.Engine;

/// <summary>
/// One running game: its clock, scene, screens, input, preferences and platform bridges. The host calls
/// <see cref="Tick"/> once per frame with the frame's length; a tick runs, in order, the fixed steps that
/// are due (each: starts, fixed updates, sequences waiting for a fixed step, destructions), then input,
/// starts, frame updates, resumed timed sequences, late updates, main-thread callbacks, destructions and
/// finally a requested screen change.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? t_current;

    public Runtime(IPreferences? preferences = null, PlatformServices? platform = null, TimeProvider? time = null, int? seed = null)
    {
        Clock = new Clock();
        Changes = new ChangeTracker();
        Camera = new Camera(Changes);
        Scene = new Scene(this);
        Screens = new ScreenManager(this);
        Coroutines = new CoroutineScheduler(this);
        Pointer = new PointerRouter(this);
        Keyboard = new Keyboard();
        Dispatcher = new MainThreadDispatcher();
        Preferences = preferences ?? new MemoryPreferences();
        Platform = platform ?? new PlatformServices();
        Time = time ?? TimeProvider.System;
        Seed = seed;
        Random = seed is { } s ? new Random(s) : new Random();
        t_current = this;
    }

    /// <summary>The runtime whose step is running on this thread (or that was created last on it).</summary>
    public static Runtime? Current => t_current;

    public Clock Clock { get; }

    /// <summary>Tells the host whether the picture changed since it last drew.</summary>
    public ChangeTracker Changes { get; }

    public Camera Camera { get; }
    public Scene Scene { get; }
    public ScreenManager Screens { get; }
    public PointerRouter Pointer { get; }
    public Keyboard Keyboard { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public IPreferences Preferences { get; set; }
    public PlatformServices Platform { get; }

    /// <summary>Calendar dates and times of day (the daily reward, dated dialogs).</summary>
    public TimeProvider Time { get; set; }

    /// <summary>The seed given at start, if any; a seed makes every random choice repeatable.</summary>
    public int? Seed { get; }

    /// <summary>The general random source of the game.</summary>
    public Random Random { get; set; }

    /// <summary>True while the application is in the background (the window is minimised).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Raised when the application goes to the background (true) or comes back (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>The host says whether the application is in the background now; only a change is passed on.</summary>
    public void ReportPaused(bool paused)
    {
        if (paused == IsPaused)
            return;
        IsPaused = paused;
        t_current = this;
        PauseChanged?.Invoke(paused);
    }

    /// <summary>What to do with an exception thrown by game code during a step. Null rethrows it (tests);
    /// the desktop host logs it and carries on, so one faulty component never stops the game.</summary>
    public Action<Exception, Component?>? ExceptionHandler { get; set; }

    internal CoroutineScheduler Coroutines { get; }

    // The values of this runtime's RuntimeLocals, by their slots; Unset where one has none yet.
    private object?[] _locals = [];
    private static readonly object Unset = new();

    internal bool TryGetLocal(int slot, out object? value)
    {
        var locals = _locals;
        if ((uint)slot < (uint)locals.Length && !ReferenceEquals(locals[slot], Unset))
        {
            value = locals[slot];
            return true;
        }
        value = null;
        return false;
    }

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= _locals.Length)
        {
            var grown = new object?[Math.Max(slot + 1, _locals.Length * 2)];
            Array.Fill(grown, Unset);
            Array.Copy(_locals, grown, _locals.Length);
            _locals = grown;
        }
        _locals[slot] = value;
    }

    /// <summary>Number of timed sequences that are running.</summary>
    public int RunningSequences => Coroutines.Count;

    /// <summary>Makes this runtime the current one on the calling thread.</summary>
    public void MakeCurrent() => t_current = this;

    public void Tick(float frameSeconds) => Tick(frameSeconds, 1);

    /// <summary>One tick that covers up to <paramref name="frames"/> frames of <paramref name="frameSeconds"/>, for
    /// a host without a window that asked <see cref="FramesUntilDue"/> how far it may go: the fixed steps of each
    /// frame run as they come, then the updates of the last. The span ends early, at the frame whose fixed steps
    /// changed what others may be waiting for (see <see cref="RequestFrame"/>) or that input or a callback
    /// arrived in. Returns the frames covered.</summary>
    public int Tick(float frameSeconds, int frames)
    {
        t_current = this;
        var before = Clock.FrameMicros;
        Clock.BeginFrame(frameSeconds);
        // Components enabled since the last tick start first; what they start may be due sooner than the
        // host was told, so the span is measured again from the frame before this one.
        if (Scene.RunStarts() && frames > 1)
            frames = FramesUntilDueFrom(before, Clock.ScaledFrameMicros(frameSeconds), frames);
        var version = Scene.Version;
        var busyFrom = FirstBusyFixedStep;
        RunFixedSteps(ref busyFrom);
        var covered = 1;
        while (covered < frames && Scene.Version == version && !HasWaitingInput)
        {
            Clock.AddFrame();
            covered++;
            RunFixedSteps(ref busyFrom);
        }

        Keyboard.BeginFrame();
        Pointer.ProcessQueued();
        Scene.RunStarts();
        Scene.RunUpdate();
        Coroutines.ResumeFrame();
        Scene.RunLateUpdate();
        Dispatcher.Drain(this);
        Scene.FlushDestroyed();
        Screens.ApplyPending();
        return covered;
    }

    /// <summary>Asks that the updates of the current frame run: a fixed step that changes something a frame
    /// update or a timed sequence may be waiting for calls it, so a tick covering several frames ends there.
    /// Showing, hiding or destroying a node, switching a component and starting a sequence do it by themselves.</summary>
    public void RequestFrame() => Scene.Changed();

    private bool HasWaitingInput => Dispatcher.HasPending || Pointer.HasQueued || Keyboard.HasQueued;

    // The fixed steps due in this frame. Steps before the first one in which a component or a sequence has
    // something to do only move the fixed-step clock. Only a step that runs can end the work; one that switches
    // nothing off and puts nothing to sleep is taken to leave it going.
    private void RunFixedSteps(ref long busyFrom)
    {
        var version = Scene.Version;
        var schedule = Scene.FixedSchedule;
        while (Clock.FixedStepDue)
        {
            if (Clock.FixedStepCount + 1 < busyFrom)
            {
                Clock.PassFixedStep();
                continue;
            }
            Clock.BeginFixedStep();
            try
            {
                Scene.RunStarts();
                Scene.RunFixedUpdate();
                Coroutines.ResumeFixed();
                Scene.FlushDestroyed();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            if (Scene.Version != version || Scene.FixedSchedule != schedule)
            {
                version = Scene.Version;
                schedule = Scene.FixedSchedule;
                busyFrom = FirstBusyFixedStep;
            }
        }
    }

    private long FirstBusyFixedStep =>
        Coroutines.WaitsForFixedStep ? Clock.FixedStepCount + 1 : Scene.FirstBusyFixedStep(Clock.FixedStepCount + 1);

    /// <summary>True while a window shows every frame (the default). A host without one sets it false, and
    /// components that only move their own looks may then skip to where they end.</summary>
    public bool Watched { get; set; } = true;

    /// <summary>
    /// How many frames of <paramref name="frameSeconds"/> a host without a window may cover with one
    /// <see cref="Tick(float, int)"/> (at least 1, at most <paramref name="maxFrames"/>): those before the next frame
    /// in which a timed sequence resumes, a fixed step has work, a component is due, or input or a callback is
    /// waiting. The game then goes exactly as it would frame by frame, only its looks lag behind.
    /// </summary>
    public int FramesUntilDue(float frameSeconds, int maxFrames = int.MaxValue)
    {
        return FramesUntilDueFrom(Clock.FrameMicros, Clock.ScaledFrameMicros(frameSeconds), maxFrames);
    }

    // The frames of length step after the frame at now that may be covered at once.
    private int FramesUntilDueFrom(long now, long step, int maxFrames)
    {
        if (maxFrames <= 1 || step <= 0)
            return 1;
        var due = NextDueMicros(now);
        if (due - now <= step)
            return 1;
        // The first frame that lands at or after the due time.
        var gap = due - now;
        var frames = gap / step + (gap % step == 0 ? 0 : 1);
        return (int)Math.Clamp(frames, 1, maxFrames);
    }

    private long NextDueMicros(long now)
    {
        // Components waiting for their start are left out: the tick starts them first, then looks again.
        if (HasWaitingInput || Screens.HasPending)
            return now;
        var nextFixedStep = Clock.FixedMicros + Clock.FixedStepMicros;
        var due = Coroutines.NextDueMicros(now, nextFixedStep, Scene.Version);
        return due <= now ? now : Math.Min(due, Scene.NextDueMicros(now, nextFixedStep));
    }

    /// <summary>Ends the game's run: every node is disabled and destroyed as if its screen closed, so
    /// components finish what they would finish on leaving (coins still in flight are credited). The host
    /// calls it once, when the application exits, before it releases the preferences store.</summary>
    public void Shutdown()
    {
        t_current = this;
        Scene.DestroyAllRoots();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(double seconds, float frameSeconds = 1f / 60f)
    {
        var target = Clock.FrameMicros + Clock.ToMicros(seconds);
        while (Clock.FrameMicros < target)
            Tick(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, float frameSeconds = 1f / 60f)
    {
        var limit = Clock.FrameMicros + Clock.ToMicros(maxSeconds);
        while (!condition())
        {
            if (Clock.FrameMicros >= limit)
                return false;
            Tick(frameSeconds);
        }
        return true;
    }

    internal void ReportException(Exception e, Component? source)
    {
        if (ExceptionHandler == null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        ExceptionHandler(e, source);
    }
}
