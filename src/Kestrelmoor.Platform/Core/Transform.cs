using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with cached world matrices.
/// Every scene object has exactly one.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private bool _inverseDirty = true;
    private int _version;

    // Change tracking. A write to a transform with a large subtree (a character's root or model, moved by
    // its agent or its body every frame) bumps its own _localVersion and its hierarchy top's stamp and
    // touches nothing below it: moving a character with a hundred bones costs the same as moving one
    // object. A read validates the path from the top down to the transform read: each transform records
    // the top's stamp it was last checked against and goes dirty only when its own local values or its
    // parent's world version moved since its matrix was made, so each transform is checked once per such
    // move however many reads follow. A write to a transform with a small subtree (a bone turned by
    // inverse kinematics between reads of its neighbours) marks that subtree dirty at once instead, so
    // the reads around it stay O(1).
    private const int LazySubtreeSize = 16;
    private int _descendants;
    private Transform _root;
    private int _hierarchyStamp;
    private int _seenStamp = -1;
    private int _localVersion;
    private int _usedLocalVersion = -1;
    private int _usedParentVersion = -1;

    public Transform() => _root = this;

    /// <summary>Bumps whenever this transform's world pose may have changed (its own or an ancestor's change).</summary>
    public int Version
    {
        get
        {
            Validate();
            return _version;
        }
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root => _root;

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    internal List<Transform> ChildList => _children;
    internal int DescendantCount => _descendants;

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? (SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0);
        set
        {
            if (_parent == null) return;
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
            SceneObject.NotifyHierarchyOrderChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; MarkDirty(); } }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Validate();
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Validate();
            if (_dirty) Recompute();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            Validate();
            if (_dirty) Recompute();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * Normalize(value);
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated parents with uneven scale introduce.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathX.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathX.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Moves by <paramref name="delta"/> in world space, or in own axes when <paramref name="selfSpace"/>.</summary>
    public void Translate(Vector3 delta, bool selfSpace = false)
        => Position += selfSpace ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees about own axes, or world axes when <paramref name="selfSpace"/> is false.</summary>
    public void Rotate(Vector3 eulerDegrees, bool selfSpace = true)
    {
        var q = MathX.Euler(eulerDegrees);
        if (selfSpace) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, bool selfSpace = true)
    {
        var q = MathX.AngleAxis(degrees, axis);
        if (selfSpace) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under its own descendant '{parent.SceneObject.Name}'.");
        if (parent != null && parent.SceneObject.IsDestroyed)
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under destroyed '{parent.SceneObject.Name}'.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var oldParent = _parent;
        for (var a = oldParent; a != null; a = a._parent) a._descendants -= _descendants + 1;
        for (var a = parent; a != null; a = a._parent) a._descendants += _descendants + 1;
        if (oldParent != null) oldParent._children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }
        SetRootOfSubtree(parent?._root ?? this);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = Vector3.Transform(worldPos, parent.WorldToLocal);
                _localRotation = Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>Detaches from the parent keeping the world pose.</summary>
    public void DetachFromParent() => SetParent(null, true);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/', e.g. "Body/Hand_R".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.SceneObject.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds the first descendant with the given name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    internal void ChildrenInternalRemove(Transform child)
    {
        if (!_children.Remove(child)) return;
        for (var a = this; a != null; a = a._parent) a._descendants -= child._descendants + 1;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    private static Quaternion Normalize(Quaternion q)
    {
        float l = q.LengthSquared();
        return l < 1e-12f ? Quaternion.Identity : MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    // Bulk pose writes for skeletons: a whole hierarchy of bones is written with SetLocalPoseSilently
    // and then marked once with MarkSubtreeChanged, which bumps the hierarchy's stamp a single time.
    internal void SetLocalPoseSilently(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localVersion++;
    }

    internal void MarkSubtreeChanged() => _root._hierarchyStamp++;

    /// <summary>Times this transform's world matrix was rebuilt; for tests of the change tracking.</summary>
    internal int RecomputeCount { get; private set; }

    private void MarkDirty()
    {
        _localVersion++;
        if (_parent == null || _descendants >= LazySubtreeSize)
        {
            _root._hierarchyStamp++;
            return;
        }
        MarkSubtreeDirty();
    }

    // A dirty transform's descendants are all dirty too (only a recompute, which cleans the ancestors
    // first, makes one clean again), so a second change before anyone reads touches only this transform.
    private void MarkSubtreeDirty()
    {
        _version++;
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        foreach (var c in _children) c.MarkSubtreeDirty();
    }

    // Brings the dirty flag and the world version up to date with the writes made since the last check.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Validate()
    {
        if (_seenStamp != _root._hierarchyStamp) ValidateAgainstTop();
    }

    private void ValidateAgainstTop()
    {
        int stamp = _root._hierarchyStamp;
        int parentVersion = 0;
        if (_parent != null)
        {
            _parent.Validate();
            parentVersion = _parent._version;
        }
        if (_usedLocalVersion != _localVersion || _usedParentVersion != parentVersion)
        {
            _usedLocalVersion = _localVersion;
            _usedParentVersion = parentVersion;
            _version++;
            _dirty = true;
            _inverseDirty = true;
        }
        _seenStamp = stamp;
    }

    // After a reparent: the subtree belongs to a new top, and none of it has been checked against its stamps.
    private void SetRootOfSubtree(Transform root)
    {
        _root = root;
        _seenStamp = -1;
        _usedParentVersion = -1;
        foreach (var c in _children) c.SetRootOfSubtree(root);
    }

    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
        _inverseDirty = true;
        RecomputeCount++;
    }
}
