using System.Numerics;

namespace MergeBattery.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived through the parent chain; the local-to-world matrix is cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> _children = new();
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    // The inverse, made when first asked for and dropped whenever the matrix is made again.
    Matrix4x4 _worldToLocal;
    bool _inverseKnown, _invertible;
    /// <summary>Counts the times the matrix was made: what is worked out from it holds while this stands.</summary>
    internal int _matrixVersion;
    bool _dirty = true;

    /// <summary>The topmost transform of this hierarchy (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is { } p) t = p;
            return t;
        }
    }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    internal Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty) MakeMatrix();
            return _localToWorld;
        }
    }

    /// <summary>The matrix without a copy of it, made again first if stale; <see cref="_matrixVersion"/> is then current.</summary>
    internal ref readonly Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) MakeMatrix();
            return ref _localToWorld;
        }
    }

    void MakeMatrix()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
        _dirty = false;
        _inverseKnown = false;
        _matrixVersion++;
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    internal Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    internal Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    internal Vector3 InverseTransformPoint(Vector3 world)
    {
        TryGetWorldToLocal(out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// The inverse of <see cref="LocalToWorldMatrix"/>, kept until the matrix changes; false (and what
    /// <see cref="Matrix4x4.Invert"/> gives then) when a scale of 0 leaves it none.
    /// </summary>
    internal bool TryGetWorldToLocal(out Matrix4x4 worldToLocal)
    {
        ref readonly var m = ref LocalToWorld;
        if (!_inverseKnown)
        {
            _invertible = Matrix4x4.Invert(m, out _worldToLocal);
            _inverseKnown = true;
        }
        worldToLocal = _worldToLocal;
        return _invertible;
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        Rotation = worldRotation;
        Position = worldPosition;
    }

    internal void LookAt(Vector3 worldPoint) => Rotation = MathEx.LookRotation(worldPoint - Position, Vector3.UnitY);

    /// <summary>Re-parents, keeping the world placement when <paramref name="worldPositionStays"/> is set.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var p = newParent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot become its own descendant.");
        }
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            LocalRotation = newParent is null ? rot : Quaternion.Inverse(newParent.Rotation) * rot;
            LocalPosition = newParent is null ? pos : newParent.InverseTransformPoint(pos);
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged(wasRoot);
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.name == childName) return c;
        }
        return null;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    internal void DetachRaw()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    void MarkDirty()
    {
        // A clean child always has a clean parent, so a dirty node has a dirty subtree.
        if (_dirty) return;
        _dirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
