using System.Numerics;

namespace Kestrelmoor.Platform.Cameras;

/// <summary>The part of a virtual camera that places it relative to its follow target.</summary>
public abstract class CameraBody
{
    /// <summary>True when the body also sets the camera's rotation (look-at targets are then ignored).</summary>
    public virtual bool ControlsRotation => false;

    /// <summary>
    /// Computes the camera's position (and rotation when <see cref="ControlsRotation"/>) for this frame.
    /// <paramref name="reset"/> is set on the first update and after the camera was away, so damping
    /// starts from the goal instead of from a stale place.
    /// </summary>
    public abstract void Place(VirtualCamera camera, Transform follow, ref Vector3 position, ref Quaternion rotation, float dt, bool reset);
}

/// <summary>
/// Orbits the follow target: the offset is turned about the world up axis by the heading value, and
/// its height is held between the limits.
/// </summary>
public sealed class OrbitalBody : CameraBody
{
    private Vector3 _tracked;

    /// <summary>Heading about the world up axis in degrees (0 puts the offset's +Z along world +Z).</summary>
    public float HeadingAxisValue { get; set; }

    /// <summary>Offset from the target before the heading turn: x right, y height, z along the heading.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 5f, -10f);

    public float MinHeight { get; set; } = float.NegativeInfinity;

    public float MaxHeight { get; set; } = float.PositiveInfinity;

    /// <summary>Damping seconds per axis of the heading frame (x, y, z).</summary>
    public Vector3 Damping { get; set; } = new(1f, 1f, 1f);

    /// <summary>The offset actually used: <see cref="FollowOffset"/> with its height clamped.</summary>
    public Vector3 EffectiveOffset => FollowOffset with { Y = MathX.Clamp(FollowOffset.Y, MinHeight, MaxHeight) };

    public override void Place(VirtualCamera camera, Transform follow, ref Vector3 position, ref Quaternion rotation, float dt, bool reset)
    {
        var heading = MathX.AngleAxis(HeadingAxisValue, Vector3.UnitY);
        var goal = follow.Position + Vector3.Transform(EffectiveOffset, heading);
        _tracked = reset ? goal : Cameras.Damping.Toward(_tracked, goal, heading, Damping, dt);
        position = _tracked;
    }
}

/// <summary>
/// Over-the-shoulder view behind the follow target, turned with the target's rotation. The camera
/// stands <see cref="CameraDistance"/> behind a point at the shoulder offset; when level geometry
/// lies between the target and that place, the camera is pulled in in front of it.
/// </summary>
public sealed class ThirdPersonBody : CameraBody
{
    private Vector3 _trackedTarget;
    private float _pullIn;

    public override bool ControlsRotation => true;

    /// <summary>Shoulder point relative to the target, in the target's frame (x is mirrored by <see cref="CameraSide"/>).</summary>
    public Vector3 ShoulderOffset { get; set; } = new(0.5f, -0.4f, 0f);

    /// <summary>Height of the hand point above the shoulder, in the target's frame.</summary>
    public float VerticalArmLength { get; set; } = 0.4f;

    /// <summary>0 puts the shoulder on the left, 1 on the right (0.5 centred).</summary>
    public float CameraSide { get; set; } = 1f;

    public float CameraDistance { get; set; } = 2f;

    /// <summary>Damping seconds per axis of the target's frame for following the target.</summary>
    public Vector3 Damping { get; set; } = new(0.1f, 0.5f, 0.3f);

    /// <summary>How far the camera keeps from a surface that blocks the view.</summary>
    public float CameraRadius { get; set; } = 0.2f;

    /// <summary>Layers the view line is tested against.</summary>
    public int CollisionLayers { get; set; } = ~0;

    /// <summary>Seconds to pull in toward a blocking surface (0: at once, so walls never show through).</summary>
    public float DampingIntoCollision { get; set; }

    /// <summary>Seconds to move back out once the view is clear.</summary>
    public float DampingFromCollision { get; set; } = 0.5f;

    /// <summary>The line test; the camera system's default is used when unset.</summary>
    public ICameraObstacleProbe? ObstacleProbe { get; set; }

    /// <summary>True when the last update found the view blocked.</summary>
    public bool IsObstructed { get; private set; }

    /// <summary>Distance from the hand point to the camera after the pull-in.</summary>
    public float CurrentDistance => MathF.Max(0f, CameraDistance - _pullIn);

    public override void Place(VirtualCamera camera, Transform follow, ref Vector3 position, ref Quaternion rotation, float dt, bool reset)
    {
        var frame = follow.Rotation;
        _trackedTarget = reset ? follow.Position : Cameras.Damping.Toward(_trackedTarget, follow.Position, frame, Damping, dt);
        var side = CameraSide * 2f - 1f;
        var shoulder = _trackedTarget + Vector3.Transform(ShoulderOffset with { X = ShoulderOffset.X * side }, frame);
        var hand = shoulder + Vector3.Transform(new Vector3(0f, VerticalArmLength, 0f), frame);
        var back = -Vector3.Transform(Vector3.UnitZ, frame);
        var wanted = hand + back * CameraDistance;

        var probe = ObstacleProbe ?? camera.Engine.TryGetSystem<CameraSystem>()?.ObstacleProbe;
        var blockedPull = 0f;
        IsObstructed = false;
        if (probe is not null)
        {
            // From the target to the hand, then on to the camera: the first blocking surface decides.
            if (probe.Linecast(_trackedTarget, hand, CollisionLayers, out var handHit, out _))
            {
                var handGap = Vector3.Distance(_trackedTarget, hand);
                var handReach = MathF.Max(0f, Vector3.Distance(_trackedTarget, handHit) - CameraRadius);
                hand = _trackedTarget + (handGap > 0f ? (hand - _trackedTarget) / handGap * handReach : Vector3.Zero);
                wanted = hand + back * CameraDistance;
            }
            if (probe.Linecast(hand, wanted, CollisionLayers, out var hit, out _))
            {
                IsObstructed = true;
                var reach = MathF.Max(0f, Vector3.Distance(hand, hit) - CameraRadius);
                blockedPull = CameraDistance - reach;
            }
        }
        if (reset || blockedPull > _pullIn)
        {
            _pullIn = reset ? blockedPull : _pullIn + (blockedPull - _pullIn) * Cameras.Damping.Fraction(DampingIntoCollision, dt);
        }
        else
        {
            _pullIn += (blockedPull - _pullIn) * Cameras.Damping.Fraction(DampingFromCollision, dt);
        }
        position = hand + back * CurrentDistance;
        rotation = frame;
    }
}
