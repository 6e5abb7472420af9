using System.Numerics;

namespace Kestrelmoor.Platform.Cameras;

/// <summary>
/// A camera placement the brain can follow. While enabled and active it takes part in the brain's
/// choice: the highest <see cref="Priority"/> wins, and among equals the one enabled last. Each frame,
/// after every component's late step, its body places it relative to <see cref="Follow"/>, it turns
/// toward <see cref="LookAt"/> unless the body sets the rotation, and its own transform takes the result.
/// </summary>
public sealed class VirtualCamera : Component
{
    private CameraPose _state;
    private bool _hasState;
    private Quaternion _lookRotation;
    private int _lastUpdateFrame = -1;

    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Seconds to turn toward the look-at target (0: at once).</summary>
    public float LookAtDamping { get; set; }

    /// <summary>The body that places the camera relative to <see cref="Follow"/>, if any.</summary>
    public CameraBody? Body { get; set; }

    public OrbitalBody? Orbital => Body as OrbitalBody;

    public ThirdPersonBody? ThirdPerson => Body as ThirdPersonBody;

    public T? GetBody<T>() where T : CameraBody => Body as T;

    /// <summary>The pose computed on the last update.</summary>
    public CameraPose State => _hasState ? _state : new CameraPose(Transform.Position, Transform.Rotation, FieldOfView);

    internal int EnabledStamp { get; private set; }

    /// <summary>Places the camera for this frame; a second call in the same frame does nothing.</summary>
    internal void UpdateState(float dt, int frame)
    {
        if (frame == _lastUpdateFrame)
        {
            return;
        }
        var reset = !_hasState || frame != _lastUpdateFrame + 1;
        _lastUpdateFrame = frame;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Body is not null && Follow is not null && !Follow.IsDestroyed)
        {
            Body.Place(this, Follow, ref position, ref rotation, dt, reset);
        }
        if ((Body is null || !Body.ControlsRotation) && LookAt is not null && !LookAt.IsDestroyed)
        {
            var toward = LookAt.Position - position;
            if (toward.LengthSquared() > MathX.Epsilon)
            {
                var goal = MathX.LookRotation(toward, Vector3.UnitY);
                _lookRotation = reset ? goal : Quaternion.Normalize(Quaternion.Slerp(_lookRotation, goal, Damping.Fraction(LookAtDamping, dt)));
                rotation = _lookRotation;
            }
        }
        _state = new CameraPose(position, rotation, FieldOfView);
        _hasState = true;
        Transform.SetPositionAndRotation(position, rotation);
    }

    protected override void OnEnable()
    {
        var system = Engine.GetSystem<CameraSystem>();
        EnabledStamp = system.NextStamp();
        system.Add(this);
    }

    protected override void OnDisable()
    {
        Engine.TryGetSystem<CameraSystem>()?.Remove(this);
        _hasState = false;
    }
}
