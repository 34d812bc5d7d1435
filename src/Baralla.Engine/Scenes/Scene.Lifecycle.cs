using System.Collections.Concurrent;
using System.Reflection;

namespace Baralla.Engine;

// The component lifecycle: creation, enabling, start, the per-step calls, disabling and deferred destruction.
public sealed partial class Scene
{
    private const int CallsFixedUpdate = 1 << 0;
    private const int CallsUpdate = 1 << 1;
    private const int CallsLateUpdate = 1 << 2;

    // Which per-step calls a component type has, looked up once per type: cards fly and land by the hundred.
    private static readonly ConcurrentDictionary<Type, int> StepCalls = new();

    private readonly ComponentList _fixedUpdates = new(StepKind.Fixed);
    private readonly ComponentList _updates = new(StepKind.Frame);
    private readonly ComponentList _lateUpdates = new(StepKind.Late);
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startPass = [];
    private readonly List<Node> _destroyNodes = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<Component> _scratchComponents = [];
    private readonly List<Node> _scratchNodes = [];

    /// <summary>Components waiting for their first start.</summary>
    internal int PendingStarts => _startQueue.Count;

    /// <summary>Counts the changes a frame update or a timed sequence may be waiting for: nodes shown, hidden
    /// or destroyed, components added or switched, sequences started, and <see cref="Runtime.RequestFrame"/>.
    /// A tick that covers several frames ends at the frame in which it moved.</summary>
    internal long Version { get; private set; }

    internal void Changed() => Version++;

    /// <summary>Counts the components that asked to sleep through fixed steps (see <see cref="Component.SleepFixedSteps"/>).</summary>
    internal long FixedSchedule { get; private set; }

    internal void FixedScheduleChanged() => FixedSchedule++;

    /// <summary>The first fixed step, from <paramref name="nextStep"/> on, in which a component's fixed update has
    /// something to do (see <see cref="Component.NextDueTime"/> and <see cref="Component.SleepFixedSteps"/>);
    /// <see cref="long.MaxValue"/> when none has, so a fixed step would only move its clock.</summary>
    internal long FirstBusyFixedStep(long nextStep)
    {
        if (_startQueue.Count > 0 || _destroyNodes.Count > 0 || _destroyComponents.Count > 0)
            return nextStep;
        var first = long.MaxValue;
        for (var i = 0; i < _fixedUpdates.Count; i++)
        {
            if (_fixedUpdates[i] is not { EnabledCalled: true, IsDestroyed: false } c || double.IsPositiveInfinity(c.NextDueTime))
                continue;
            if (c.WakeAtFixedStep <= nextStep)
                return nextStep;
            first = Math.Min(first, c.WakeAtFixedStep);
        }
        return first;
    }

    /// <summary><paramref name="node"/> has just become active in the hierarchy: wake its subtree.</summary>
    internal void Activate(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        Version++;
        using (var components = new Snapshot<Component>(_scratchComponents, node.ComponentList))
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || c.Node != node || !node.ActiveInHierarchy)
                    continue;
                if (!c.Created)
                {
                    c.Created = true;
                    Call(c, static x => x.RunOnCreate());
                }
                if (c.Enabled && !c.EnabledCalled && node.ActiveInHierarchy && !c.IsDestroyed)
                    Enable(c);
            }
        }
        if (!node.ActiveInHierarchy)
            return;
        using var children = new Snapshot<Node>(_scratchNodes, node.ChildList);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Parent == node && child.ActiveSelf)
                Activate(child);
        }
    }

    /// <summary><paramref name="node"/> has just stopped being active in the hierarchy.</summary>
    internal void Deactivate(Node node)
    {
        Version++;
        using (var components = new Snapshot<Component>(_scratchComponents, node.ComponentList))
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.EnabledCalled)
                    Disable(c);
                Runtime.Coroutines.StopAll(c);
            }
        }
        using var children = new Snapshot<Node>(_scratchNodes, node.ChildList);
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf)
                Deactivate(children[i]);
    }

    /// <summary>A component was added to a node that is already alive.</summary>
    internal void InitializeComponent(Component c)
    {
        Version++;
        c.Created = true;
        Call(c, static x => x.RunOnCreate());
        if (c.Enabled && !c.EnabledCalled && c.Node.ActiveInHierarchy && !c.IsDestroyed)
            Enable(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        Version++;
        if (c.IsDestroyed || !c.Created || !c.Node.ActiveInHierarchy)
            return;
        if (c.Enabled && !c.EnabledCalled)
            Enable(c);
        else if (!c.Enabled && c.EnabledCalled)
            Disable(c);
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        var calls = c.StepCallsOfType;
        if (calls < 0)
            calls = c.StepCallsOfType = StepCalls.GetOrAdd(c.GetType(), static type =>
                (Overrides(type, "FixedUpdate") ? CallsFixedUpdate : 0)
                | (Overrides(type, "Update") ? CallsUpdate : 0)
                | (Overrides(type, "LateUpdate") ? CallsLateUpdate : 0));
        if ((calls & CallsFixedUpdate) != 0)
            _fixedUpdates.Add(c);
        if ((calls & CallsUpdate) != 0)
            _updates.Add(c);
        if ((calls & CallsLateUpdate) != 0)
            _lateUpdates.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        Call(c, static x => x.RunOnEnable());
    }

    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        c.WakeAtFixedStep = 0;
        _fixedUpdates.Remove(c);
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        Call(c, static x => x.RunOnDisable());
    }

    /// <summary>Starts the components waiting for it; true when there were any.</summary>
    internal bool RunStarts()
    {
        if (_startQueue.Count == 0)
            return false;
        while (_startQueue.Count > 0)
        {
            _startPass.Clear();
            _startPass.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startPass)
            {
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled)
                    continue;
                c.Started = true;
                Call(c, static x => x.RunStart());
            }
        }
        _startPass.Clear();
        return true;
    }

    /// <summary>When the components' per-step calls are next due (see <see cref="Component.NextDueTime"/>):
    /// a fixed-step component due every step makes the next fixed step due; one that works quietly, the time
    /// it names, at the earliest the next fixed step.</summary>
    internal long NextDueMicros(long now, long nextFixedStep)
    {
        var due = long.MaxValue;
        for (var i = 0; i < _fixedUpdates.Count; i++)
        {
            if (_fixedUpdates[i] is not { EnabledCalled: true, Started: true, IsDestroyed: false } c)
                continue;
            var at = c.NextDueTime;
            if (double.IsPositiveInfinity(at))
                continue;
            if (double.IsNegativeInfinity(at) || double.IsNaN(at))
            {
                due = nextFixedStep;
                break;
            }
            // A quiet step that names no near time still lets a frame run now and then, in case it never
            // changes anything.
            due = Math.Min(due, Math.Max(nextFixedStep, Math.Min(ToMicrosEarly(at), now + QuietFramesAtMostMicros)));
        }
        if (!FrameDue(_updates, now, ref due) || !FrameDue(_lateUpdates, now, ref due))
            return now;
        return due;
    }

    private const long QuietFramesAtMostMicros = Clock.MicrosPerSecond;

    // A microsecond early: landing a frame early is harmless, a frame late is not.
    private static long ToMicrosEarly(double seconds)
    {
        var micros = Math.Floor(seconds * Clock.MicrosPerSecond) - 1;
        return micros >= long.MaxValue ? long.MaxValue : (long)micros;
    }

    // False when a component is due every frame; otherwise lowers the due time to the earliest one asked for.
    private static bool FrameDue(ComponentList list, long now, ref long due)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not { EnabledCalled: true, Started: true, IsDestroyed: false } c)
                continue;
            var at = c.NextDueTime;
            if (double.IsPositiveInfinity(at))
                continue;
            if (double.IsNegativeInfinity(at) || double.IsNaN(at))
                return false;
            var micros = ToMicrosEarly(at);
            if (micros <= now)
                return false;
            due = Math.Min(due, micros);
        }
        return true;
    }

    internal void RunFixedUpdate()
    {
        var step = Runtime.Clock.FixedStepCount;
        var list = _fixedUpdates;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.EnabledCalled || !c.Started || c.IsDestroyed || c.WakeAtFixedStep > step)
                continue;
            Call(c, static x => x.RunFixedUpdate());
        }
        list.Compact();
    }

    internal void RunUpdate() => RunPass(_updates, static c => c.RunUpdate());

    internal void RunLateUpdate() => RunPass(_lateUpdates, static c => c.RunLateUpdate());

    private void RunPass(ComponentList list, Action<Component> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.EnabledCalled || !c.Started || c.IsDestroyed)
                continue;
            Call(c, call);
        }
        list.Compact();
    }

    internal void DestroyNode(Node node)
    {
        if (node.PendingDestroy || node.IsDestroyed)
            return;
        node.PendingDestroy = true;
        _destroyNodes.Add(node);
        Version++;
    }

    internal void DestroyComponent(Component c)
    {
        if (c.PendingDestroy || c.IsDestroyed)
            return;
        c.PendingDestroy = true;
        _destroyComponents.Add(c);
        Version++;
    }

    /// <summary>Carries out the destructions asked for during the step that is ending.</summary>
    internal void FlushDestroyed()
    {
        while (_destroyNodes.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                using var comps = new Snapshot<Component>(_scratchComponents, _destroyComponents);
                _destroyComponents.Clear();
                for (var i = 0; i < comps.Count; i++)
                    DestroyComponentNow(comps[i]);
            }
            if (_destroyNodes.Count > 0)
            {
                using var nodes = new Snapshot<Node>(_scratchNodes, _destroyNodes);
                _destroyNodes.Clear();
                for (var i = 0; i < nodes.Count; i++)
                    DestroyNodeNow(nodes[i]);
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c.EnabledCalled)
            Disable(c);
        Runtime.Coroutines.StopAll(c);
        if (c.Created)
            Call(c, static x => x.RunOnDestroy());
        c.Node.RemoveComponentInternal(c);
        c.IsDestroyed = true;
        c.PendingDestroy = false;
    }

    private void DestroyNodeNow(Node node)
    {
        if (node.IsDestroyed)
            return;
        if (node.ActiveInHierarchy)
            Deactivate(node);
        CallDestroyHooks(node);
        node.DetachFromParentForDestroy();
        node.MarkDestroyedRecursive();
    }

    private void CallDestroyHooks(Node node)
    {
        using (var components = new Snapshot<Component>(_scratchComponents, node.ComponentList))
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                Runtime.Coroutines.StopAll(c);
                if (c.Created && !c.IsDestroyed)
                    Call(c, static x => x.RunOnDestroy());
            }
        }
        using var children = new Snapshot<Node>(_scratchNodes, node.ChildList);
        for (var i = 0; i < children.Count; i++)
            CallDestroyHooks(children[i]);
    }

    private void Call(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Runtime.ReportException(e, c);
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
