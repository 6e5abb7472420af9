using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>A joint from this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or the world), made at
/// the first frame from the poses then. <see cref="Anchor"/> is in this object's frame.</summary>
public abstract class Joint : Component
{
    public Rigidbody? ConnectedBody { get; set; }
    public Vector3 Anchor { get; set; }
    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Raised once when the joint breaks; the joint component is then removed.</summary>
    public event Action<Joint>? Broken;

    public PhysicsJoint? Handle { get; private set; }

    protected Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    protected abstract PhysicsJoint Create(PhysicsBody body, PhysicsBody? connected);

    protected override void Start()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb?.Body == null)
        {
            Log.Error($"Joint on {Name} needs an active Rigidbody on the same object.");
            return;
        }
        Handle = Create(rb.Body, ConnectedBody?.Body);
        Handle.BreakForce = BreakForce;
        Handle.BreakTorque = BreakTorque;
        Handle.Owner = this;
    }

    protected override void OnDestroy()
    {
        Handle?.Remove();
        Handle = null;
    }

    internal void OnBroken()
    {
        Handle = null;
        Broken?.Invoke(this);
        Destroy();
    }
}

/// <summary>A hinge about <see cref="Axis"/> (this object's frame) with limits, spring, motor and brake.</summary>
public sealed class HingeJoint : Joint
{
    private HingeConstraint? H => Handle as HingeConstraint;

    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public bool UseLimits { get; set; }
    public float MinAngle { get; set; } = -90f;
    public float MaxAngle { get; set; } = 90f;
    public bool UseSpring { get; set; }
    public float Spring { get; set; }
    public float Damper { get; set; }
    public float SpringTargetAngle { get; set; }
    public bool UseMotor { get; set; }
    public float MotorTargetVelocity { get; set; }
    public float MotorForce { get; set; }
    public float BrakeTorque { get; set; }

    public float Angle => H?.Angle ?? 0f;
    public float Velocity => H?.Velocity ?? 0f;

    protected override PhysicsJoint Create(PhysicsBody body, PhysicsBody? connected)
    {
        var h = new HingeConstraint(body, connected, WorldAnchor, Transform.TransformDirection(Axis));
        Push(h);
        return h;
    }

    protected override void FixedUpdate()
    {
        if (H is { } h)
            Push(h);
    }

    private void Push(HingeConstraint h)
    {
        if (h.MinAngle != MinAngle) h.MinAngle = MinAngle;
        if (h.MaxAngle != MaxAngle) h.MaxAngle = MaxAngle;
        if (h.UseLimits != UseLimits) h.UseLimits = UseLimits;
        h.UseSpring = UseSpring;
        h.Spring = Spring;
        h.Damper = Damper;
        h.SpringTargetAngle = SpringTargetAngle;
        h.UseMotor = UseMotor;
        h.MotorTargetVelocity = MotorTargetVelocity;
        h.MotorForce = MotorForce;
        h.BrakeTorque = BrakeTorque;
    }
}

/// <summary>A ball-and-socket joint with a swing cone about <see cref="TwistAxis"/> and twist limits (ragdolls).</summary>
public sealed class CharacterJoint : Joint
{
    public Vector3 TwistAxis { get; set; } = Vector3.UnitY;
    public float SwingLimit { get; set; } = 45f;
    public float LowTwistLimit { get; set; } = -30f;
    public float HighTwistLimit { get; set; } = 30f;

    protected override PhysicsJoint Create(PhysicsBody body, PhysicsBody? connected)
        => new BallSocketConstraint(body, connected, WorldAnchor, Transform.TransformDirection(TwistAxis))
        {
            SwingLimit = SwingLimit,
            TwistMin = LowTwistLimit,
            TwistMax = HighTwistLimit,
        };
}

/// <summary>Holds this body fixed to the connected body (or the world).</summary>
public sealed class FixedJoint : Joint
{
    protected override PhysicsJoint Create(PhysicsBody body, PhysicsBody? connected) => new FixedConstraint(body, connected);
}

/// <summary>
/// Position locked or free; rotation free, locked or driven towards <see cref="TargetRotation"/>. The target is
/// given in the joint's own space, whose X is <see cref="Axis"/> and whose Y is made from
/// <see cref="SecondaryAxis"/>; with the default axes that space is the body's own.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    public JointMotion LinearMotion { get; set; } = JointMotion.Locked;
    public JointMotion AngularMotion { get; set; } = JointMotion.Driven;
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;
    public float DriveTorque { get; set; } = 1000f;

    /// <summary>The joint's primary axis (its X).</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    /// <summary>The joint's secondary axis (its Y once made square to <see cref="Axis"/>).</summary>
    public Vector3 SecondaryAxis { get; set; } = Vector3.UnitY;

    /// <summary>True when the axes are given in world space at the joint's creation; otherwise in the body's own space.</summary>
    public bool ConfiguredInWorldSpace { get; set; }

    /// <summary>The rotation from the joint's space to the frame the axes are given in.</summary>
    public Quaternion JointSpace
    {
        get
        {
            var right = Axis;
            var forward = Vector3.Normalize(Vector3.Cross(right, SecondaryAxis));
            var up = Vector3.Normalize(Vector3.Cross(forward, right));
            return MathX.LookRotation(forward, up);
        }
    }

    private Quaternion _worldToBody = Quaternion.Identity;

    protected override PhysicsJoint Create(PhysicsBody body, PhysicsBody? connected)
    {
        _worldToBody = Quaternion.Inverse(Transform.Rotation);
        var c = new ConfigurableConstraint(body, connected, WorldAnchor);
        Push(c);
        return c;
    }

    protected override void FixedUpdate()
    {
        if (Handle is ConfigurableConstraint c)
            Push(c);
    }

    /// <summary>The target as the body's own relative rotation: the joint-space target taken back through the joint's axes.</summary>
    public Quaternion BodyTargetRotation
    {
        get
        {
            var j = JointSpace;
            if (ConfiguredInWorldSpace) j = _worldToBody * j;
            if (j == Quaternion.Identity) return TargetRotation;
            return Quaternion.Normalize(j * TargetRotation * Quaternion.Inverse(j));
        }
    }

    private void Push(ConfigurableConstraint c)
    {
        if (c.LinearMotion != LinearMotion) c.LinearMotion = LinearMotion;
        if (c.AngularMotion != AngularMotion) c.AngularMotion = AngularMotion;
        var target = BodyTargetRotation;
        if (c.TargetRotation != target) c.TargetRotation = target;
        c.DriveTorque = DriveTorque;
    }
}
