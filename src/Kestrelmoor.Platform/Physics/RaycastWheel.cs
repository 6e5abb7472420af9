using System.Numerics;
using Jitter2.LinearMath;

namespace Kestrelmoor.Platform;

/// <summary>How much grip a tyre has for a given slip: rises to an extremum, then falls to an asymptote, scaled by stiffness.</summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve DefaultForward => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };

    public static WheelFrictionCurve DefaultSideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>Friction coefficient at a slip (its sign is ignored).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (ExtremumSlip <= 0f || s >= AsymptoteSlip && AsymptoteSlip <= ExtremumSlip)
        {
            value = s >= ExtremumSlip ? AsymptoteValue : ExtremumValue;
        }
        else if (s <= ExtremumSlip)
        {
            float t = s / ExtremumSlip;
            value = ExtremumValue * t * (2f - t);
        }
        else if (s < AsymptoteSlip)
        {
            float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * t * t * (3f - 2f * t);
        }
        else
        {
            value = AsymptoteValue;
        }
        return MathF.Max(0f, value) * MathF.Max(0f, Stiffness);
    }
}

/// <summary>What a grounded wheel touches.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public PhysicsCollider Collider;
    /// <summary>Suspension force pressing the wheel down, newtons.</summary>
    public float Force;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    public float ForwardSlip;
    public float SidewaysSlip;
}

/// <summary>
/// A wheel on a body: a ray from the suspension mount down the body's up axis finds the ground; a spring and damper push
/// the body up; motor and brake torque turn the wheel, and tyre friction (forward and sideways curves) passes that to the
/// ground as forces at the contact point. Differential torque on the two sides turns a tracked vehicle on the spot.
/// </summary>
public sealed class RaycastWheel
{
    private const float MaxSpin = 150f;

    private float _lastCompression;

    /// <summary>Compression of the suspension at the last step, metres.</summary>
    public float Compression => _lastCompression;
    private bool _removed;

    /// <param name="localPosition">Suspension mount (top of travel) in the body frame.</param>
    public RaycastWheel(PhysicsBody body, Vector3 localPosition, float radius = 0.5f, float suspensionDistance = 0.3f)
    {
        ArgumentNullException.ThrowIfNull(body);
        Body = body;
        LocalPosition = localPosition;
        Radius = radius;
        SuspensionDistance = suspensionDistance;
        body.World.AddWheel(this);
    }

    public PhysicsBody Body { get; }

    public object? Owner { get; set; }

    /// <summary>Suspension mount in the body frame.</summary>
    public Vector3 LocalPosition { get; set; }

    public float Radius
    {
        get;
        set => field = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A wheel radius is positive.");
    }

    public float SuspensionDistance
    {
        get;
        set => field = MathF.Max(0f, value);
    }

    /// <summary>Spring force per metre of compression.</summary>
    public float SuspensionSpring { get; set; } = 35000f;

    /// <summary>Damper force per metre per second of compression speed.</summary>
    public float SuspensionDamper { get; set; } = 4500f;

    /// <summary>Mass of the wheel, for its spin inertia.</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>Drive torque, newton-metres (positive drives forward).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, newton-metres (non-negative).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle about the body's up axis, degrees.</summary>
    public float SteerAngle { get; set; }

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Layers the wheel rests on (the layer matrix of the vehicle's layer, usually).</summary>
    public int GroundMask { get; set; } = PhysicsLayers.DefaultQueryMask;

    public bool IsGrounded { get; private set; }

    public WheelHit Hit { get; private set; }

    /// <summary>Spin, radians per second.</summary>
    public float AngularVelocity { get; private set; }

    public float Rpm => AngularVelocity * 60f / (2f * MathF.PI);

    /// <summary>Accumulated spin angle for drawing, degrees.</summary>
    public float SpinAngle { get; private set; }

    /// <summary>Distance from the mount down to the wheel centre.</summary>
    public float SuspensionLength { get; private set; }

    /// <summary>Wheel centre and rotation in the world, for drawing the wheel.</summary>
    public (Vector3 Position, Quaternion Rotation) WorldPose
    {
        get
        {
            var rot = Body.Rotation;
            var mount = Body.Position + Vector3.Transform(LocalPosition, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle * (MathF.PI / 180f));
            return (mount - up * SuspensionLength, rot * steer * spin);
        }
    }

    public void Remove()
    {
        if (_removed)
            return;
        _removed = true;
        Body.World.RemoveWheel(this);
    }

    internal void Simulate(float dt)
    {
        float inertia = MathF.Max(0.05f, 0.5f * MathF.Max(Mass, 0.1f) * Radius * Radius);
        // Motor and brake act on the wheel's spin.
        AngularVelocity += MotorTorque / inertia * dt;
        float brake = MathF.Max(0f, BrakeTorque) / inertia * dt;
        AngularVelocity = MathF.Abs(AngularVelocity) <= brake ? 0f : AngularVelocity - MathF.Sign(AngularVelocity) * brake;

        var rot = Body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = Body.Position + Vector3.Transform(LocalPosition, rot);
        float reach = SuspensionDistance + Radius;
        if (Body.Kind == BodyKind.Static
            || !Body.World.Raycast(mount, -up, out var ray, reach, GroundMask, TriggerRule.Ignore, Body))
        {
            IsGrounded = false;
            SuspensionLength = SuspensionDistance;
            _lastCompression = 0f;
            Hit = default;
            AngularVelocity = Math.Clamp(AngularVelocity, -MaxSpin, MaxSpin);
            SpinAngle = (SpinAngle + AngularVelocity * dt * (180f / MathF.PI)) % 360f;
            return;
        }

        IsGrounded = true;
        float compression = reach - ray.Distance;
        SuspensionLength = ray.Distance - Radius;
        _lastCompression = compression;
        var point = ray.Point;
        var v = Body.GetPointVelocity(point);
        var ground = ray.Collider.Body;
        if (ground.Kind != BodyKind.Static)
            v -= ground.GetPointVelocity(point);
        // The suspension compresses as the mount approaches the ground along the body's down axis.
        float compressionSpeed = -Vector3.Dot(v, up);
        float load = MathF.Max(0f, SuspensionSpring * compression + SuspensionDamper * compressionSpeed);

        var normal = ray.Normal;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var forward = Vector3.Transform(Vector3.UnitZ, rot * steer);
        forward -= normal * Vector3.Dot(forward, normal);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Transform(Vector3.UnitZ, rot);
        var side = Vector3.Normalize(Vector3.Cross(normal, forward));

        float vf = Vector3.Dot(v, forward);
        float vs = Vector3.Dot(v, side);

        int grounded = Math.Max(1, Body.WheelCount);
        // Effective mass of the body at the contact for each direction, shared among the body's wheels.
        float mForward = EffectiveMass(point, forward) / grounded;
        float mSide = EffectiveMass(point, side) / grounded;

        float slipSpeed = AngularVelocity * Radius - vf;
        float speedRef = MathF.Max(MathF.Abs(vf), 1f);
        float forwardSlip = slipSpeed / speedRef;
        float sidewaysSlip = vs / speedRef;

        // Longitudinal: the force that would cancel slip this step, limited by the tyre's grip.
        float needed = slipSpeed / (dt * (1f / mForward + Radius * Radius / inertia));
        float maxF = ForwardFriction.Evaluate(forwardSlip) * load;
        float fLong = Math.Clamp(needed, -maxF, maxF);
        AngularVelocity -= fLong * Radius / inertia * dt;

        // Lateral: cancel sideways sliding, limited by the sideways grip.
        float neededSide = -vs * mSide / dt;
        float maxS = SidewaysFriction.Evaluate(sidewaysSlip) * load;
        float fSide = Math.Clamp(neededSide, -maxS, maxS);

        var force = up * load + forward * fLong + side * fSide;
        Body.AddForceAtPosition(force, point);
        if (ground.Kind == BodyKind.Dynamic)
            ground.AddForceAtPosition(-force, point);

        AngularVelocity = Math.Clamp(AngularVelocity, -MaxSpin, MaxSpin);
        SpinAngle = (SpinAngle + AngularVelocity * dt * (180f / MathF.PI)) % 360f;
        Hit = new WheelHit
        {
            Point = point,
            Normal = normal,
            Collider = ray.Collider,
            Force = load,
            ForwardDir = forward,
            SidewaysDir = side,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sidewaysSlip,
        };
    }

    private float EffectiveMass(Vector3 point, Vector3 dir)
    {
        if (Body.Kind != BodyKind.Dynamic)
            return float.PositiveInfinity;
        var r = point - Body.WorldCenterOfMass;
        var rxd = Vector3.Cross(r, dir).ToJ();
        var iw = JVector.Transform(rxd, Body.Rigid.Data.InverseInertiaWorld).ToN();
        float inv = 1f / Body.Mass + Vector3.Dot(Vector3.Cross(iw, r), dir);
        return 1f / MathF.Max(inv, 1e-9f);
    }
}
