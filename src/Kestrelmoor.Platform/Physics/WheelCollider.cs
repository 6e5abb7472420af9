/*
 * Simulates a wheel by handing a ray-based wheel object to the physics body of the nearest
 * Rigidbody. Start finds that body, converts the mount point into its space and builds the handle
 * from the current settings; OnDestroy removes it. Torque, steering and friction setters store
 * their value and also pass it to a live handle, so they work before and after Start. Without a
 * handle, queries fall back to neutral answers.
 */
using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>A raycast wheel of the <see cref="Rigidbody"/> above it; its object marks the suspension mount.</summary>
public sealed class WheelCollider : Component
{
    private float _motor, _brake, _steer;
    private WheelFrictionCurve _forward = WheelFrictionCurve.DefaultForward, _sideways = WheelFrictionCurve.DefaultSideways;

    public RaycastWheel? Handle { get; private set; }
    public Rigidbody? AttachedRigidbody { get; private set; }

    /// <summary>
    /// The values from here to Mass are read only when Start builds the handle; setting them later
    /// does not reach the existing wheel.
    /// </summary>
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public float SuspensionSpring { get; set; } = 35000f;
    public float SuspensionDamper { get; set; } = 4500f;
    public float Mass { get; set; } = 20f;

    public float MotorTorque { get => _motor; set { _motor = value; if (Handle != null) Handle.MotorTorque = value; } }
    public float BrakeTorque { get => _brake; set { _brake = value; if (Handle != null) Handle.BrakeTorque = value; } }
    public float SteerAngle { get => _steer; set { _steer = value; if (Handle != null) Handle.SteerAngle = value; } }
    public WheelFrictionCurve ForwardFriction { get => _forward; set { _forward = value; if (Handle != null) Handle.ForwardFriction = value; } }
    public WheelFrictionCurve SidewaysFriction { get => _sideways; set { _sideways = value; if (Handle != null) Handle.SidewaysFriction = value; } }

    public bool IsGrounded => Handle?.IsGrounded ?? false;
    public float Rpm => Handle?.Rpm ?? 0f;

    public bool GetGroundHit(out WheelHit hit)
    {
        // Without a handle the hit is a default value and the result is false, so check the result
        // before using the hit.
        hit = Handle?.Hit ?? default;
        return IsGrounded;
    }

    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        if (Handle == null)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }
        (position, rotation) = Handle.WorldPose;
    }

    protected override void Start()
    {
        AttachedRigidbody = GetComponentInParent<Rigidbody>();
        // Rigidbody creates its Body in OnEnable and clears it on release, so a disabled Rigidbody
        // counts as missing here.
        var body = AttachedRigidbody?.Body;
        if (body == null)
        {
            Log.Error($"WheelCollider on {Name} needs an active Rigidbody on itself or a parent.");
            return;
        }
        var bt = AttachedRigidbody!.Transform;
        // Goes from wheel space through world space to body space: with no rotation or scaling, a
        // body at (0, 1, 0) and a wheel at (1, 0.5, 2) with zero Center give (1, -0.5, 2).
        var local = bt.InverseTransformPoint(Transform.TransformPoint(Center));
        Handle = new RaycastWheel(body, local, Radius, SuspensionDistance)
        {
            SuspensionSpring = SuspensionSpring,
            SuspensionDamper = SuspensionDamper,
            Mass = Mass,
            MotorTorque = _motor,
            BrakeTorque = _brake,
            SteerAngle = _steer,
            ForwardFriction = _forward,
            SidewaysFriction = _sideways,
            GroundMask = body.World.Layers.CollisionMask(SceneObject.Layer),
            Owner = this,
        };
    }

    protected override void OnDestroy()
    {
        Handle?.Remove();
        Handle = null;
    }
}
