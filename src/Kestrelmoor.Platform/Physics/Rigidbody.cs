using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Puts its object under the simulation: colliders on it and its children move as one body. Dynamic bodies drive their
/// transform after each physics step; kinematic ones follow their transform (and push dynamic bodies on the way).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f, _drag, _angularDrag = 0.05f;
    private bool _useGravity = true, _isKinematic;
    private BodyConstraints _constraints;
    private Vector3? _centerOfMass;
    internal int SyncedVersion = -1;
    /// <summary>Place in the physics system's list of rigidbodies; -1 when not listed.</summary>
    internal int SystemSlot = -1;
    private readonly List<Collider> _scratch = new();

    public PhysicsBody? Body { get; private set; }

    public float Mass { get => Body?.Mass ?? _mass; set { _mass = value; if (Body != null) Body.Mass = value; } }
    public float Drag { get => _drag; set { _drag = value; if (Body != null) Body.Drag = value; } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = value; if (Body != null) Body.AngularDrag = value; } }
    public bool UseGravity { get => _useGravity; set { _useGravity = value; if (Body != null) Body.UseGravity = value; } }
    public BodyConstraints Constraints { get => _constraints; set { _constraints = value; if (Body != null) Body.Constraints = value; } }

    /// <summary>Kinematic bodies follow their transform; switching keeps the body where its transform is.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body == null)
                return;
            Body.SetPose(Transform.Position, Transform.Rotation);
            Body.IsKinematic = value;
            SyncedVersion = Transform.Version;
        }
    }

    public Vector3 CenterOfMass
    {
        get => Body?.CenterOfMass ?? _centerOfMass ?? Vector3.Zero;
        set { _centerOfMass = value; if (Body != null) Body.CenterOfMass = value; }
    }

    public Vector3 WorldCenterOfMass => Body?.WorldCenterOfMass ?? Transform.Position;
    public Vector3 Velocity { get => Body?.Velocity ?? Vector3.Zero; set { if (Body != null) Body.Velocity = value; } }
    public Vector3 AngularVelocity { get => Body?.AngularVelocity ?? Vector3.Zero; set { if (Body != null) Body.AngularVelocity = value; } }
    public Vector3 Position => Body?.Position ?? Transform.Position;
    public Quaternion Rotation => Body?.Rotation ?? Transform.Rotation;
    public bool IsSleeping => Body?.IsSleeping ?? true;

    public void Sleep() => Body?.Sleep();
    public void WakeUp() => Body?.WakeUp();
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Body?.AddForce(force, mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => Body?.AddRelativeForce(force, mode);
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => Body?.AddForceAtPosition(force, position, mode);
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Body?.AddTorque(torque, mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Body?.AddRelativeTorque(torque, mode);

    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
        => Body?.AddExplosionForce(force, position, radius, upwardsModifier, mode);

    public Vector3 GetPointVelocity(Vector3 worldPoint) => Body?.GetPointVelocity(worldPoint) ?? Vector3.Zero;

    /// <summary>Moves a kinematic body through the next step; sets a dynamic body's pose at once. The transform follows.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Body == null)
            return;
        Body.MovePosition(position);
        Transform.Position = position;
        SyncedVersion = Transform.Version;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (Body == null)
            return;
        Body.MoveRotation(rotation);
        Transform.Rotation = rotation;
        SyncedVersion = Transform.Version;
    }

    protected override void OnEnable()
    {
        var system = Engine.GetSystem<PhysicsSystem>();
        Body = system.World.CreateBody(_isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, Transform.Position, Transform.Rotation);
        Body.Owner = this;
        Body.Mass = _mass;
        Body.Drag = _drag;
        Body.AngularDrag = _angularDrag;
        Body.UseGravity = _useGravity;
        Body.Constraints = _constraints;
        SyncedVersion = Transform.Version;
        system.AddRigidbody(this);
        ReattachColliders();
        if (_centerOfMass is { } com)
            Body.CenterOfMass = com;
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (Body == null)
            return;
        var body = Body;
        Engine.TryGetSystem<PhysicsSystem>()?.RemoveRigidbody(this);
        // The body leaves the world first, all its shapes at once, so that no collider's detaching rebuilds it.
        body.Remove();
        // Destroyed with its subtree: each collider there detaches itself, from the removed body, at no cost.
        if (SceneObject.IsDestroyed)
        {
            Body = null;
            return;
        }
        // Colliders become static geometry (or move to a parent body) without this body.
        _scratch.Clear();
        SceneObject.GetComponentsInChildren(_scratch, false);
        foreach (var c in _scratch)
        {
            if (c.AttachedRigidbody == this)
                c.Detach();
        }
        Body = null;
        foreach (var c in _scratch)
            c.Attach();
    }

    private void ReattachColliders()
    {
        _scratch.Clear();
        SceneObject.GetComponentsInChildren(_scratch, false);
        foreach (var c in _scratch)
        {
            if (c.Handle != null && c.GetComponentInParent<Rigidbody>() == this && c.AttachedRigidbody != this)
            {
                c.Detach();
                c.Attach();
            }
            else if (c.Handle == null)
            {
                c.Attach();
            }
        }
    }
}
