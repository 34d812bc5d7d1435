namespace Baralla.Engine;

/// <summary>
/// Everything alive in a runtime: the root nodes of the open screen plus those kept across screens.
/// The scene runs the component lifecycle (Scene.Lifecycle.cs) and defers destruction to the end of a step.
/// </summary>
public sealed partial class Scene
{
    private readonly List<Node> _roots = [];
    private readonly HashSet<Node> _persistent = new(ReferenceEqualityComparer.Instance);

    internal Scene(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Adds a detached tree as a root of the scene; its components come to life now.</summary>
    public Node AddRoot(Node node)
    {
        if (node.Scene == this && node.Parent == null)
            return node;
        if (node.Scene != null && node.Scene != this)
            throw new InvalidOperationException($"'{node.Name}' belongs to another scene.");
        node.SetParent(null, worldPositionStays: true);
        if (node.Scene == null)
        {
            AddRootInternal(node);
            SetScene(node, this);
            if (node.ActiveInHierarchy)
                Activate(node);
        }
        return node;
    }

    /// <summary>Keeps a root node (and its subtree) alive when another screen opens.</summary>
    public void KeepAcrossScreens(Node root)
    {
        if (root.Parent != null)
            throw new InvalidOperationException($"Only a root node can be kept across screens; '{root.Name}' has a parent.");
        AddRoot(root);
        _persistent.Add(root);
    }

    public bool IsKeptAcrossScreens(Node root) => _persistent.Contains(root);

    /// <summary>The first active node with the name, searching the roots in order, depth first.</summary>
    public Node? Find(string name, bool includeInactive = false)
    {
        foreach (var root in _roots)
        {
            var found = root.FindInSubtree(name, includeInactive);
            if (found != null && (includeInactive || found.ActiveInHierarchy))
                return found;
        }
        return null;
    }

    /// <summary>Active nodes with the tag.</summary>
    public List<Node> FindAllWithTag(string tag)
    {
        var found = new List<Node>();
        foreach (var root in _roots)
            CollectTagged(root, tag, found);
        return found;
    }

    public Node? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var n = FirstTagged(root, tag);
            if (n != null)
                return n;
        }
        return null;
    }

    /// <summary>Components of the type on active nodes (enabled or not).</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots)
            root.GetComponentsInChildren(false, results);
        return results;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    internal bool IsRoot(Node node) => node.Parent == null && _roots.Contains(node);

    internal int RootIndex(Node node) => _roots.IndexOf(node);

    internal void AddRootInternal(Node node)
    {
        if (_roots.Contains(node))
            return;
        _roots.Add(node);
        Version++;
        Runtime.Changes.Mark();
    }

    internal void RemoveRoot(Node node)
    {
        if (_roots.Remove(node))
        {
            Version++;
            Runtime.Changes.Mark();
        }
        _persistent.Remove(node);
    }

    /// <summary>Destroys, at once, every root that is not kept across screens.</summary>
    internal void DestroyScreenRoots()
    {
        foreach (var root in _roots.ToArray())
            if (!_persistent.Contains(root))
                DestroyNode(root);
        FlushDestroyed();
    }

    /// <summary>Destroys, at once, every root, those kept across screens too.</summary>
    internal void DestroyAllRoots()
    {
        foreach (var root in _roots.ToArray())
            DestroyNode(root);
        FlushDestroyed();
    }

    private static void SetScene(Node node, Scene scene)
    {
        node.Scene = scene;
        foreach (var child in node.Children)
            SetScene(child, scene);
    }

    private static void CollectTagged(Node node, string tag, List<Node> found)
    {
        if (!node.ActiveSelf)
            return;
        if (node.Tag == tag)
            found.Add(node);
        foreach (var child in node.Children)
            CollectTagged(child, tag, found);
    }

    private static Node? FirstTagged(Node node, string tag)
    {
        if (!node.ActiveSelf)
            return null;
        if (node.Tag == tag)
            return node;
        foreach (var child in node.Children)
        {
            var n = FirstTagged(child, tag);
            if (n != null)
                return n;
        }
        return null;
    }
}
