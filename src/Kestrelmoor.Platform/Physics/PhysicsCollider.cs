using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrelmoor.Platform;

/// <summary>A convex shape of a collider, placed in its body's frame; knows the collider it belongs to.</summary>
internal sealed class ColliderConvexShape : TransformedShape, IColliderShape
{
    public ColliderConvexShape(PhysicsCollider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, translation, transform)
    {
        Collider = collider;
    }

    public PhysicsCollider Collider { get; }
}

/// <summary>One triangle of a collider's triangle surface.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(PhysicsCollider collider, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Collider = collider;
    }

    public PhysicsCollider Collider { get; }
}

internal sealed class ColliderBoxShape(PhysicsCollider collider, JVector size) : BoxShape(size), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;
}

internal sealed class ColliderSphereShape(PhysicsCollider collider, float radius) : SphereShape(radius), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;
}

internal sealed class ColliderCapsuleShape(PhysicsCollider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;

    /// <summary>Exact ray test against the capsule (a Y-axis segment swept by the radius), in the shape's frame:
    /// the first hit of the two caps and the side. An origin inside reports a hit at 0 with no normal.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = origin.ToN();
        var d = direction.ToN();
        float r = Radius, h = Length * 0.5f, r2 = r * r;
        normal = JVector.Zero;
        lambda = 0f;
        float cy = Math.Clamp(o.Y, -h, h);
        if (Vector3.DistanceSquared(o, new Vector3(0f, cy, 0f)) <= r2)
            return true;
        float best = float.MaxValue;
        Vector3 bestN = default;
        // Side: the infinite cylinder, kept where the hit lies between the caps.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r2;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + t * d.Y;
                if (t >= 0f && y >= -h && y <= h)
                {
                    best = t;
                    bestN = new Vector3(o.X + t * d.X, 0f, o.Z + t * d.Z) / r;
                }
            }
        }
        // Caps: spheres at both segment ends.
        float dd = Vector3.Dot(d, d);
        for (int i = 0; i < 2; i++)
        {
            var center = new Vector3(0f, i == 0 ? h : -h, 0f);
            var m = o - center;
            float b = Vector3.Dot(m, d);
            float c = Vector3.Dot(m, m) - r2;
            float disc = b * b - dd * c;
            if (disc < 0f)
                continue;
            float t = (-b - MathF.Sqrt(disc)) / dd;
            if (t >= 0f && t < best)
            {
                best = t;
                bestN = (m + d * t) / r;
            }
        }
        if (best == float.MaxValue)
            return false;
        lambda = best;
        normal = bestN.ToJ();
        return true;
    }
}

internal interface IColliderShape
{
    PhysicsCollider Collider { get; }
}

/// <summary>
/// A collider: one geometry on a body at a local pose, with a layer, a trigger flag, an enabled flag and a material.
/// A trigger takes no part in contacts; the world reports what enters, stays in and leaves it.
/// </summary>
public sealed class PhysicsCollider
{
    private static int s_nextId;

    private ColliderGeometry _geometry;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private bool _isTrigger;
    private bool _enabled = true;
    private PhysicsMaterial? _material;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool InWorld;
    internal int QueryStamp;
    /// <summary>Place in the world's list of trigger volumes; -1 when not listed.</summary>
    internal int TriggerSlot = -1;

    internal PhysicsCollider(PhysicsBody body, ColliderGeometry geometry, Vector3 localPosition, Quaternion localRotation)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Body = body;
        _geometry = geometry;
        _localPosition = localPosition;
        _localRotation = JitterMath.SafeNormalize(localRotation);
    }

    /// <summary>Unique, increasing id (stable order of event delivery).</summary>
    public int Id { get; }

    public PhysicsBody Body { get; }

    public PhysicsWorld World => Body.World;

    /// <summary>Whatever the engine attached (the collider component).</summary>
    public object? Owner { get; set; }

    /// <summary>Physics layer 0..31.</summary>
    public int Layer
    {
        get;
        set
        {
            if ((uint)value >= PhysicsLayers.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer index lies in 0..31.");
            if (field == value)
                return;
            field = value;
            // The broad phase keeps only pairs the layers allow: the shapes go in again to find their pairs anew.
            if (InWorld)
                Body.OnColliderStateChanged(this);
        }
    }

    public ColliderGeometry Geometry
    {
        get => _geometry;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _geometry = value;
            Body.RebuildShapes();
        }
    }

    /// <summary>Position of the collider frame in the body's frame.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition)
                return;
            _localPosition = value;
            Body.RebuildShapes();
        }
    }

    /// <summary>Rotation of the collider frame in the body's frame.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            value = JitterMath.SafeNormalize(value);
            if (value == _localRotation)
                return;
            _localRotation = value;
            Body.RebuildShapes();
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            Body.OnColliderStateChanged(this);
        }
    }

    /// <summary>A disabled collider is out of the world: no contacts, no queries, its trigger pairs end.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Body.OnColliderStateChanged(this);
        }
    }

    /// <summary>Friction and bounce; null uses the world's default material.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            Body.RefreshMaterial();
        }
    }

    /// <summary>True while the collider's shapes are in the world (enabled, body present).</summary>
    public bool IsActive => InWorld;

    /// <summary>World bounds of the collider (empty when inactive).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0)
                return (Vector3.Zero, Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, b);
            }
            return (box.Min.ToN(), box.Max.ToN());
        }
    }

    /// <summary>The closest point of the collider to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => World.ClosestPoint(this, point);

    /// <summary>Builds the library shapes of this collider in the body frame, shifted by the body's centre of mass.</summary>
    internal void BuildShapes(Vector3 centerOfMass, bool dynamicBody)
    {
        Shapes.Clear();
        var rot = _localRotation;
        if (_geometry.IsTriangleSurface && !dynamicBody)
        {
            var verts = new List<Vector3>();
            var idx = new List<int>();
            _geometry.GetTriangles(verts, idx);
            var jv = new JVector[verts.Count];
            for (int i = 0; i < jv.Length; i++)
                jv[i] = (Vector3.Transform(verts[i], rot) + _localPosition - centerOfMass).ToJ();
            var mesh = new TriangleMesh(jv, idx.ToArray(), true);
            for (int i = 0; i < mesh.Indices.Length; i++)
                Shapes.Add(new ColliderTriangleShape(this, mesh, i));
            return;
        }
        RigidBodyShape baseShape;
        if (_geometry.IsTriangleSurface)
        {
            // A dynamic body needs volume and mass: the surface stands in as the hull of its vertices.
            baseShape = new ConvexHullGeometry(_geometry.HullPoints()).CreateConvex();
        }
        else
        {
            baseShape = _geometry.CreateConvex();
        }
        var full = rot * _geometry.BaseRotation;
        var offset = _localPosition - centerOfMass;
        if (offset.LengthSquared() < 1e-12f && full == Quaternion.Identity && !_geometry.IsTriangleSurface && _geometry is not ConvexHullGeometry)
        {
            // Centred and unrotated: the shape itself goes into the world, with its exact ray tests.
            Shapes.Add(_geometry.CreateConvex(this));
            return;
        }
        Shapes.Add(new ColliderConvexShape(this, baseShape, offset.ToJ(), full.ToJMatrix()));
    }

    /// <summary>Mass-weighted centre (body frame) and mass of the solid part of this collider at unit density.</summary>
    internal (Vector3 Center, float Mass) MassCenter()
    {
        if (_geometry.IsTriangleSurface && !Body.IsDynamicKind)
            return (Vector3.Zero, 0f);
        RigidBodyShape s = _geometry.IsTriangleSurface
            ? new ConvexHullGeometry(_geometry.HullPoints()).CreateConvex()
            : _geometry.CreateConvex();
        s.CalculateMassInertia(out _, out var com, out float mass);
        var c = Vector3.Transform(Vector3.Transform(com.ToN(), _geometry.BaseRotation), _localRotation) + _localPosition;
        return (c, mass);
    }

    public override string ToString() => $"Collider#{Id}({_geometry.GetType().Name}, layer {Layer}{(_isTrigger ? ", trigger" : "")})";
}
