using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Counts of the last drawn frame (desktop only), for benchmarks and the debug overlay.</summary>
public struct RenderStats
{
    public int Batches;
    public int Instances;
    public int Culled;
    public int Triangles;
    public int ShadowInstances;
}

/// <summary>
/// The renderer: keeps every enabled camera, light, mesh renderer and effect of the engine, updates levels of
/// detail, particles and trails each frame (also without a window, so tests see the same state) and, on the
/// desktop, draws each camera with batched instanced draws grouped by mesh and material.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    internal readonly List<Camera> Cameras = [];
    internal readonly List<Light> Lights = [];
    internal readonly List<MeshRenderer> Renderers = [];
    internal readonly List<LodSwitch> LodSwitches = [];
    internal readonly HashSet<ParticleEmitter> Emitters = [];
    internal readonly List<TrailRenderer> Trails = [];
    internal readonly List<LineRenderer> Lines = [];
    internal readonly List<Decal> Decals = [];
    internal readonly List<Billboard> Billboards = [];
    internal readonly List<WorldLabel> Labels = [];
    internal readonly List<ScreenOverlay> Overlays = [];
    internal readonly List<RenderRequest> Requests = [];
    internal readonly List<OcclusionPortal> Portals = [];
    private readonly List<ParticleEmitter> _emitterScratch = [];
    private GpuRenderer? _gpu;
    private QualityState? _quality;

    internal readonly record struct RenderRequest(Camera Camera, bool FogEnabled, float LodBias);

    public override int Order => 1000;

    public RenderSettings Settings { get; } = new();

    public QualityState Quality => _quality ??= new QualityState(Engine);

    /// <summary>Counts of the last drawn frame.</summary>
    public RenderStats Stats { get; internal set; }

    /// <summary>See <see cref="Camera.Main"/>.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (c.SceneObject.Tag == Camera.MainCameraTag)
                    return c;
            foreach (var c in Cameras)
                if (c.TargetTexture == null && (best == null || c.Depth < best.Depth))
                    best = c;
            return best;
        }
    }

    /// <summary>The first enabled light, which lights the scene and casts the shadows.</summary>
    public Light? Sun => Lights.Count > 0 ? Lights[0] : null;

    internal void Add(Camera c) => AddOnce(Cameras, c);
    internal void Remove(Camera c) => Cameras.Remove(c);
    internal void Add(Light l) => AddOnce(Lights, l);
    internal void Remove(Light l) => Lights.Remove(l);
    internal void Add(LodSwitch l) => AddOnce(LodSwitches, l);
    internal void Remove(LodSwitch l) => LodSwitches.Remove(l);
    internal void Add(ParticleEmitter e) => Emitters.Add(e);
    internal void Remove(ParticleEmitter e) => Emitters.Remove(e);
    internal void Add(TrailRenderer t) => AddOnce(Trails, t);
    internal void Remove(TrailRenderer t) => Trails.Remove(t);
    internal void Add(LineRenderer l) => AddOnce(Lines, l);
    internal void Remove(LineRenderer l) => Lines.Remove(l);
    internal void Add(Decal d) => AddOnce(Decals, d);
    internal void Remove(Decal d) => Decals.Remove(d);
    internal void Add(Billboard b) => AddOnce(Billboards, b);
    internal void Remove(Billboard b) => Billboards.Remove(b);
    internal void Add(WorldLabel l) => AddOnce(Labels, l);
    internal void Remove(WorldLabel l) => Labels.Remove(l);
    internal void Add(ScreenOverlay o) => AddOnce(Overlays, o);
    internal void Remove(ScreenOverlay o) => Overlays.Remove(o);
    internal void Add(OcclusionPortal p) => AddOnce(Portals, p);
    internal void Remove(OcclusionPortal p) => Portals.Remove(p);

    /// <summary>Whether a closed occlusion portal hides the sphere from the eye.</summary>
    public bool IsOccluded(Vector3 eye, Vector3 center, float radius)
    {
        for (int i = 0; i < Portals.Count; i++)
            if (Portals[i].Hides(eye, center, radius))
                return true;
        return false;
    }

    // Renderers are many and come and go with pooled objects: keep each one's slot for O(1) removal.
    internal void Add(MeshRenderer r)
    {
        if (r.SlotIndex >= 0)
            return;
        r.SlotIndex = Renderers.Count;
        Renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.SlotIndex;
        if (i < 0)
            return;
        var last = Renderers[^1];
        Renderers[i] = last;
        last.SlotIndex = i;
        Renderers.RemoveAt(Renderers.Count - 1);
        r.SlotIndex = -1;
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }

    internal void RequestRender(Camera camera)
    {
        if (Engine.IsHeadless)
            return;
        Requests.Add(new RenderRequest(camera, Settings.FogEnabled, Quality.LodBias));
    }

    public override void Animate(float dt)
    {
        _emitterScratch.Clear();
        _emitterScratch.AddRange(Emitters);
        foreach (var e in _emitterScratch)
            if (!e.IsDestroyed)
                e.Simulate(dt);
    }

    public override void AfterLateUpdate()
    {
        UpdateLevelsOfDetail(MainCamera, Quality.LodBias);
        var now = Engine.Time.Time;
        foreach (var t in Trails)
            t.Sample(now);
    }

    /// <summary>Chooses every renderer's and LOD switch's level for a viewer position and bias.</summary>
    internal void UpdateLevelsOfDetail(Camera? viewer, float bias)
    {
        if (viewer == null)
            return;
        var eye = viewer.Transform.Position;
        foreach (var r in Renderers)
        {
            if (r.FarMesh == null)
            {
                r.CurrentLod = 0;
                continue;
            }
            var d = Vector3.Distance(eye, r.Transform.Position);
            r.CurrentLod = MeshRenderer.SelectLod(d, r.LodDistance, bias, true, r.ForcedLod);
        }
        for (var i = 0; i < LodSwitches.Count; i++)
        {
            var s = LodSwitches[i];
            s.Apply(Vector3.Distance(eye, s.Transform.Position), bias);
        }
    }

    public override void Render()
    {
        if (Engine.IsHeadless)
            return;
        _gpu ??= new GpuRenderer(this);
        _gpu.RenderFrame();
    }

    public override void RenderOverlay()
    {
        if (Engine.IsHeadless)
            return;
        _gpu?.RenderOverlay();
    }

    public override void Shutdown()
    {
        _gpu?.Dispose();
        _gpu = null;
    }
}
