using System.Numerics;

namespace Kestrelmoor.Platform.Cameras;

/// <summary>
/// Drives the real camera from the virtual cameras: every frame, after all late steps, it takes the
/// highest-priority enabled virtual camera, blends from where the view was to it over
/// <see cref="DefaultBlend"/> when the choice changes, adds the shake offset, and writes the result to
/// <see cref="Target"/> (its own transform unless set) and the field of view to <see cref="FieldOfViewSink"/>.
/// </summary>
public sealed class CameraBrain : Component
{
    private CameraPose _blendFrom;
    private float _blendElapsed;
    private float _blendSeconds;
    private CameraBlend _blend;
    private bool _hasOutput;

    /// <summary>The transform moved by the brain; its own object's transform when null.</summary>
    public Transform? Target { get; set; }

    /// <summary>Receives the field of view each frame (the rendering camera's setter).</summary>
    public Action<float>? FieldOfViewSink { get; set; }

    public CameraBlend DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Blend with unscaled time so a paused game still blends.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Offset added to the output position, in the camera's own frame.</summary>
    public Vector3 ShakePositionOffset { get; set; }

    /// <summary>Extra rotation of the output in degrees (x pitch, y yaw, z roll), in the camera's own frame.</summary>
    public Vector3 ShakeRotationOffset { get; set; }

    /// <summary>The virtual camera the brain follows now.</summary>
    public VirtualCamera? ActiveCamera { get; private set; }

    public bool IsBlending => _blendSeconds > 0f && _blendElapsed < _blendSeconds;

    /// <summary>Linear blend progress in [0, 1]; 1 when not blending.</summary>
    public float BlendProgress => IsBlending ? _blendElapsed / _blendSeconds : 1f;

    /// <summary>The pose written last, without the shake offset.</summary>
    public CameraPose Output { get; private set; }

    /// <summary>Raised when the followed camera changes: (previous, next).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? ActiveCameraChanged;

    internal void Step(CameraSystem system, float dt)
    {
        var next = system.Choose();
        if (!ReferenceEquals(next, ActiveCamera))
        {
            var previous = ActiveCamera;
            ActiveCamera = next;
            if (_hasOutput && previous is not null && next is not null && DefaultBlend.Style != CameraBlendStyle.Cut && DefaultBlend.Seconds > 0f)
            {
                _blendFrom = Output;
                _blend = DefaultBlend;
                _blendSeconds = DefaultBlend.Seconds;
                _blendElapsed = 0f;
            }
            else
            {
                _blendSeconds = 0f;
            }
            ActiveCameraChanged?.Invoke(previous, next);
        }
        if (ActiveCamera is null)
        {
            return;
        }
        var pose = ActiveCamera.State;
        if (IsBlending)
        {
            _blendElapsed = MathF.Min(_blendSeconds, _blendElapsed + dt);
            // Frame deltas summed in floats fall a hair short of the blend time; that counts as done.
            if (_blendSeconds - _blendElapsed <= 1e-4f)
            {
                _blendElapsed = _blendSeconds;
            }
            pose = CameraPose.Lerp(_blendFrom, pose, _blend.Ease(_blendElapsed / _blendSeconds));
        }
        Output = pose;
        _hasOutput = true;
        var rotation = pose.Rotation * MathX.Euler(ShakeRotationOffset);
        var position = pose.Position + Vector3.Transform(ShakePositionOffset, pose.Rotation);
        (Target ?? Transform).SetPositionAndRotation(position, Quaternion.Normalize(rotation));
        FieldOfViewSink?.Invoke(pose.FieldOfView);
    }

    protected override void OnEnable() => Engine.GetSystem<CameraSystem>().Add(this);

    protected override void OnDisable() => Engine.TryGetSystem<CameraSystem>()?.Remove(this);
}
