using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using LibHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Kestrelmoor.Platform;

/// <summary>A joint between a body and another body (or the fixed world). Breaks when its load passes
/// <see cref="BreakForce"/> or <see cref="BreakTorque"/>.</summary>
public abstract class PhysicsJoint
{
    private bool _removed;

    protected PhysicsJoint(PhysicsBody bodyA, PhysicsBody? bodyB)
    {
        ArgumentNullException.ThrowIfNull(bodyA);
        if (bodyA == bodyB)
            throw new ArgumentException("A joint links two different bodies.", nameof(bodyB));
        if (bodyB != null && bodyB.World != bodyA.World)
            throw new ArgumentException("Both bodies of a joint belong to one world.", nameof(bodyB));
        BodyA = bodyA;
        BodyB = bodyB;
        World = bodyA.World;
    }

    public PhysicsWorld World { get; }

    /// <summary>The body the joint belongs to.</summary>
    /// <summary>Place in the world's joint list; -1 when not listed.</summary>
    internal int WorldSlot = -1;

    public PhysicsBody BodyA { get; }

    /// <summary>The connected body; null links to the fixed world.</summary>
    public PhysicsBody? BodyB { get; }

    public object? Owner { get; set; }

    /// <summary>Largest force the joint holds before it breaks (infinite: never).</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Largest torque the joint holds before it breaks (infinite: never).</summary>
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    public bool IsBroken { get; internal set; }

    public bool IsRemoved => _removed;

    internal RigidBody RigidA => BodyA.Rigid;

    internal RigidBody RigidB => BodyB?.Rigid ?? World.Jitter.NullBody;

    /// <summary>Takes the joint out of the world.</summary>
    public void Remove()
    {
        if (_removed)
            return;
        _removed = true;
        RemoveConstraints();
        World.RemoveJoint(this);
    }

    protected abstract void RemoveConstraints();

    /// <summary>Linear and angular impulse the joint applied in the last solved sub-step.</summary>
    protected abstract (Vector3 Linear, Vector3 Angular) LastImpulse();

    internal virtual void BeforeStep(float dt)
    {
    }

    internal bool ExceedsBreakLimits(float dt)
    {
        if (_removed || (float.IsPositiveInfinity(BreakForce) && float.IsPositiveInfinity(BreakTorque)))
            return false;
        float sub = dt / World.Substeps;
        var (lin, ang) = LastImpulse();
        return lin.Length() / sub > BreakForce || ang.Length() / sub > BreakTorque;
    }

    /// <summary>Relative orientation of A in B's frame (B = world when unlinked).</summary>
    protected JQuaternion RelativeOrientation()
    {
        var qb = RigidB.Orientation;
        var qa = RigidA.Orientation;
        return JQuaternion.Multiply(JQuaternion.Conjugate(in qb), in qa);
    }
}

/// <summary>A hinge about one axis through an anchor, with optional angle limits, spring, motor and brake.</summary>
public sealed class HingeConstraint : PhysicsJoint
{
    private readonly LibHinge _hinge;
    private readonly Vector3 _localAxisA;
    private bool _useLimits;
    private float _min = -180f, _max = 180f;

    /// <param name="anchor">World point the hinge turns about.</param>
    /// <param name="axis">World axis the hinge turns about.</param>
    public HingeConstraint(PhysicsBody bodyA, PhysicsBody? bodyB, Vector3 anchor, Vector3 axis)
        : base(bodyA, bodyB)
    {
        if (axis.LengthSquared() < 1e-12f)
            throw new ArgumentException("A hinge needs an axis.", nameof(axis));
        axis = Vector3.Normalize(axis);
        _localAxisA = Vector3.Transform(axis, Quaternion.Conjugate(bodyA.Rotation));
        _hinge = new LibHinge(World.Jitter, RigidB, RigidA, anchor.ToJ(), axis.ToJ(), AngularLimit.Full, JointDrive.Motor);
        _hinge.Motor!.MaximumTorque = 0f;
        // Stiff limits: a door stops at its stop instead of sinking past it.
        _hinge.HingeAngle.LimitSoftness = 0.0005f;
        _hinge.HingeAngle.LimitBias = 0.3f;
        World.AddJoint(this);
    }

    /// <summary>World axis of the hinge now.</summary>
    public Vector3 Axis => Vector3.Transform(_localAxisA, BodyA.Rotation);

    /// <summary>Angle from the pose at creation, degrees.</summary>
    public float Angle => _hinge.HingeAngle.Angle.Degree;

    /// <summary>Turning speed of A relative to B about the axis, degrees per second.</summary>
    public float Velocity
    {
        get
        {
            var w = BodyA.AngularVelocity - (BodyB?.AngularVelocity ?? Vector3.Zero);
            return Vector3.Dot(w, Axis) * (180f / MathF.PI);
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            ApplyLimits();
        }
    }

    /// <summary>Lower limit, degrees (-180..180).</summary>
    public float MinAngle
    {
        get => _min;
        set
        {
            _min = Math.Clamp(value, -180f, 180f);
            ApplyLimits();
        }
    }

    /// <summary>Upper limit, degrees (-180..180).</summary>
    public float MaxAngle
    {
        get => _max;
        set
        {
            _max = Math.Clamp(value, -180f, 180f);
            ApplyLimits();
        }
    }

    public bool UseSpring { get; set; }

    /// <summary>Spring torque per degree away from <see cref="SpringTargetAngle"/>.</summary>
    public float Spring { get; set; }

    /// <summary>Damping torque per degree per second.</summary>
    public float Damper { get; set; }

    public float SpringTargetAngle { get; set; }

    public bool UseMotor { get; set; }

    /// <summary>Speed the motor drives towards, degrees per second.</summary>
    public float MotorTargetVelocity { get; set; }

    /// <summary>Largest torque the motor gives.</summary>
    public float MotorForce { get; set; }

    /// <summary>Torque that resists turning while the motor is off (0: free).</summary>
    public float BrakeTorque { get; set; }

    private void ApplyLimits()
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        _hinge.HingeAngle.Limit = _useLimits ? AngularLimit.FromDegree(lo, hi) : AngularLimit.Full;
        BodyA.WakeUp();
    }

    internal override void BeforeStep(float dt)
    {
        var motor = _hinge.Motor!;
        if (UseMotor)
        {
            motor.TargetVelocity = MotorTargetVelocity * (MathF.PI / 180f);
            motor.MaximumTorque = MathF.Max(0f, MotorForce);
        }
        else if (BrakeTorque > 0f)
        {
            motor.TargetVelocity = 0f;
            motor.MaximumTorque = BrakeTorque;
        }
        else
        {
            motor.MaximumTorque = 0f;
        }
        if (UseSpring && (Spring != 0f || Damper != 0f))
        {
            float torque = -Spring * (Angle - SpringTargetAngle) - Damper * Velocity;
            var t = Axis * torque;
            BodyA.AddTorque(t);
            BodyB?.AddTorque(-t);
        }
    }

    protected override void RemoveConstraints() => _hinge.Remove();

    protected override (Vector3 Linear, Vector3 Angular) LastImpulse()
        => (_hinge.BallSocket.Impulse.ToN(), _hinge.HingeAngle.Impulse.ToN());
}

/// <summary>A ball-and-socket joint with a swing cone about a twist axis and twist limits (ragdoll joints).</summary>
public sealed class BallSocketConstraint : PhysicsJoint
{
    private readonly BallSocket _socket;
    private readonly ConeLimit _cone;
    private readonly TwistAngle _twist;
    private float _swing = 180f, _twistMin = -180f, _twistMax = 180f;

    /// <param name="anchor">World point both bodies hold together.</param>
    /// <param name="twistAxis">World axis of the cone and of the twist.</param>
    public BallSocketConstraint(PhysicsBody bodyA, PhysicsBody? bodyB, Vector3 anchor, Vector3 twistAxis)
        : base(bodyA, bodyB)
    {
        if (twistAxis.LengthSquared() < 1e-12f)
            throw new ArgumentException("A twist axis is needed.", nameof(twistAxis));
        var axis = Vector3.Normalize(twistAxis).ToJ();
        var w = World.Jitter;
        _socket = w.CreateConstraint<BallSocket>(RigidB, RigidA);
        _socket.Initialize(anchor.ToJ());
        _cone = w.CreateConstraint<ConeLimit>(RigidB, RigidA);
        _cone.Initialize(axis, AngularLimit.FromDegree(0f, 180f));
        _twist = w.CreateConstraint<TwistAngle>(RigidB, RigidA);
        _twist.Initialize(axis, axis, AngularLimit.Full);
        World.AddJoint(this);
    }

    /// <summary>Largest swing away from the twist axis, degrees (0..180).</summary>
    public float SwingLimit
    {
        get => _swing;
        set
        {
            _swing = Math.Clamp(value, 0f, 180f);
            _cone.Limit = AngularLimit.FromDegree(0f, _swing);
            BodyA.WakeUp();
        }
    }

    public float TwistMin
    {
        get => _twistMin;
        set
        {
            _twistMin = Math.Clamp(value, -180f, 180f);
            ApplyTwist();
        }
    }

    public float TwistMax
    {
        get => _twistMax;
        set
        {
            _twistMax = Math.Clamp(value, -180f, 180f);
            ApplyTwist();
        }
    }

    /// <summary>Current swing angle, degrees.</summary>
    public float Swing => _cone.Angle.Degree;

    /// <summary>Current twist angle, degrees.</summary>
    public float Twist => _twist.Angle.Degree;

    private void ApplyTwist()
    {
        _twist.Limit = AngularLimit.FromDegree(MathF.Min(_twistMin, _twistMax), MathF.Max(_twistMin, _twistMax));
        BodyA.WakeUp();
    }

    protected override void RemoveConstraints()
    {
        var w = World.Jitter;
        w.Remove(_socket);
        w.Remove(_cone);
        w.Remove(_twist);
    }

    protected override (Vector3 Linear, Vector3 Angular) LastImpulse() => (_socket.Impulse.ToN(), Vector3.Zero);
}

/// <summary>Holds two bodies in their pose relative to each other.</summary>
public sealed class FixedConstraint : PhysicsJoint
{
    private readonly WeldJoint _weld;

    public FixedConstraint(PhysicsBody bodyA, PhysicsBody? bodyB)
        : base(bodyA, bodyB)
    {
        _weld = new WeldJoint(World.Jitter, RigidB, RigidA, RigidA.Position);
        World.AddJoint(this);
    }

    protected override void RemoveConstraints() => _weld.Remove();

    protected override (Vector3 Linear, Vector3 Angular) LastImpulse()
        => (_weld.BallSocket.Impulse.ToN(), _weld.FixedAngle.Impulse.ToN());
}

/// <summary>How a configurable joint treats its linear or angular freedom.</summary>
public enum JointMotion
{
    Free,
    Locked,
    /// <summary>Angular only: driven towards the target rotation by a limited torque.</summary>
    Driven,
}

/// <summary>A joint whose position can be locked or free and whose rotation can be free, locked or driven towards a target.</summary>
public sealed class ConfigurableConstraint : PhysicsJoint
{
    private readonly BallSocket _socket;
    private readonly FixedAngle _fixed;
    private readonly AngularServo _servo;
    private readonly JQuaternion _startRelative;
    private JointMotion _linear = JointMotion.Locked;
    private JointMotion _angular = JointMotion.Driven;
    private Quaternion _target = Quaternion.Identity;

    /// <param name="anchor">World point held together while the position is locked.</param>
    public ConfigurableConstraint(PhysicsBody bodyA, PhysicsBody? bodyB, Vector3 anchor)
        : base(bodyA, bodyB)
    {
        var w = World.Jitter;
        _socket = w.CreateConstraint<BallSocket>(RigidB, RigidA);
        _socket.Initialize(anchor.ToJ());
        _fixed = w.CreateConstraint<FixedAngle>(RigidB, RigidA);
        _fixed.Initialize();
        _startRelative = RelativeOrientation();
        _servo = w.CreateConstraint<AngularServo>(RigidB, RigidA);
        _servo.Initialize(_startRelative);
        _servo.MaximumTorque = 0f;
        World.AddJoint(this);
        Apply();
    }

    public JointMotion LinearMotion
    {
        get => _linear;
        set
        {
            _linear = value == JointMotion.Free ? JointMotion.Free : JointMotion.Locked;
            Apply();
        }
    }

    public JointMotion AngularMotion
    {
        get => _angular;
        set
        {
            _angular = value;
            Apply();
        }
    }

    /// <summary>Rotation of A to reach, relative to its pose (in B's frame) when the joint was made.</summary>
    public Quaternion TargetRotation
    {
        get => _target;
        set
        {
            _target = JitterMath.SafeNormalize(value);
            var t = _target.ToJ();
            _servo.TargetRelativeOrientation = JQuaternion.Multiply(in _startRelative, in t);
            BodyA.WakeUp();
        }
    }

    /// <summary>Largest torque of the angular drive.</summary>
    public float DriveTorque
    {
        get => _servo.MaximumTorque;
        set => _servo.MaximumTorque = MathF.Max(0f, value);
    }

    private void Apply()
    {
        _socket.IsEnabled = _linear == JointMotion.Locked;
        _fixed.IsEnabled = _angular == JointMotion.Locked;
        _servo.IsEnabled = _angular == JointMotion.Driven;
        BodyA.WakeUp();
    }

    protected override void RemoveConstraints()
    {
        var w = World.Jitter;
        w.Remove(_socket);
        w.Remove(_fixed);
        w.Remove(_servo);
    }

    protected override (Vector3 Linear, Vector3 Angular) LastImpulse()
        => (_socket.IsEnabled ? _socket.Impulse.ToN() : Vector3.Zero, _fixed.IsEnabled ? _fixed.Impulse.ToN() : Vector3.Zero);
}
