using System.Numerics;

namespace Baralla.Engine;

/// <summary>
/// Routes the one pointer (mouse or a single touch) to the scene: press, release, click, enter and leave,
/// and drags (begin, move, drop, end). Hits go to the top-most node, in drawing order, that catches pointer
/// hits. A drag starts once the pointer has moved a few pixels from the press; a press that became a drag
/// is no longer a click. On release the drop reaches the node under the pointer before the drag ends.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>Window pixels the pointer must travel from the press before a drag begins.</summary>
    public const float DragThresholdPixels = 8f;

    private readonly Runtime _runtime;
    private readonly Lock _lock = new();
    private readonly List<(Kind Kind, Vector2 Position)> _queued = [];

    // Whether anything is queued, readable without the lock: a run without a window asks every frame.
    private volatile bool _anyQueued;
    private readonly List<(Kind Kind, Vector2 Position)> _pass = [];
    private readonly List<Node> _exitChain = [];
    private readonly List<Node> _enterChain = [];
    private readonly PointerEvent _event;

    private Node? _hovered;
    private Node? _pressNode;
    private Node? _clickNode;
    private Node? _dragNode;
    private bool _pressed;
    private bool _dragging;
    private bool _eligibleForClick;
    private Vector2 _lastPosition;

    internal PointerRouter(Runtime runtime)
    {
        _runtime = runtime;
        _event = new PointerEvent(runtime.Camera);
    }

    private enum Kind { Move, Down, Up, Leave }

    /// <summary>Whether more than one touch may act at once; the game keeps it off.</summary>
    public bool MultiTouchEnabled { get; set; }

    public bool IsPressed => _pressed;

    /// <summary>The widget pressed last; a press elsewhere clears it.</summary>
    public Selectable? Selected { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>The node under the pointer after the last event.</summary>
    public Node? Hovered => _hovered;

    /// <summary>The pointer's last position in window pixels.</summary>
    public Vector2 Position => _lastPosition;

    public void ReportMove(Vector2 screen) => Queue(Kind.Move, screen);

    public void ReportDown(Vector2 screen) => Queue(Kind.Down, screen);

    public void ReportUp(Vector2 screen) => Queue(Kind.Up, screen);

    /// <summary>The pointer left the window.</summary>
    public void ReportLeave() => Queue(Kind.Leave, _lastPosition);

    private void Queue(Kind kind, Vector2 position)
    {
        lock (_lock)
        {
            _queued.Add((kind, position));
            _anyQueued = true;
        }
    }

    /// <summary>Pointer events reported that the next frame has yet to route.</summary>
    internal bool HasQueued => _anyQueued;

    internal void ProcessQueued()
    {
        if (!_anyQueued)
            return;
        lock (_lock)
        {
            _anyQueued = false;
            _pass.AddRange(_queued);
            _queued.Clear();
        }
        foreach (var (kind, position) in _pass)
            Handle(kind, position);
        _pass.Clear();
    }

    private void Handle(Kind kind, Vector2 screen)
    {
        var camera = _runtime.Camera;
        _event.Delta = screen - _lastPosition;
        _lastPosition = screen;
        _event.ScreenPosition = screen;
        _event.WorldPosition = camera.ScreenToWorld(screen);
        var hit = kind == Kind.Leave ? null : Raycast(_event.WorldPosition);
        _event.Hit = hit;
        UpdateHover(hit);

        switch (kind)
        {
            case Kind.Down:
                if (_pressed)
                    break;
                _pressed = true;
                _dragging = false;
                _eligibleForClick = true;
                _event.PressScreenPosition = screen;
                _event.IsDragging = false;
                _event.DragNode = null;
                _pressNode = FindHandler<IPointerDownHandler>(hit);
                _clickNode = FindHandler<IPointerClickHandler>(hit);
                _dragNode = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
                _event.PressNode = _pressNode ?? _clickNode;
                Selected = null;
                if (_pressNode != null)
                    Execute<IPointerDownHandler>(_pressNode, h => h.OnPointerDown(_event));
                break;

            case Kind.Move:
                if (!_pressed)
                    break;
                if (!_dragging && _dragNode != null && Alive(_dragNode)
                    && Vector2.Distance(screen, _event.PressScreenPosition) >= DragThresholdPixels)
                {
                    _dragging = true;
                    _eligibleForClick = false;
                    _event.IsDragging = true;
                    _event.DragNode = _dragNode;
                    Execute<IBeginDragHandler>(_dragNode, h => h.OnBeginDrag(_event));
                }
                if (_dragging && _dragNode != null && Alive(_dragNode))
                {
                    _event.DragNode = _dragNode;
                    Execute<IDragHandler>(_dragNode, h => h.OnDrag(_event));
                }
                break;

            case Kind.Up:
                if (_pressed)
                    Release(hit);
                break;
        }
    }

    private void Release(Node? hit)
    {
        _pressed = false;
        if (_pressNode != null && Alive(_pressNode))
            Execute<IPointerUpHandler>(_pressNode, h => h.OnPointerUp(_event));
        if (_eligibleForClick && _clickNode != null && Alive(_clickNode) && FindHandler<IPointerClickHandler>(hit) == _clickNode)
            Execute<IPointerClickHandler>(_clickNode, h => h.OnPointerClick(_event));
        if (_dragging)
        {
            var dropNode = FindHandler<IDropHandler>(hit);
            if (dropNode != null)
                Execute<IDropHandler>(dropNode, h => h.OnDrop(_event));
            if (_dragNode != null && Alive(_dragNode))
                Execute<IEndDragHandler>(_dragNode, h => h.OnEndDrag(_event));
        }
        _dragging = false;
        _event.IsDragging = false;
        _pressNode = _clickNode = _dragNode = null;
        _event.PressNode = _event.DragNode = null;
    }

    /// <summary>The top-most node at a world point that catches pointer hits.</summary>
    public Node? Raycast(Vector2 world)
    {
        Node? best = null;
        foreach (var root in DrawOrder.Roots(_runtime.Scene))
            RaycastNode(root, world, ref best);
        return best;
    }

    private static void RaycastNode(Node node, Vector2 world, ref Node? best)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        var group = node.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts)
            return;
        if (CatchesPointer(node) && node.ContainsWorldPoint(world))
            best = node;
        // By index: a foreach over the children's list would allocate an enumerator on every node.
        for (var i = 0; i < node.ChildCount; i++)
            RaycastNode(node.GetChild(i), world, ref best);
    }

    private static bool CatchesPointer(Node node)
    {
        for (var i = 0; i < node.ComponentCount; i++)
            if (node.GetComponentAt(i) is IPointerTarget t && node.GetComponentAt(i).IsActiveAndEnabled && t.CatchesPointer)
                return true;
        return false;
    }

    private void UpdateHover(Node? hit)
    {
        if (hit == _hovered)
            return;
        _exitChain.Clear();
        _enterChain.Clear();
        for (var n = _hovered; n != null; n = n.Parent)
            _exitChain.Add(n);
        for (var n = hit; n != null; n = n.Parent)
            _enterChain.Add(n);
        // Nodes in both chains stay hovered: only the parts below the common ancestor change.
        foreach (var n in _exitChain)
            if (!_enterChain.Contains(n) && Alive(n))
                Execute<IPointerExitHandler>(n, h => h.OnPointerExit(_event));
        _hovered = hit;
        for (var i = _enterChain.Count - 1; i >= 0; i--)
        {
            var n = _enterChain[i];
            if (!_exitChain.Contains(n))
                Execute<IPointerEnterHandler>(n, h => h.OnPointerEnter(_event));
        }
    }

    private static bool Alive(Node n) => !n.IsDestroyed && n.ActiveInHierarchy;

    private static Node? FindHandler<T>(Node? start) where T : class
    {
        for (var n = start; n != null; n = n.Parent)
            for (var i = 0; i < n.ComponentCount; i++)
                if (n.GetComponentAt(i) is T && n.GetComponentAt(i).IsActiveAndEnabled)
                    return n;
        return null;
    }

    private void Execute<T>(Node node, Action<T> call) where T : class
    {
        foreach (var c in node.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled)
                continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, c);
            }
        }
    }
}
