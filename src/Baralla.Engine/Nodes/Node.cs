namespace Baralla.Engine;

/// <summary>
/// An element of a screen: a name, a tag, a place in the tree, an active flag, a transform (Node.Transform.cs)
/// and components. A node built in code is detached until it is put under a node of a scene (or added as a
/// scene root); only then do its components come to life, so a whole tree can be built first.
/// </summary>
public sealed partial class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }

    /// <summary>A free label used to find groups of nodes ("Toast").</summary>
    public string Tag { get; set; } = "";

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Goes up whenever a child joins, leaves, moves within the list or is asked to be destroyed,
    /// so a count over the children can be kept until it changes.</summary>
    public int ChildrenVersion { get; private set; }

    /// <summary>The node's components in the order they were added. Hot paths index it with
    /// <see cref="ComponentCount"/> and <see cref="GetComponentAt"/> to avoid an enumerator.</summary>
    public IReadOnlyList<Component> Components => _components;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    // The lists themselves, for the scene's walks, which take a snapshot first.
    internal List<Component> ComponentList => _components;
    internal List<Node> ChildList => _children;

    /// <summary>The scene this node lives in; null while it is being built.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy
    {
        get => _pendingDestroy;
        set
        {
            if (_pendingDestroy == value)
                return;
            _pendingDestroy = value;
            if (Parent != null)
                Parent.ChildrenVersion++;
        }
    }

    private bool _pendingDestroy;

    /// <summary>True from a call to <see cref="Destroy"/> until the step ends and the node is gone.</summary>
    public bool IsBeingDestroyed => PendingDestroy;

    /// <summary>True until the node is actually destroyed; a node destroyed during a step stays usable
    /// (and findable) until the step ends.</summary>
    public bool IsAlive => !IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and in a scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Scene == null)
                return false;
            for (var n = this; n != null; n = n.Parent)
                if (!n._activeSelf)
                    return false;
            return true;
        }
    }

    /// <summary>Active itself and every ancestor active, whether or not the tree is in a scene yet.</summary>
    public bool ActiveInTree
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n._activeSelf)
                    return false;
            return true;
        }
    }

    public Node GetChild(int index) => _children[index];

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        MarkChanged();
        var isActive = ActiveInHierarchy;
        if (Scene == null)
            return;
        Scene.Changed();
        if (wasActive == isActive)
            return;
        if (isActive)
            Scene.Activate(this);
        else
            Scene.Deactivate(this);
    }

    /// <summary>Adds <paramref name="child"/> as the last child, keeping its local transform.</summary>
    public Node Add(Node child)
    {
        child.SetParent(this, worldPositionStays: false);
        return child;
    }

    /// <summary>Moves this node under <paramref name="parent"/> as its last child (null makes it a scene root).
    /// With <paramref name="worldPositionStays"/> the node keeps its place on screen.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == Parent && (parent != null || Scene == null || Scene.IsRoot(this)))
            return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        if (Scene != null && parent != null && parent.Scene == null)
            throw new InvalidOperationException($"'{Name}' is in a scene and cannot move under '{parent.Name}', which is not.");

        var worldBefore = worldPositionStays ? WorldMatrix : default;
        var wasActive = ActiveInHierarchy;
        var oldScene = Scene;

        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent.ChildrenVersion++;
        }
        else
        {
            oldScene?.RemoveRoot(this);
        }

        Parent = parent;
        var newScene = parent?.Scene ?? oldScene;
        if (parent != null)
        {
            parent._children.Add(this);
            parent.ChildrenVersion++;
        }
        else
            newScene?.AddRootInternal(this);

        if (worldPositionStays)
            SetWorldMatrix(worldBefore);
        MarkTransformDirty();

        if (newScene != oldScene)
            SetSceneRecursive(newScene);
        oldScene?.Runtime.Changes.Mark();
        MarkChanged();
        var isActive = ActiveInHierarchy;
        if (newScene == null || wasActive == isActive)
            return;
        if (isActive)
            newScene.Activate(this);
        else
            newScene.Deactivate(this);
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? Scene?.RootIndex(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
            return;
        var list = Parent._children;
        var old = list.IndexOf(this);
        list.RemoveAt(old);
        var at = Math.Clamp(index, 0, list.Count);
        list.Insert(at, this);
        if (at == old)
            return;
        Parent.ChildrenVersion++;
        MarkChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Node != null && component.Node != this)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Node.Name}'.");
        component.Node = this;
        _components.Add(component);
        MarkChanged();
        if (Scene != null && ActiveInHierarchy)
            Scene.InitializeComponent(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component)
    {
        if (_components.Remove(component))
            MarkChanged();
    }

    /// <summary>Tells the host that the picture changed, when this node is in a scene.</summary>
    internal void MarkChanged() => Scene?.Runtime.Changes.Mark();

    /// <summary>Destroys this node and its subtree at the end of the current step.</summary>
    public void Destroy()
    {
        if (Scene != null)
        {
            Scene.DestroyNode(this);
            return;
        }
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent.ChildrenVersion++;
        }
        Parent = null;
        MarkDestroyedRecursive();
    }

    internal void DetachFromParentForDestroy()
    {
        MarkChanged();
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent.ChildrenVersion++;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        Parent = null;
    }

    internal void MarkDestroyedRecursive()
    {
        IsDestroyed = true;
        PendingDestroy = false;
        foreach (var c in _components)
            c.IsDestroyed = true;
        foreach (var child in _children)
            child.MarkDestroyedRecursive();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children)
            child.SetSceneRecursive(scene);
    }

    public override string ToString() => Name;
}
