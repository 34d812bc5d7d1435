using System.Numerics;

namespace Baralla.Engine;

// The transform: local position, rotation and scale relative to the parent, and a size for hit tests and
// layout. World matrices are recomputed lazily: a change marks the node and its subtree dirty.
public sealed partial class Node
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private bool _worldDirty = true;

    // Kept from the last computation, since a flying card moves every fixed step under a parent that stays:
    // the inverse of the world matrix, and the scale and rotation part of the local matrix with what it was
    // made from. The same operations on the same values give the same bits, so caching changes no result.
    private Matrix4x4 _inverseWorld;
    private bool _inverseValid;
    private Matrix4x4 _scaleRotation;
    private Vector3 _scaleRotationScale = new(float.NaN);
    private Quaternion _scaleRotationRotation;
    private Vector2 _size;
    private Vector2 _pivot = new(0.5f, 0.5f);

    /// <summary>Position relative to the parent; on a screen these are design pixels.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
                return;
            _localPosition = value;
            MarkTransformDirty();
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value)
                return;
            _localRotation = value;
            MarkTransformDirty();
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
                return;
            _localScale = value;
            MarkTransformDirty();
            MarkChanged();
        }
    }

    /// <summary>Width and height of the node's rectangle in its own units (design pixels on a screen).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value)
                return;
            _size = value;
            MarkChanged();
        }
    }

    /// <summary>Where the node's position sits inside its rectangle: (0.5, 0.5) is the centre, (0, 0) bottom left.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value)
                return;
            _pivot = value;
            MarkChanged();
        }
    }

    /// <summary>The node's rectangle in its own coordinates.</summary>
    public RectF LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public Matrix4x4 LocalMatrix => ScaleRotation * Matrix4x4.CreateTranslation(_localPosition);

    private Matrix4x4 ScaleRotation
    {
        get
        {
            if (!SameBits(_scaleRotationScale, _localScale) || !SameBits(_scaleRotationRotation, _localRotation))
            {
                _scaleRotation = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
                _scaleRotationScale = _localScale;
                _scaleRotationRotation = _localRotation;
            }
            return _scaleRotation;
        }
    }

    // Bit for bit, so that -0 and 0 (equal to ==) each keep their own matrix.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private Matrix4x4 InverseWorldMatrix
    {
        get
        {
            var world = WorldMatrix;
            if (!_inverseValid)
            {
                Matrix4x4.Invert(world, out _inverseWorld);
                _inverseValid = true;
            }
            return _inverseWorld;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _worldMatrix = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
                _inverseValid = false;
            }
            return _worldMatrix;
        }
    }

    /// <summary>Position in world units (one unit is 100 design pixels on a screen).</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = Vector3.Transform(value, Parent.InverseWorldMatrix);
        }
    }

    /// <summary>What <see cref="Position"/> reads back once it is set to <paramref name="world"/>: the setter's and
    /// the getter's own arithmetic, without moving the node, for a motion that works out where its steps end.</summary>
    public Vector3 PositionOnceSetTo(Vector3 world)
    {
        var local = Parent == null ? world : Vector3.Transform(world, Parent.InverseWorldMatrix);
        var matrix = ScaleRotation * Matrix4x4.CreateTranslation(local);
        return (Parent == null ? matrix : matrix * Parent.WorldMatrix).Translation;
    }

    /// <summary>The scale of the node on screen, the product of its own and its ancestors' scales.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Maps a point of the node's own plane to the world, as it is seen from the front.</summary>
    public Vector2 LocalToWorld(Vector2 local)
    {
        var m = WorldMatrix;
        return new Vector2(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);
    }

    /// <summary>Maps a world point onto the node's own plane. False when the node is seen edge-on.</summary>
    public bool WorldToLocal(Vector2 world, out Vector2 local)
    {
        var m = WorldMatrix;
        var det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        var x = world.X - m.M41;
        var y = world.Y - m.M42;
        local = new Vector2((x * m.M22 - y * m.M21) / det, (y * m.M11 - x * m.M12) / det);
        return true;
    }

    /// <summary>Whether a world point falls inside the node's rectangle as drawn.</summary>
    public bool ContainsWorldPoint(Vector2 world) => WorldToLocal(world, out var local) && LocalRect.Contains(local);

    private void SetWorldMatrix(Matrix4x4 world)
    {
        var local = world;
        if (Parent != null)
        {
            local = world * Parent.InverseWorldMatrix;
        }
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            _localScale = scale;
            _localRotation = rotation;
        }
        _localPosition = local.Translation;
    }

    internal void MarkTransformDirty()
    {
        // A dirty node's subtree is dirty already: a clean node always has clean ancestors.
        if (_worldDirty)
            return;
        _worldDirty = true;
        foreach (var child in _children)
            child.MarkTransformDirty();
    }
}
