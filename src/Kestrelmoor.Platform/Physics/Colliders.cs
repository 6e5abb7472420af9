using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Receives trigger events: the collider given is the other one of the pair.</summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>Receives contact events between solid colliders.</summary>
public interface IContactReceiver
{
    void OnContactEnter(in Contact contact);
    void OnContactStay(in Contact contact);
    void OnContactExit(in Contact contact);
}

/// <summary>One side's view of a contact: the other collider, where, and how hard.</summary>
public readonly struct Contact
{
    public Contact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = self;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    public Collider ThisCollider { get; }
    public Collider Other { get; }
    public Rigidbody? OtherRigidbody => Other.AttachedRigidbody;
    public SceneObject OtherObject => Other.SceneObject;
    public Vector3 Point { get; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Velocity of this side relative to the other at the contact.</summary>
    public Vector3 RelativeVelocity { get; }
    public Vector3 Impulse { get; }
}

/// <summary>
/// A collider on a scene object. Its layer is the object's layer. Under a <see cref="Rigidbody"/> (on the object or a
/// parent) it moves with that body; otherwise it is static level geometry that follows its transform when moved.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;
    private Vector3 _center;
    internal PhysicsBody? OwnBody;
    internal int SyncedVersion = -1;
    /// <summary>Place in the physics system's list of static colliders; -1 when not listed.</summary>
    internal int StaticSlot = -1;

    // The trigger receivers on this object and on its rigidbody's, found once and kept while neither
    // object's set of components changes: a trigger resting on the ground reports a stay every step.
    internal readonly List<ITriggerReceiver> TriggerReceivers = new();
    internal SceneObject? ReceiversBodyObject;
    internal int ReceiversVersion = -1, ReceiversBodyVersion = -1;

    /// <summary>The physics collider while the component is active.</summary>
    public PhysicsCollider? Handle { get; internal set; }

    public Rigidbody? AttachedRigidbody { get; private set; }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Handle != null) Handle.IsTrigger = value;
        }
    }

    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (Handle != null) Handle.Material = value;
        }
    }

    /// <summary>Centre of the shape in the object's frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Rebuild();
        }
    }

    /// <summary>World bounds of the collider.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => Handle?.Bounds ?? (Transform.Position, Transform.Position);

    public Vector3 ClosestPoint(Vector3 point) => Handle?.ClosestPoint(point) ?? point;

    internal PhysicsSystem System => Engine.GetSystem<PhysicsSystem>();

    /// <summary>The geometry for the given world scale of the object.</summary>
    protected internal abstract ColliderGeometry BuildGeometry(Vector3 scale);

    protected override void OnEnable() => Attach();

    protected override void OnDisable() => Detach();

    protected override void OnDestroy() => Detach();

    /// <summary>Rebuilds the physics collider after a size change.</summary>
    protected void Rebuild()
    {
        if (Handle == null)
            return;
        Detach();
        Attach();
    }

    internal virtual void Attach()
    {
        if (Handle != null || !IsActiveAndEnabled || SceneObject.IsDestroyed)
            return;
        var system = System;
        var rb = SceneObject.GetComponentInParent<Rigidbody>();
        AttachedRigidbody = rb is { Body: not null } ? rb : null;
        var t = Transform;
        var scale = Abs(t.LossyScale);
        var geometry = BuildGeometry(scale);
        if (AttachedRigidbody is { } body)
        {
            var bt = body.Transform;
            var worldCenter = t.TransformPoint(_center);
            var localPos = bt.InverseTransformPoint(worldCenter);
            var localRot = Quaternion.Conjugate(bt.Rotation) * t.Rotation;
            Handle = body.Body!.AddCollider(geometry, localPos, localRot, SceneObject.Layer);
        }
        else
        {
            OwnBody = system.World.CreateBody(BodyKind.Static, t.Position, t.Rotation);
            OwnBody.Owner = this;
            Handle = OwnBody.AddCollider(geometry, _center * scale, null, SceneObject.Layer);
            SyncedVersion = t.Version;
            system.AddStaticCollider(this);
        }
        Handle.Owner = this;
        Handle.Material = _material;
        Handle.IsTrigger = _isTrigger;
        var report = Handle.Body;
        if (!report.ReportContacts && PhysicsSystem.HasContactReceivers(SceneObject, AttachedRigidbody))
            report.ReportContacts = true;
        SceneObject.LayerChanged += OnLayerChanged;
    }

    internal virtual void Detach()
    {
        if (Handle == null)
            return;
        SceneObject.LayerChanged -= OnLayerChanged;
        Handle.Body.RemoveCollider(Handle);
        Handle = null;
        if (OwnBody != null)
        {
            OwnBody.Remove();
            OwnBody = null;
            Engine.TryGetSystem<PhysicsSystem>()?.RemoveStaticCollider(this);
        }
        AttachedRigidbody = null;
    }

    private void OnLayerChanged(SceneObject o)
    {
        if (Handle != null)
            Handle.Layer = o.Layer;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Max(MathF.Abs(v.X), 1e-4f), MathF.Max(MathF.Abs(v.Y), 1e-4f), MathF.Max(MathF.Abs(v.Z), 1e-4f));
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Rebuild();
        }
    }

    protected internal override ColliderGeometry BuildGeometry(Vector3 scale) => new BoxGeometry(Vector3.Max(_size * scale, new Vector3(1e-4f)));
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    protected internal override ColliderGeometry BuildGeometry(Vector3 scale)
        => new SphereGeometry(MathF.Max(1e-4f, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    /// <summary>Total height including both caps.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Rebuild();
        }
    }

    /// <summary>Axis of the capsule: 0 X, 1 Y, 2 Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            Rebuild();
        }
    }

    protected internal override ColliderGeometry BuildGeometry(Vector3 scale)
    {
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = _direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = MathF.Max(1e-4f, _radius * across);
        return new CapsuleGeometry(r, MathF.Max(_height * along, 2f * r), _direction);
    }
}

/// <summary>A collider from a mesh: its convex hull (<see cref="Convex"/>) or its triangles. Triangles act as convex on a dynamic body.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private bool _convex;

    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            Rebuild();
        }
    }

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public void SetMesh(IEnumerable<Vector3> vertices, IEnumerable<int> indices)
    {
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        if (Handle == null && IsActiveAndEnabled)
            Attach();
        else
            Rebuild();
    }

    internal override void Attach()
    {
        if (_vertices.Length == 0)
            return;
        base.Attach();
    }

    protected internal override ColliderGeometry BuildGeometry(Vector3 scale)
    {
        var v = _vertices.Select(p => p * scale);
        return _convex ? new ConvexHullGeometry(v) : new TriangleMeshGeometry(v, _indices);
    }
}

/// <summary>A height-field ground: <c>heights[x, z]</c> in 0..1, spread over <see cref="Size"/> from the object's origin.</summary>
public sealed class TerrainCollider : Collider
{
    private float[,]? _heights;
    private Vector3 _size = new(100f, 10f, 100f);

    public Vector3 Size => _size;

    public HeightFieldGeometry? Geometry { get; private set; }

    public void SetHeights(float[,] heights, Vector3 size)
    {
        _heights = (float[,])heights.Clone();
        _size = size;
        Geometry = new HeightFieldGeometry(_heights, _size);
        if (Handle == null && IsActiveAndEnabled)
            Attach();
        else
            Rebuild();
    }

    /// <summary>Ground height in the world at a world XZ point.</summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        if (Geometry == null)
            return Transform.Position.Y;
        var local = Transform.InverseTransformPoint(worldPoint);
        return Transform.TransformPoint(new Vector3(local.X, Geometry.HeightAt(local.X, local.Z), local.Z)).Y;
    }

    internal override void Attach()
    {
        if (Geometry == null)
            return;
        base.Attach();
    }

    protected internal override ColliderGeometry BuildGeometry(Vector3 scale) => new HeightFieldGeometry(_heights!, _size * scale);
}
