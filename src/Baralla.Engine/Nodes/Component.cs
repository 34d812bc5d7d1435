using System.Collections;

namespace Baralla.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, the first time the node is active in a scene (a whole new screen or copy
/// is attached first, so every sibling already exists);</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled: own flag on and node active in hierarchy;</item>
/// <item><see cref="Start"/> once, before the first fixed step or frame update after it was first enabled;</item>
/// <item><see cref="FixedUpdate"/> every fixed step, <see cref="Update"/> then <see cref="LateUpdate"/> every frame, while enabled;</item>
/// <item><see cref="OnDisable"/> each time it stops being enabled;</item>
/// <item><see cref="OnDestroy"/> once, when it or its node is destroyed (only if <see cref="OnCreate"/> ran).</item>
/// </list>
/// Enabling and disabling only call the hooks on a real change. Timed sequences stop when the node goes
/// inactive or the component is destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal bool PendingDestroy;

    // Places in the scene's lists of per-step calls (-1: not listed), and which calls the type has (-1: not
    // looked up yet); kept here so that enabling a component looks nothing up by hash.
    internal int FixedSlot = -1;
    internal int FrameSlot = -1;
    internal int LateSlot = -1;
    internal int StepCallsOfType = -1;

    // The first fixed step (by Clock.FixedStepCount) whose fixed update is called; 0: every step.
    internal long WakeAtFixedStep;

    // The fields a copy of this type points at the copied tree's parts (see CloneMap).
    internal System.Reflection.FieldInfo[]? FieldsToRemap;

    public Node Node { get; internal set; } = null!;

    /// <summary>False once the component (or its node) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True until the component or its node is actually destroyed at the end of a step.</summary>
    public bool IsAlive => !IsDestroyed && !Node.IsDestroyed;

    /// <summary>The component's own switch.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            // A graphic, group or mesh modifier switched on or off changes the picture.
            Node?.MarkChanged();
            Node?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Own switch on and node active in the hierarchy of a scene.</summary>
    public bool IsActiveAndEnabled => _enabled && EnabledCalled;

    public Scene Scene => Node.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{Node.Name}' is not in a scene.");

    public Runtime Runtime => Scene.Runtime;

    public Clock Clock => Runtime.Clock;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed sequence owned by this component; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (Node.Scene == null || !Node.ActiveInHierarchy || !IsAlive)
            return Coroutine.Finished();
        return Scene.Runtime.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null && Node.Scene != null)
            Scene.Runtime.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => Node.Scene?.Runtime.Coroutines.StopAll(this);

    /// <summary>Removes this component at the end of the current step.</summary>
    public void Destroy() => Node.Scene?.DestroyComponent(this);

    /// <summary>
    /// For a run without a window, which passes over the frames in which nothing is due: the frame-clock time
    /// (seconds) at which this component's per-step calls next matter to anything but its own looks.
    /// <see cref="double.NegativeInfinity"/>, the default, means every step; <see cref="double.PositiveInfinity"/>
    /// means not until something else changes it (in a step that runs anyway). A window runs every frame.
    /// For a fixed step the values mean: every step (a frame runs after each), <see cref="double.PositiveInfinity"/>
    /// idle (the call would do nothing, so a step with nothing else to do is passed over, in a window too), and
    /// anything between working quietly: its steps run, the frames around them need not until that time, or until
    /// a step changes what others may wait for (see <see cref="Runtime.RequestFrame"/>). <see cref="Quietly"/>
    /// names no time at all.
    /// </summary>
    protected internal virtual double NextDueTime => double.NegativeInfinity;

    /// <summary>Passes over this component's fixed updates until the fixed step <paramref name="steps"/> from now
    /// (1 is the next one; inside a fixed step, the one after it), for a component that has worked out that its
    /// steps until then change nothing anyone looks at. A fixed step in which every component sleeps or is idle
    /// only moves the clock. Switching the component off wakes it.</summary>
    protected void SleepFixedSteps(long steps)
    {
        WakeAtFixedStep = Clock.FixedStepCount + Math.Max(1, steps);
        Node.Scene?.FixedScheduleChanged();
    }

    /// <summary>False when a host without a window runs the game: a component that only moves its own looks
    /// may then work out where it ends instead of going there step by step.</summary>
    public bool Watched => Runtime.Watched;

    /// <summary>A <see cref="NextDueTime"/> for a fixed step that works on its own looks and names no time: frames
    /// run again once it changes something others see.</summary>
    protected const double Quietly = double.MaxValue;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The scene calls the hooks through these, so that the hooks themselves stay protected.
    internal void RunOnCreate() => OnCreate();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal Component RunCloneFor(Node target, CloneMap map)
    {
        var copy = CloneFor(target, map);
        copy.FixedSlot = copy.FrameSlot = copy.LateSlot = -1;
        return copy;
    }
    internal void RunRemapReferences(CloneMap map) => RemapReferences(map);

    /// <summary>
    /// Makes this component's copy for a copied node. The default copies every field and then points references
    /// to nodes and components of the copied tree at their copies; lists and events are copied shallowly.
    /// </summary>
    protected virtual Component CloneFor(Node target, CloneMap map)
    {
        var copy = (Component)MemberwiseClone();
        copy.Node = target;
        copy.Created = copy.EnabledCalled = copy.Started = copy.StartQueued = copy.PendingDestroy = false;
        copy.IsDestroyed = false;
        return copy;
    }

    /// <summary>After every component of a copied tree exists, references inside the tree are remapped.</summary>
    protected virtual void RemapReferences(CloneMap map) => CloneMap.RemapFields(this, map);

    public override string ToString() => $"{GetType().Name}({Node.Name})";
}
