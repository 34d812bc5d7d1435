namespace Baralla.Engine;

/// <summary>Something drawn for a node: a picture, a text, particles. Its colour multiplies the tint a
/// button or toggle gives it for its state.</summary>
public abstract class Graphic : Component, IPointerTarget
{
    private Color _color = Color.White;
    private Color _stateTint = Color.White;

    public Color Color
    {
        get => _color;
        set => SetLook(ref _color, value);
    }

    /// <summary>Whether this graphic catches pointer hits inside its node's rectangle.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint set by the state of the button or toggle that drives this graphic.</summary>
    public Color StateTint
    {
        get => _stateTint;
        set => SetLook(ref _stateTint, value);
    }

    public virtual bool CatchesPointer => RaycastTarget;

    /// <summary>The colour drawn: own colour times state tint times the alpha of enclosing groups.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * StateTint;
            var alpha = 1f;
            for (var n = Node; n != null; n = n.Parent)
            {
                var g = n.GetComponent<CanvasGroup>();
                if (g != null && g.Enabled)
                    alpha *= g.Alpha;
            }
            return alpha == 1f ? c : c with { A = c.A * alpha };
        }
    }

    /// <summary>Sets a field that changes how the graphic looks, and tells the host when it did.</summary>
    private protected void SetLook<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Node?.MarkChanged();
    }

    protected void ApplyModifiers(List<UiVertex> vertices, int start)
    {
        var node = Node;
        for (var i = 0; i < node.ComponentCount; i++)
        {
            var c = node.GetComponentAt(i);
            if (c is IMeshModifier m && c.IsActiveAndEnabled)
            {
                if (start == 0)
                {
                    m.ModifyVertices(vertices);
                }
                else
                {
                    var part = vertices.GetRange(start, vertices.Count - start);
                    m.ModifyVertices(part);
                    vertices.RemoveRange(start, vertices.Count - start);
                    vertices.AddRange(part);
                }
            }
        }
    }
}
