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
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is { } p) t = p;
            return t;
        }
    }

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => localRotation = MathEx.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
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

    public Vector3 position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        TryGetWorldToLocal(out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// The inverse of <see cref="localToWorldMatrix"/>, kept until the matrix changes; false (and what
    /// <see cref="Matrix4x4.Invert"/> gives then) when a scale of 0 leaves it none.
    /// </summary>
    public bool TryGetWorldToLocal(out Matrix4x4 worldToLocal)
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

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void LookAt(Vector3 worldPoint) => rotation = MathEx.LookRotation(worldPoint - position, Vector3.UnitY);

    /// <summary>Re-parents, keeping the world placement when <paramref name="worldPositionStays"/> is set.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var p = newParent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot become its own descendant.");
        }
        var pos = position;
        var rot = rotation;
        var scale = lossyScale;
        var wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            localRotation = newParent is null ? rot : Quaternion.Inverse(newParent.rotation) * rot;
            localPosition = newParent is null ? pos : newParent.InverseTransformPoint(pos);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        gameObject.OnParentChanged(wasRoot);
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
        {
            if (c.gameObject.name == childName) return c;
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
