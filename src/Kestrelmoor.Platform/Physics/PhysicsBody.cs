using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kestrelmoor.Platform;

/// <summary>
/// A body of the physics world: one frame (the object's origin) carrying colliders. Dynamic bodies move under gravity,
/// forces, contacts and joints; kinematic ones follow <see cref="MovePosition"/>/<see cref="MoveRotation"/> and push
/// dynamic bodies; static ones hold level geometry. <see cref="Position"/> and <see cref="Rotation"/> are the object's
/// pose; the simulation works around the centre of mass, which may sit elsewhere in the body frame.
/// </summary>
public sealed class PhysicsBody
{
    internal readonly RigidBody Rigid;
    private readonly List<PhysicsCollider> _colliders = new();
    /// <summary>Place in the world's body list.</summary>
    internal int WorldSlot = -1;
    private BodyKind _kind;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _centerOfMass;
    private bool _autoCenterOfMass = true;
    private BodyConstraints _constraints;
    private bool _removed;

    // Pending pushes, applied just before the next simulation step.
    private Vector3 _force, _impulse, _acceleration, _velocityChange;
    private Vector3 _torque, _angularImpulse, _angularAcceleration, _angularVelocityChange;
    internal bool HasPending;
    internal int WheelCount;
    /// <summary>Joints of the world that hold this body.</summary>
    internal int JointCount;

    // Kinematic target of the next step.
    private bool _hasTargetPosition, _hasTargetRotation;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;

    internal PhysicsBody(PhysicsWorld world, BodyKind kind, Vector3 position, Quaternion rotation)
    {
        World = world;
        Rigid = world.Jitter.CreateRigidBody();
        Rigid.Tag = this;
        Rigid.Damping = (0f, 0f);
        Rigid.EnableGyroscopicForces = false;
        _kind = kind;
        Rigid.MotionType = ToMotion(kind);
        Rigid.Position = position.ToJ();
        Rigid.Orientation = JitterMath.SafeNormalize(rotation).ToJ();
        ApplyDamping();
        RefreshMaterial();
    }

    public PhysicsWorld World { get; }

    /// <summary>Whatever the engine attached (the rigid body component, or the object of a static collider).</summary>
    public object? Owner { get; set; }

    public IReadOnlyList<PhysicsCollider> Colliders => _colliders;

    public bool IsRemoved => _removed;

    internal bool IsDynamicKind => _kind == BodyKind.Dynamic;

    /// <summary>When set, contacts of this body's colliders are reported to the world's listener.</summary>
    public bool ReportContacts
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            World.OnReportContactsChanged(this);
        }
    }

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value)
                return;
            var pos = Position;
            var rot = Rotation;
            bool wasDynamic = _kind == BodyKind.Dynamic;
            _kind = value;
            Rigid.MotionType = ToMotion(value);
            if (value != BodyKind.Dynamic)
            {
                Rigid.Velocity = JVector.Zero;
                Rigid.AngularVelocity = JVector.Zero;
            }
            else if (!wasDynamic)
            {
                // Velocity a kinematic body had for following its targets is not momentum: start at rest.
                Rigid.Velocity = JVector.Zero;
                Rigid.AngularVelocity = JVector.Zero;
            }
            _hasTargetPosition = _hasTargetRotation = false;
            ClearPending();
            if (wasDynamic != (value == BodyKind.Dynamic) && _colliders.Exists(c => c.Geometry.IsTriangleSurface))
                RebuildShapes();
            else
                UpdateMass();
            SetPose(pos, rot);
            World.OnBodyKindChanged(this);
            if (value != BodyKind.Static)
                Rigid.SetActivationState(true);
        }
    }

    public bool IsKinematic
    {
        get => _kind == BodyKind.Kinematic;
        set => Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
    }

    /// <summary>World position of the body frame (the object's origin).</summary>
    public Vector3 Position
    {
        get => Rigid.Position.ToN() - Vector3.Transform(_centerOfMass, Rotation);
        set => SetPose(value, Rotation);
    }

    public Quaternion Rotation
    {
        get => Rigid.Orientation.ToN();
        set => SetPose(Position, value);
    }

    /// <summary>Places the body at once (a teleport: no sweep, contacts are rebuilt).</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        rotation = JitterMath.SafeNormalize(rotation);
        var com = position + Vector3.Transform(_centerOfMass, rotation);
        bool move = Rigid.Position.ToN() != com;
        if (Rigid.Orientation.ToN() != rotation)
        {
            // When the position changes too, its setter refreshes bounds, inertia, contacts and activation
            // for both, so the turn is written straight into the body data: one broad-phase update, not two.
            if (move)
                Rigid.Data.Orientation = rotation.ToJ();
            else
                Rigid.Orientation = rotation.ToJ();
        }
        if (move)
            Rigid.Position = com.ToJ();
    }

    /// <summary>Centre of mass in the body frame. Setting it stops the automatic placement from the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _autoCenterOfMass = false;
            MoveCenterOfMass(value);
        }
    }

    public Vector3 WorldCenterOfMass => Rigid.Position.ToN();

    /// <summary>Puts the centre of mass back where the colliders' volumes place it.</summary>
    public void ResetCenterOfMass()
    {
        _autoCenterOfMass = true;
        RebuildShapes();
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Linear drag: velocity shrinks by the factor 1 / (1 + drag · dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => Rigid.AffectedByGravity;
        set => Rigid.AffectedByGravity = value;
    }

    /// <summary>Sweeps fast moving bodies so they do not pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get => Rigid.EnableCcd;
        set => Rigid.EnableCcd = value;
    }

    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            var m = MotionAxes.All;
            if ((value & BodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
            if ((value & BodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
            if ((value & BodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
            if ((value & BodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
            if ((value & BodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
            if ((value & BodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
            Rigid.AllowedMotion = m;
        }
    }

    /// <summary>Velocity of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => Rigid.Velocity.ToN();
        set
        {
            if (_kind == BodyKind.Static)
                return;
            var v = Filter(value, linear: true).ToJ();
            // Setting the velocity a sleeping body already has leaves it asleep: controllers that write their
            // velocity every frame do not keep resting bodies awake.
            if (!Rigid.IsActive && v == Rigid.Velocity)
                return;
            Rigid.Velocity = v;
            Rigid.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid.AngularVelocity.ToN();
        set
        {
            if (_kind == BodyKind.Static)
                return;
            var w = Filter(value, linear: false).ToJ();
            if (!Rigid.IsActive && w == Rigid.AngularVelocity)
                return;
            Rigid.AngularVelocity = w;
            Rigid.SetActivationState(true);
        }
    }

    public bool IsSleeping => !Rigid.IsActive;

    public void Sleep() => Rigid.SetActivationState(false);

    public void WakeUp() => Rigid.SetActivationState(true);

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_kind != BodyKind.Dynamic || !JitterMath.IsFinite(force))
            return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            default: _velocityChange += force; break;
        }
        MarkPending();
    }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_kind != BodyKind.Dynamic || !JitterMath.IsFinite(torque))
            return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            default: _angularVelocityChange += torque; break;
        }
        MarkPending();
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>: full <paramref name="force"/> at the centre, falling off
    /// linearly to nothing at <paramref name="radius"/> (a radius of 0 means no falloff and no reach limit). The
    /// direction is taken from a centre lowered by <paramref name="upwardsModifier"/>, which lifts the push.
    /// Applied at the point of the body closest to the explosion, so it can also spin the body.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_kind != BodyKind.Dynamic)
            return;
        var closest = ClosestSurfacePoint(explosionPosition);
        float distance = Vector3.Distance(closest, explosionPosition);
        if (radius > 0f && distance > radius)
            return;
        float scale = radius > 0f ? 1f - distance / radius : 1f;
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = WorldCenterOfMass - centre;
        if (dir.LengthSquared() < 1e-10f)
            dir = Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        AddForceAtPosition(dir * (force * scale), closest, mode);
    }

    /// <summary>Kinematic bodies: move to <paramref name="position"/> during the next step, pushing what is in the way.
    /// Other kinds: placed there at once.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_kind != BodyKind.Kinematic)
        {
            Position = position;
            return;
        }
        _targetPosition = position;
        _hasTargetPosition = true;
        if (!_hasTargetRotation)
            _targetRotation = Rotation;
        MarkPending();
    }

    /// <summary>Kinematic bodies: turn to <paramref name="rotation"/> during the next step. Other kinds: at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotation = JitterMath.SafeNormalize(rotation);
        if (_kind != BodyKind.Kinematic)
        {
            Rotation = rotation;
            return;
        }
        _targetRotation = rotation;
        _hasTargetRotation = true;
        if (!_hasTargetPosition)
            _targetPosition = Position;
        MarkPending();
    }

    /// <summary>Adds a collider to this body.</summary>
    public PhysicsCollider AddCollider(ColliderGeometry geometry, Vector3 localPosition = default, Quaternion? localRotation = null, int layer = 0)
    {
        ThrowIfRemoved();
        ArgumentNullException.ThrowIfNull(geometry);
        var c = new PhysicsCollider(this, geometry, localPosition, localRotation ?? Quaternion.Identity) { Layer = layer };
        _colliders.Add(c);
        RebuildShapes();
        World.OnColliderAdded(c);
        return c;
    }

    /// <summary>Takes a collider off this body (its trigger and contact pairs end at the next step).</summary>
    public void RemoveCollider(PhysicsCollider collider)
    {
        if (!_colliders.Remove(collider))
            return;
        DetachShapes(collider);
        World.OnColliderRemoved(collider);
        RebuildShapes();
    }

    /// <summary>Takes the body and its colliders and joints out of the world.</summary>
    public void Remove()
    {
        if (_removed)
            return;
        foreach (var c in _colliders)
        {
            DetachShapes(c);
            World.OnColliderRemoved(c);
        }
        _removed = true;
        World.OnBodyRemoved(this);
    }

    internal void RemoveFromLibrary() => World.Jitter.Remove(Rigid);

    internal void OnColliderStateChanged(PhysicsCollider c)
    {
        if (_removed)
            return;
        RebuildShapes();
        World.OnColliderStateChanged(c);
    }

    /// <summary>Rebuilds every collider's shapes (after a geometry, pose, enable or centre-of-mass change).</summary>
    internal void RebuildShapes()
    {
        if (_removed)
            return;
        var pos = Position;
        var rot = Rotation;
        foreach (var c in _colliders)
            DetachShapes(c);
        if (_autoCenterOfMass)
            _centerOfMass = ComputeCenterOfMass();
        bool dyn = _kind == BodyKind.Dynamic;
        foreach (var c in _colliders)
        {
            if (!c.Enabled)
                continue;
            c.BuildShapes(_centerOfMass, dyn);
            Rigid.AddShapes(c.Shapes, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            c.InWorld = true;
        }
        UpdateMass();
        SetPose(pos, rot);
        RefreshMaterial();
    }

    private void DetachShapes(PhysicsCollider c)
    {
        if (c.Shapes.Count > 0 && c.InWorld)
        {
            Rigid.RemoveShapes(c.Shapes, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
        c.InWorld = false;
    }

    private void MoveCenterOfMass(Vector3 com)
    {
        var pos = Position;
        var rot = Rotation;
        _centerOfMass = com;
        RebuildShapes();
        SetPose(pos, rot);
    }

    private Vector3 ComputeCenterOfMass()
    {
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var c in _colliders)
        {
            if (!c.Enabled || c.IsTrigger)
                continue;
            var (center, m) = c.MassCenter();
            sum += center * m;
            total += m;
        }
        return total > 1e-9f ? sum / total : Vector3.Zero;
    }

    private void UpdateMass()
    {
        bool anyShape = false, allConvex = true;
        foreach (var c in _colliders)
        {
            foreach (var s in c.Shapes)
            {
                anyShape = true;
                allConvex &= s is not ColliderTriangleShape;
            }
        }
        if (anyShape && allConvex)
        {
            Rigid.SetMassInertia(_mass);
            return;
        }
        // No volume to take the inertia from: a solid sphere of 0.5 m radius stands in.
        float i = 0.4f * _mass * 0.25f;
        var inertia = JSymmetricMatrix.CreateScale(new JVector(i));
        Rigid.SetMassInertia(inertia, _mass);
    }

    internal void ApplyDamping()
    {
        float dt = World.StepLength;
        float lin = _drag * dt / (1f + _drag * dt);
        float ang = _angularDrag * dt / (1f + _angularDrag * dt);
        Rigid.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    internal void RefreshMaterial()
    {
        PhysicsMaterial? m = null;
        foreach (var c in _colliders)
        {
            if (c.Material != null && !c.IsTrigger)
            {
                m = c.Material;
                break;
            }
        }
        m ??= World.DefaultMaterial;
        Rigid.Friction = MathF.Max(0f, m.Friction);
        Rigid.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }

    private void MarkPending()
    {
        if (HasPending)
            return;
        HasPending = true;
        World.OnBodyPending(this);
    }

    private void ClearPending()
    {
        _force = _impulse = _acceleration = _velocityChange = Vector3.Zero;
        _torque = _angularImpulse = _angularAcceleration = _angularVelocityChange = Vector3.Zero;
    }

    /// <summary>Turns the pushes queued since the last step into velocity, and kinematic targets into the velocity that
    /// reaches them in one step.</summary>
    /// <summary>A kinematic move longer than this in one step is a placement (metres).</summary>
    internal const float TeleportDistance = 5f;

    internal void ApplyPending(float dt)
    {
        HasPending = false;
        if (_kind == BodyKind.Dynamic)
        {
            float invMass = 1f / _mass;
            var dv = (_force * dt + _impulse) * invMass + _acceleration * dt + _velocityChange;
            var angularMomentum = (_torque * dt + _angularImpulse).ToJ();
            var dw = JVector.Transform(angularMomentum, Rigid.Data.InverseInertiaWorld).ToN()
                + _angularAcceleration * dt + _angularVelocityChange;
            ClearPending();
            if (dv != Vector3.Zero)
                Rigid.Velocity = Filter(Rigid.Velocity.ToN() + dv, linear: true).ToJ();
            if (dw != Vector3.Zero)
                Rigid.AngularVelocity = Filter(Rigid.AngularVelocity.ToN() + dw, linear: false).ToJ();
            Rigid.SetActivationState(true);
        }
        else if (_kind == BodyKind.Kinematic && (_hasTargetPosition || _hasTargetRotation))
        {
            var targetCom = _targetPosition + Vector3.Transform(_centerOfMass, _targetRotation);
            if (Vector3.DistanceSquared(targetCom, Rigid.Position.ToN()) > TeleportDistance * TeleportDistance)
            {
                // A jump (a pooled body brought out, a warp) is a placement, not a sweep: travelled as a
                // velocity it would fatten the body's broad-phase boxes over everything between the two
                // places, and the pairs found there would be kept and tested every step for as long as the
                // body stays inside those boxes.
                _hasTargetPosition = _hasTargetRotation = false;
                Rigid.Velocity = JVector.Zero;
                Rigid.AngularVelocity = JVector.Zero;
                Rigid.Position = targetCom.ToJ();
                Rigid.Orientation = _targetRotation.ToJ();
                foreach (var c in _colliders)
                {
                    if (!c.InWorld)
                        continue;
                    foreach (var shape in c.Shapes)
                        World.Jitter.DynamicTree.Update(shape);
                }
                Rigid.SetActivationState(true);
                return;
            }
            Rigid.Velocity = ((targetCom - Rigid.Position.ToN()) / dt).ToJ();
            var q = _targetRotation * Quaternion.Conjugate(Rotation);
            if (q.W < 0f)
                q = -q;
            float sinHalf = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
            Vector3 w = Vector3.Zero;
            if (sinHalf > 1e-7f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, q.W);
                w = new Vector3(q.X, q.Y, q.Z) / sinHalf * (angle / dt);
            }
            Rigid.AngularVelocity = w.ToJ();
            Rigid.SetActivationState(true);
            World.OnKinematicMoving(this);
        }
    }

    /// <summary>After a step: a kinematic body ends exactly on its target and stops until moved again.</summary>
    internal void FinishKinematicMove()
    {
        if (!_hasTargetPosition && !_hasTargetRotation)
            return;
        _hasTargetPosition = _hasTargetRotation = false;
        Rigid.Velocity = JVector.Zero;
        Rigid.AngularVelocity = JVector.Zero;
        // The step has carried the body to its target up to rounding: the pose is corrected in the body's
        // data alone. Through the body's properties the correction would update its broad-phase entries a
        // second time in the step and drop its cached contacts; the next step's update refreshes the entries
        // anyway, and they are off by less than the correction.
        var com = _targetPosition + Vector3.Transform(_centerOfMass, _targetRotation);
        ref var data = ref Rigid.Data;
        if (Vector3.DistanceSquared(com, data.Position.ToN()) > 1e-8f)
            data.Position = com.ToJ();
        if (MathF.Abs(Quaternion.Dot(_targetRotation, Rotation)) < 0.999999f)
            data.Orientation = _targetRotation.ToJ();
    }

    private Vector3 Filter(Vector3 v, bool linear)
    {
        if (_constraints == BodyConstraints.None)
            return v;
        int shift = linear ? 1 : 4;
        if (((int)_constraints & (1 << shift)) != 0) v.X = 0f;
        if (((int)_constraints & (1 << (shift + 1))) != 0) v.Y = 0f;
        if (((int)_constraints & (1 << (shift + 2))) != 0) v.Z = 0f;
        return v;
    }

    private Vector3 ClosestSurfacePoint(Vector3 p)
    {
        Vector3 best = WorldCenterOfMass;
        float bestD = float.MaxValue;
        foreach (var c in _colliders)
        {
            if (!c.IsActive || c.IsTrigger)
                continue;
            var q = c.ClosestPoint(p);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD)
            {
                bestD = d;
                best = q;
            }
        }
        return best;
    }

    private void ThrowIfRemoved()
    {
        if (_removed)
            throw new InvalidOperationException("The body was removed from its world.");
    }

    private static MotionType ToMotion(BodyKind kind) => kind switch
    {
        BodyKind.Dynamic => MotionType.Dynamic,
        BodyKind.Kinematic => MotionType.Kinematic,
        _ => MotionType.Static,
    };
}
