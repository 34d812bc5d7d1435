namespace Baralla.Engine;

// Copies of node trees: templates are ordinary (usually detached) nodes copied with their components.
public sealed partial class Node
{
    /// <summary>
    /// Copies <paramref name="template"/> and its subtree. The copy is put under <paramref name="parent"/>
    /// (keeping the template's local transform unless <paramref name="worldPositionStays"/>), or, without a
    /// parent, becomes a root of the template's scene, or stays detached when the template has none.
    /// With <paramref name="active"/> false the copy starts hidden and its components wait to come to life
    /// until it is shown.
    /// </summary>
    public static Node Instantiate(Node template, Node? parent = null, bool worldPositionStays = false, bool active = true)
    {
        var map = new CloneMap();
        var copy = CopyTree(template, map);
        if (!active)
            copy._activeSelf = false;
        foreach (var (_, component) in map.Components)
            component.RunRemapReferences(map);

        if (parent != null)
        {
            if (worldPositionStays)
            {
                copy.SetParentDetached(null);
                var world = template.WorldMatrix;
                copy.SetWorldMatrixUnparented(world);
            }
            copy.SetParent(parent, worldPositionStays);
        }
        else if (template.Scene != null)
        {
            copy.LocalPosition = template.Position;
            template.Scene.AddRoot(copy);
        }
        return copy;
    }

    private static Node CopyTree(Node source, CloneMap map)
    {
        var copy = new Node(source.Name)
        {
            Tag = source.Tag,
            _activeSelf = source._activeSelf,
            _localPosition = source._localPosition,
            _localRotation = source._localRotation,
            _localScale = source._localScale,
            Size = source.Size,
            Pivot = source.Pivot,
        };
        map.Add(source, copy);
        copy._components.Capacity = source._components.Count;
        if (source._children.Count > 0)
            copy._children.Capacity = source._children.Count;
        foreach (var c in source._components)
        {
            if (c.PendingDestroy || c.IsDestroyed)
                continue;
            // Looked up on the template once, so that every copy is made with the list in hand.
            c.FieldsToRemap ??= CloneMap.FieldsOf(c.GetType());
            var cc = c.RunCloneFor(copy, map);
            copy._components.Add(cc);
            map.AddComponent(c, cc);
        }
        foreach (var child in source._children)
        {
            if (child.PendingDestroy || child.IsDestroyed)
                continue;
            var childCopy = CopyTree(child, map);
            childCopy.Parent = copy;
            copy._children.Add(childCopy);
        }
        return copy;
    }

    private void SetParentDetached(Node? parent) => Parent = parent;

    private void SetWorldMatrixUnparented(System.Numerics.Matrix4x4 world)
    {
        if (System.Numerics.Matrix4x4.Decompose(world, out var scale, out var rotation, out var translation))
        {
            _localScale = scale;
            _localRotation = rotation;
            _localPosition = translation;
        }
        else
        {
            _localPosition = world.Translation;
        }
        MarkTransformDirty();
    }
}
