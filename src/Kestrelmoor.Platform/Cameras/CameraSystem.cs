namespace Kestrelmoor.Platform.Cameras;

/// <summary>
/// Keeps the enabled virtual cameras and brains of an engine and updates them once per frame after
/// every component's late step, so follow targets moved in late steps are already in place.
/// </summary>
public sealed class CameraSystem : EngineSystem
{
    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private int _stamp;

    /// <summary>The line test third-person bodies use unless they carry their own; by default the
    /// physics world's line cast, which ignores trigger volumes.</summary>
    public ICameraObstacleProbe? ObstacleProbe { get; set; } = new PhysicsObstacleProbe();

    private sealed class PhysicsObstacleProbe : ICameraObstacleProbe
    {
        public bool Linecast(System.Numerics.Vector3 from, System.Numerics.Vector3 to, int layerMask, out System.Numerics.Vector3 hitPoint, out System.Numerics.Vector3 hitNormal)
        {
            bool hit = Physics.Linecast(from, to, out var h, layerMask, TriggerRule.Ignore);
            hitPoint = hit ? h.Point : default;
            hitNormal = hit ? h.Normal : default;
            return hit;
        }
    }

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The camera a brain follows: highest priority, then the one enabled last.</summary>
    public VirtualCamera? Choose()
    {
        VirtualCamera? best = null;
        foreach (var camera in _cameras)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }
            if (best is null || camera.Priority > best.Priority
                || (camera.Priority == best.Priority && camera.EnabledStamp > best.EnabledStamp))
            {
                best = camera;
            }
        }
        return best;
    }

    public override void AfterLateUpdate()
    {
        var frame = Engine.Time.FrameCount;
        foreach (var camera in _cameras.ToArray())
        {
            camera.UpdateState(Engine.Time.DeltaTime, frame);
        }
        foreach (var brain in _brains.ToArray())
        {
            if (brain.IsActiveAndEnabled)
            {
                brain.Step(this, brain.IgnoreTimeScale ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);
            }
        }
    }

    internal int NextStamp() => ++_stamp;

    internal void Add(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);
}
