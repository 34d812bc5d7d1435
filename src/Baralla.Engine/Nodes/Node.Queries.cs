namespace Baralla.Engine;

// Finding children and components.
public sealed partial class Node
{
    /// <summary>The descendant at a child path such as "ImageBackground/Buttons/ButtonOK" (inactive ones too).</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var child in node._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first node of this subtree (this one included) with the name, depth first.</summary>
    public Node? FindInSubtree(string name, bool includeInactive = true)
    {
        if (!includeInactive && !_activeSelf)
            return null;
        if (Name == name)
            return this;
        foreach (var child in _children)
        {
            var found = child.FindInSubtree(name, includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_components))
            if (c is T t)
                return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t)
                results.Add(t);
    }

    /// <summary>The first component of the type on this node or below, depth first; inactive nodes skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return;
        GetComponents(results);
        foreach (var child in _children)
            child.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>The first component of the type on this node or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>Whether this node lies somewhere below <paramref name="ancestor"/>.</summary>
    public bool IsDescendantOf(Node ancestor)
    {
        for (var n = Parent; n != null; n = n.Parent)
            if (n == ancestor)
                return true;
        return false;
    }
}
