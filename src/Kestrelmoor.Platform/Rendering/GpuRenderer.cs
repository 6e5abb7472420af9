/*
 * Draws the frame on the GPU through raylib's low-level layer. RenderFrame serves queued one-shot
 * requests, then cameras with a target texture, then screen cameras, either directly or through an
 * off-screen scene target that Bloom and Composite finish. Each camera goes through RenderCamera:
 * Collect culls renderers and effects into instance batches, DrawShadowMap draws the casters,
 * DrawBatch draws the lit batches, and ClearBatches empties the lists for the next camera. Batches
 * outlive the frame so their arrays are reused, until PruneBatches drops idle ones. GL state is
 * global, so the methods restore what they change, and queued immediate-mode geometry is flushed
 * before matrices or targets change. RenderOverlay separately draws labels and full-screen
 * overlays in 2D.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kestrelmoor.Platform;

/// <summary>
/// The desktop drawing path: cameras, shadow map, instanced batches, effects, off-screen targets for
/// multisampling and HDR, bloom and the tone-mapping composite. Only the desktop host creates it.
/// </summary>
internal sealed unsafe class GpuRenderer : IDisposable
{
    private readonly RenderSystem _rs;
    private readonly Shader _lit;
    private readonly Shader _depth;
    private readonly Shader _bright;
    private readonly Shader _blur;
    private readonly Shader _composite;
    private readonly LitLocations _loc;
    /// <summary>
    /// Kept across frames so that instance arrays are reused; PruneBatches removes idle entries.
    /// The _opaque, _transparent and _casterList lists hold only the batches that the current
    /// camera uses.
    /// </summary>
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<Batch> _opaque = [];
    private readonly List<Batch> _transparent = [];
    private readonly Dictionary<Mesh, Batch> _casters = [];
    private readonly List<Batch> _casterList = [];
    /// <summary>
    /// A copy of the camera list, so that sorting by Depth leaves the render system's own order
    /// alone.
    /// </summary>
    private readonly List<Camera> _cameraScratch = [];
    private readonly Material _decalMaterial = new("Decal") { Transparent = true };
    private readonly ShadowMap _shadow = new();
    private readonly SceneTarget _scene = new();
    private readonly SceneTarget _bloomA = new();
    private readonly SceneTarget _bloomB = new();
    private RenderStats _stats;
    private Matrix4x4 _lightViewProj;
    /// <summary>
    /// Despite the name, decided anew for each camera in RenderCamera, and turned off by
    /// DrawShadowMap when the map is not valid. _lightViewProj is fresh only while this is true.
    /// </summary>
    private bool _shadowsThisFrame;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// One instanced draw has one mesh, one set of material uniforms and one shadow mode, so
    /// instances that differ in any of these three need separate batches.
    /// </summary>
    private readonly record struct BatchKey(Mesh Mesh, Material Material, bool Receive);

    private sealed class Batch
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        public bool Receive;
        public InstanceData[] Items = new InstanceData[16];
        public int Count;
        /// <summary>
        /// True while the batch is in one of the per-camera lists; it stops a second Add from
        /// listing the batch twice.
        /// </summary>
        public bool Listed;
        public long LastUsed;

        public void Add(in Matrix4x4 world, Color color)
        {
            // Doubles when full: 16, 32, 64 and so on. The resize has to come before the reference
            // below is taken, or the write would land in the old array.
            if (Count == Items.Length)
                Array.Resize(ref Items, Count * 2);
            ref var item = ref Items[Count++];
            item.World = world;
            item.Color = color.ToVector4();
        }
    }

    private sealed class LitLocations
    {
        public int ViewProj, LightViewProj, LightDir, LightColor, SkyAmbient, GroundAmbient, CameraPos, MaterialColor,
            Emission, Unlit, Rim, FogRange, ShadowMap, ShadowMode, ShadowTexel, FogColor, FogOn;
    }

    public GpuRenderer(RenderSystem rs)
    {
        _rs = rs;
        // Marks GPU copies of meshes from an earlier context as stale, so GpuMesh.For uploads them
        // again. It must run before this renderer draws its first mesh.
        GpuMesh.BeginContext();
        // Needs a live GL context; later calls return at once.
        Gl.Load();
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _bright = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.BrightFragment);
        _blur = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.BlurFragment);
        _composite = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.CompositeFragment);
        int L(string n) => Raylib.GetShaderLocation(_lit, n);
        _loc = new LitLocations
        {
            ViewProj = L("uViewProj"), LightViewProj = L("uLightViewProj"), LightDir = L("uLightDir"), LightColor = L("uLightColor"),
            SkyAmbient = L("uSkyAmbient"), GroundAmbient = L("uGroundAmbient"), CameraPos = L("uCameraPos"),
            MaterialColor = L("uMaterialColor"), Emission = L("uEmission"), Unlit = L("uUnlit"), Rim = L("uRim"),
            FogRange = L("uFogRange"), ShadowMap = L("uShadowMap"), ShadowMode = L("uShadowMode"),
            ShadowTexel = L("uShadowTexel"), FogColor = L("uFogColor"), FogOn = L("uFogOn"),
        };
    }

    // ---------------------------------------------------------------- frame

    public void RenderFrame()
    {
        // The counters add up over all cameras drawn in this call and are published to the render
        // system at the end, on both exit paths.
        _stats = default;
        _frame++;
        // Runs before any batch is used this frame. A batch last used in frame 119 goes at frame
        // 240, while one used in frame 120 stays until 360, so an idle batch lives 121 to 240
        // frames.
        if (_frame % PruneInterval == 0) PruneBatches();
        var quality = _rs.Quality;

        // One-shot renders first (for instance an overhead picture taken once), with the settings of their request.
        foreach (var request in _rs.Requests)
            if (!request.Camera.IsDestroyed && request.Camera.TargetTexture is { } texture)
                RenderToTexture(request.Camera, texture, request.FogEnabled, request.LodBias);
        // Requests are dropped whether or not they were drawn, so one whose camera is destroyed or
        // has no texture is not retried.
        _rs.Requests.Clear();

        // Lower Depth draws first, so a higher camera lands on top. Texture cameras go before
        // screen cameras, which lets the screen show this frame's textures.
        _cameraScratch.Clear();
        _cameraScratch.AddRange(_rs.Cameras);
        _cameraScratch.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var camera in _cameraScratch)
            if (camera.TargetTexture is { } texture)
                RenderToTexture(camera, texture, _rs.Settings.FogEnabled, quality.LodBias);

        var screenW = Raylib.GetRenderWidth();
        var screenH = Raylib.GetRenderHeight();
        var main = _rs.MainCamera;
        var volume = PostProcessVolume.Active;
        var post = main != null && main.PostProcessing && volume != null;
        // GetInteger calls through a loaded function pointer, so Available has to be tested first.
        // The driver's limit caps the setting: 8 samples asked with a maximum of 4 gives 4.
        var msaa = Gl.Available ? Math.Min(quality.MsaaSamples, Math.Max(0, Gl.GetInteger(Gl.MaxSamples))) : 0;
        // Any one of the three needs the off-screen target; otherwise the cameras draw straight to
        // the screen and the target's memory is given back.
        var offscreen = msaa > 0 || quality.Hdr || post;
        if (!offscreen)
        {
            _scene.Release();
            foreach (var camera in _cameraScratch)
                if (camera.TargetTexture == null)
                    RenderCamera(camera, screenW, screenH, _rs.Settings.FogEnabled, quality.LodBias);
            _rs.Stats = _stats;
            return;
        }

        _scene.Ensure(screenW, screenH, msaa, quality.Hdr);
        Raylib.BeginTextureMode(_scene.DrawTarget);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        foreach (var camera in _cameraScratch)
            if (camera.TargetTexture == null)
                RenderCamera(camera, screenW, screenH, _rs.Settings.FogEnabled, quality.LodBias);
        Raylib.EndTextureMode();
        // Has to follow the last draw into the target and precede Bloom and Composite, which both
        // read _scene.ColorTexture.
        _scene.Resolve();

        if (post)
            Bloom(volume!, screenW, screenH);
        // Needed even without post-processing, because this is the step that brings the off-screen
        // picture to the screen.
        Composite(volume, post, quality.Hdr, screenW, screenH);
        _rs.Stats = _stats;
    }

    private void RenderToTexture(Camera camera, RenderTexture texture, bool fog, float lodBias)
    {
        Raylib.BeginTextureMode(texture.Target());
        // Cleared to full transparency, unlike the opaque black scene target, so parts that
        // nothing covers stay see-through.
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        RenderCamera(camera, texture.Width, texture.Height, fog, lodBias);
        Raylib.EndTextureMode();
        texture.Version++;
        texture.Served++;
    }

    // ---------------------------------------------------------------- one camera

    private void RenderCamera(Camera camera, int fbW, int fbH, bool fog, float lodBias)
    {
        var settings = _rs.Settings;
        var rect = camera.ViewportRect;
        // ViewportRect holds fractions of the target, measured from the bottom left. On a 1280 by
        // 720 target, (0.5, 0.5, 0.5, 0.5) gives px 640, py 360, pw 640, ph 360 and so topY 0, the
        // top right quarter. Width and height are at least one pixel.
        int px = (int)(rect.X * fbW), py = (int)(rect.Y * fbH), pw = Math.Max(1, (int)(rect.Z * fbW)), ph = Math.Max(1, (int)(rect.W * fbH));
        // 2D drawing uses a top-left origin.
        var topY = fbH - py - ph;

        // The sky is drawn after the opaque geometry, behind it (see DrawSkyBehind), so only the pixels that show
        // it are coloured: the software renderer otherwise shades the whole viewport twice.
        switch (camera.Clear)
        {
            // Sky is handled further down, and other values leave the colours already in the
            // target.
            case CameraClear.SolidColor:
                Raylib.DrawRectangle(px, topY, pw, ph, ToRaylib(camera.BackgroundColor));
                break;
        }
        // The background rectangle is only queued so far; it must reach the target before the
        // viewport, matrices and depth state change. The depth clear that follows ignores the
        // viewport, so it covers the whole target, and it works only while depth writes are on,
        // which is why they are turned back on below.
        Rlgl.DrawRenderBatchActive();
        GlClear.Depth();

        var view = camera.ViewMatrix;
        var proj = camera.ProjectionMatrix;
        var viewProj = view * proj;
        var eye = camera.Transform.Position;

        var sun = _rs.Sun;
        _shadowsThisFrame = sun != null && sun.Shadows != LightShadows.None;
        // Comes before Collect, which builds the light's frustum from this matrix to pick the
        // casters.
        if (_shadowsThisFrame)
            _lightViewProj = LightViewProjection(sun!, camera, settings.ShadowDistance, _shadow.Size);

        // Fills the batch lists that the shadow pass and the lit passes below both draw from.
        Collect(camera, viewProj, eye, lodBias);

        if (_shadowsThisFrame)
            DrawShadowMap();

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        // Set after the shadow pass, which leaves the viewport at the size of its map.
        Rlgl.Viewport(px, py, pw, ph);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // View space keeps the world's handedness, so outward faces wind the other way on screen.
        Rlgl.SetCullFace(0);

        BeginLit(viewProj, eye, sun, fog);
        foreach (var b in _opaque)
            DrawBatch(b);
        if (camera.Clear == CameraClear.Sky)
        {
            // The sky goes through the immediate-mode batch, which binds a shader and textures of
            // its own, so the lit state is taken down first and set up again afterwards.
            EndLit();
            DrawSkyBehind(settings.SkyTop, settings.SkyHorizon);
            BeginLit(viewProj, eye, sun, fog);
        }
        // Translucent colours blend over what is there, while coverage only adds up: a half-transparent flame
        // over an opaque wall leaves the target opaque, so a render texture shown in the UI has no see-through holes.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // The separate factors take effect through this call. With them, alpha 0.5 over alpha 1
        // gives 0.5 * 1 + 1 * (1 - 0.5) = 1; using source alpha for coverage too would give 0.25 +
        // 0.5 = 0.75.
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableColorBlend();
        // Translucent surfaces are still tested against opaque depth but write none, so one does
        // not cut out another drawn after it.
        Rlgl.DisableDepthMask();
        foreach (var b in _transparent)
            DrawBatch(b);
        Rlgl.EnableDepthMask();
        EndLit();

        // Ribbons (trails and lines) through the immediate-mode batch with the same matrices.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
        // hence the transposes here and for the shader matrices.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // A ribbon is a flat strip whose winding depends on its direction, so both sides have to
        // be drawn.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawRibbons(eye);
        // The matrices and blend state are applied when the batch is flushed, not when vertices
        // are queued, so this must come before they are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, fbW, fbH);
        // Without this, the next camera would draw this camera's instances again.
        ClearBatches();
    }

    /// <summary>
    /// The sky's vertical gradient (top of the viewport to its bottom) as a quad at the far end of the depth range,
    /// depth-tested against what is drawn: it fills only the pixels that no opaque surface covers.
    /// </summary>
    private static void DrawSkyBehind(Color top, Color horizon)
    {
        // Just short of 1, the cleared depth, so the sky passes the depth test on empty pixels and
        // fails behind nearly everything drawn.
        const float FarDepth = 0.9999995f;
        // Flushes earlier geometry under the matrices it was queued for, before they are replaced
        // by identity. With identity matrices the vertices below are already clip-space positions,
        // and -1 to 1 spans the viewport.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The sky replaces the colour beneath it, whatever the alpha of its two colours.
        Rlgl.DisableColorBlend();
        Rlgl.Begin(4);
        Vertex(new Vector3(-1f, 1f, FarDepth), top);
        Vertex(new Vector3(-1f, -1f, FarDepth), horizon);
        Vertex(new Vector3(1f, -1f, FarDepth), horizon);
        Vertex(new Vector3(-1f, 1f, FarDepth), top);
        Vertex(new Vector3(1f, -1f, FarDepth), horizon);
        Vertex(new Vector3(1f, 1f, FarDepth), top);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    private static Matrix4x4 LightViewProjection(Light sun, Camera camera, float size, int mapSize)
    {
        // The result covers a square of the given size, seen along the sun's direction, and is
        // used both for drawing the shadow map and for looking it up.
        var dir = Vector3.Normalize(sun.Direction);
        // Centre the covered square a little ahead of the camera, where most of what is seen lies.
        var focus = camera.Transform.Position + camera.Transform.Forward * (size * 0.35f);
        // A light shining almost straight down is nearly parallel to the Y axis, which could not
        // then define a rotation, so Z takes over.
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = MathX.LookRotation(dir, up);
        // Only rotates, with its origin at zero, so the texel grid stays fixed in the world while
        // the camera moves; the translation is added after snapping.
        var view = CameraMath.View(Vector3.Zero, rotation);
        // Snap the centre to whole shadow-map texels so the shadows do not shimmer as the camera moves.
        var c = Vector3.Transform(focus, view);
        // World size of one texel. With size 40 and a 2000-texel map it is 0.02, and a centre at
        // 3.137 snaps to floor(156.85) * 0.02 = 3.12.
        var texel = size / mapSize;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        // The eye sits one size behind the centre and the range is two sizes deep. For size 40 the
        // centre lies at depth 40 of 80, so casters on the sun's side of it are covered as well.
        var depth = size * 2f;
        var eye = new Vector3(c.X, c.Y, c.Z - depth * 0.5f);
        var shift = Matrix4x4.CreateTranslation(-eye);
        return view * shift * CameraMath.Orthographic(size, size, 0.1f, depth);
    }

    // ---------------------------------------------------------------- collecting

    private readonly struct Frustum
    {
        /// <summary>
        /// Planes with normals pointing inward: a point inside the frustum gives a value of zero or
        /// more for each.
        /// </summary>
        private readonly Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

        public Frustum(in Matrix4x4 m)
        {
            // With row vectors, each clip coordinate is the dot product of the point and a matrix
            // column. The clip rule -w <= x <= w then becomes c4 + c1 >= 0 and c4 - c1 >= 0, and
            // likewise for y and z.
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _p0 = Norm(c4 + c1); _p1 = Norm(c4 - c1); _p2 = Norm(c4 + c2);
            _p3 = Norm(c4 - c2); _p4 = Norm(c4 + c3); _p5 = Norm(c4 - c3);
        }

        /// <summary>
        /// Dividing all four parts by the normal's length makes the plane equation a distance in
        /// world units, which Outside can compare with a radius.
        /// </summary>
        private static Vector4 Norm(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

        /// <summary>
        /// For the plane (1, 0, 0, 10) and a centre at x = -12 the distance is -2: a radius of 1 is
        /// outside, a radius of 3 still reaches in.
        /// </summary>
        private static bool Outside(in Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r;

        /// <summary>
        /// Errs on the side of drawing: a sphere near a corner can pass although it lies outside,
        /// but one that touches the frustum is not rejected.
        /// </summary>
        public bool Intersects(Vector3 c, float r) =>
            !(Outside(_p0, c, r) || Outside(_p1, c, r) || Outside(_p2, c, r) || Outside(_p3, c, r) || Outside(_p4, c, r) || Outside(_p5, c, r));
    }

    private void Collect(Camera camera, in Matrix4x4 viewProj, Vector3 eye, float lodBias)
    {
        var frustum = new Frustum(viewProj);
        var lightFrustum = _shadowsThisFrame ? new Frustum(_lightViewProj) : default;
        var mask = camera.CullingMask;
        var main = camera == _rs.MainCamera;
        foreach (var r in _rs.Renderers)
        {
            // CullingMask has one bit per layer, so layer 3 is tested with 1 << 3 = 8.
            if (!r.Visible || r.Mesh == null || (mask & (1 << r.SceneObject.Layer)) == 0)
                continue;
            var world = r.Transform.LocalToWorld;
            // The main camera at the normal bias reuses the level held by the renderer. Other
            // cameras, and requests with another bias, choose from their own distance without
            // changing it.
            var lod = r.FarMesh == null ? 0
                : main && lodBias == _rs.Quality.LodBias ? r.CurrentLod
                : MeshRenderer.SelectLod(Vector3.Distance(eye, world.Translation), r.LodDistance, lodBias, true, r.ForcedLod);
            var mesh = lod == 1 && r.FarMesh != null ? r.FarMesh : r.Mesh;
            // The rows of the matrix are its scaled axes, so the longest one is the largest scale.
            // A radius of 0.5 under scale (1, 3, 2) becomes 1.5, which keeps the sphere around the
            // mesh.
            var scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            var radius = mesh.BoundingRadius * scale;
            // Tested before the camera's own culling, because an object outside the view can still
            // cast a shadow into it.
            if (_shadowsThisFrame && r.CastShadows && !r.Material.Transparent && lightFrustum.Intersects(center, radius))
                Caster(mesh).Add(world, Color.White);
            if (!frustum.Intersects(center, radius) || (_rs.Portals.Count > 0 && _rs.IsOccluded(eye, center, radius)))
            {
                // Counted per camera, so one renderer can add several to the frame's total. Culled
                // particles, decals and billboards are not counted.
                _stats.Culled++;
                continue;
            }
            GetBatch(mesh, r.Material, r.ReceiveShadows).Add(world, r.Color);
        }

        // Effects: particles, decals and billboards share the instanced path.
        var facing = Quaternion.Normalize(camera.Transform.Rotation);
        foreach (var e in _rs.Emitters)
        {
            if (e.AliveCount == 0 || !e.IsActiveAndEnabled)
                continue;
            // The batch is listed even if no particle passes the frustum test; DrawBatch skips
            // empty batches.
            var batch = GetBatch(e.Mesh, e.Material, false);
            var turn = Matrix4x4.CreateFromQuaternion(facing);
            foreach (ref readonly var p in e.Particles)
            {
                var s = e.SizeAt(p);
                if (!frustum.Intersects(p.Position, s))
                    continue;
                // With row vectors the product applies from left to right: scale first, then turn
                // towards the camera, then move into place.
                batch.Add(Matrix4x4.CreateScale(s) * turn * Matrix4x4.CreateTranslation(p.Position), e.ColorAt(p));
            }
        }
        foreach (var d in _rs.Decals)
        {
            var t = d.Transform;
            // Moved 0.01 units against its forward axis, because a decal at exactly the depth of
            // the surface behind it would flicker.
            var pos = t.Position - t.Forward * 0.01f;
            if (!frustum.Intersects(pos, d.Size))
                continue;
            // Decals share one material and carry their colour per instance, so those with the
            // same mesh form one draw.
            GetBatch(d.Mesh, _decalMaterial, true).Add(Matrix4x4.CreateScale(d.Size) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(pos), d.Color);
        }
        foreach (var b in _rs.Billboards)
        {
            var pos = b.Transform.Position;
            if (!frustum.Intersects(pos, MathF.Max(b.Size.X, b.Size.Y)))
                continue;
            GetBatch(Primitives.Quad, b.Material, false).Add(Matrix4x4.CreateScale(b.Size.X, b.Size.Y, 1f) * Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(pos), b.Color);
        }

        // Opaque batches front to back helps the depth test reject hidden pixels early; transparent ones back to front.
        _opaque.Sort((a, b) => a.Material.Unlit.CompareTo(b.Material.Unlit));
    }

    /// <summary>
    /// Rises by one per RenderFrame; batches record it in LastUsed, and pruning compares against
    /// it.
    /// </summary>
    private long _frame;

    /// <summary>Frames between prunings; a batch unused for as long is released.</summary>
    internal const int PruneInterval = 120;

    /// <summary>Batches kept (for tests and statistics).</summary>
    internal int BatchCount => _batches.Count + _casters.Count;

    // Batches whose mesh or material no live renderer has drawn for a while are dropped, and a mesh that no
    // batch uses any more gives its GPU buffers back: a scene that makes meshes and materials on every visit
    // leaves neither memory nor references behind once it is gone.
    internal void PruneBatches()
    {
        long before = _frame - PruneInterval;
        var released = new List<Mesh>();
        // Loops over a copy because entries are removed from the dictionary on the way.
        foreach (var (key, b) in _batches.ToList())
        {
            if (b.LastUsed >= before) continue;
            _batches.Remove(key);
            // A mesh is added once per dropped batch, so it can appear here several times.
            released.Add(b.Mesh);
        }
        foreach (var (mesh, b) in _casters.ToList())
        {
            if (b.LastUsed >= before) continue;
            _casters.Remove(mesh);
            released.Add(mesh);
        }
        if (released.Count == 0) return;
        // A mesh that a live renderer still holds (only out of view for now) keeps its buffers.
        var inUse = new HashSet<Mesh>(_batches.Keys.Select(k => k.Mesh));
        // Casters count as users too: a mesh can be out of view but still drawn into the shadow
        // map.
        inUse.UnionWith(_casters.Keys);
        foreach (var r in _rs.Renderers)
        {
            if (r.Mesh != null) inUse.Add(r.Mesh);
            if (r.FarMesh != null) inUse.Add(r.FarMesh);
        }
        foreach (var mesh in released)
        {
            if (inUse.Contains(mesh) || mesh.Gpu == null) continue;
            // Buffer ids from an older context may by now name other objects in the current one,
            // so those copies are only forgotten, not deleted.
            if (mesh.Gpu.IsCurrentContext) mesh.Gpu.Dispose();
            // GpuMesh.For uploads the mesh again if it is drawn later.
            mesh.Gpu = null;
            inUse.Add(mesh);
        }
    }

    /// <summary>
    /// Finds or makes the batch for the key, stamps it as used in this frame and lists it once for
    /// the current camera.
    /// </summary>
    private Batch GetBatch(Mesh mesh, Material material, bool receive)
    {
        var key = new BatchKey(mesh, material, receive);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Mesh = mesh, Material = material, Receive = receive };
            _batches[key] = batch;
        }
        batch.LastUsed = _frame;
        if (!batch.Listed)
        {
            // Transparent is read at listing time, so a material that changes it moves to the
            // other list with the next camera.
            batch.Listed = true;
            (material.Transparent ? _transparent : _opaque).Add(batch);
        }
        return batch;
    }

    private Batch Caster(Mesh mesh)
    {
        if (!_casters.TryGetValue(mesh, out var batch))
        {
            // Casters are keyed by mesh alone, since the shadow pass sets no material values; the
            // default material only fills the field.
            batch = new Batch { Mesh = mesh, Material = Material.Default };
            _casters[mesh] = batch;
        }
        batch.LastUsed = _frame;
        if (!batch.Listed)
        {
            batch.Listed = true;
            _casterList.Add(batch);
        }
        return batch;
    }

    private void ClearBatches()
    {
        // Resets just the batches this camera used and keeps their arrays for the next one. The
        // flags must be reset before the lists are cleared, or the batches could not be listed
        // again.
        foreach (var b in _opaque) { b.Count = 0; b.Listed = false; }
        foreach (var b in _transparent) { b.Count = 0; b.Listed = false; }
        foreach (var b in _casterList) { b.Count = 0; b.Listed = false; }
        _opaque.Clear();
        _transparent.Clear();
        _casterList.Clear();
    }

    // ---------------------------------------------------------------- drawing

    private void DrawShadowMap()
    {
        _shadow.Ensure();
        if (!_shadow.Valid)
        {
            // BeginLit runs later and reads this flag, so the camera carries on with shadow mode 0
            // and no map bound.
            _shadowsThisFrame = false;
            return;
        }
        // Geometry still queued belongs to the camera's target, so it is drawn before the
        // framebuffer is switched.
        Rlgl.DrawRenderBatchActive();
        // The camera may be drawing into a render texture, the scene target or the screen (0), so
        // the binding is remembered and restored at the end.
        var previous = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(_shadow.Fbo);
        Rlgl.Viewport(0, 0, _shadow.Size, _shadow.Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        GlClear.Depth();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(_depth.Id);
        Raylib.SetShaderValueMatrix(_depth, Raylib.GetShaderLocation(_depth, "uViewProj"), Matrix4x4.Transpose(_lightViewProj));
        foreach (var b in _casterList)
        {
            // Uploads the mesh on first use or after a context change. Only the first Count items
            // are valid; the rest are left over from earlier cameras.
            GpuMesh.For(b.Mesh).DrawInstanced(b.Items.AsSpan(0, b.Count));
            _stats.ShadowInstances += b.Count;
        }
        Rlgl.DisableShader();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetCullFace(1);
        // Back to whatever target the camera draws into.
        if (previous != 0)
            Rlgl.EnableFramebuffer(previous);
        else
            Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Sets what all batches of one camera share; DrawBatch adds the per-material values. Call it
    /// after DrawShadowMap, which can still turn the shadows off, and pair it with EndLit.
    /// </summary>
    private void BeginLit(in Matrix4x4 viewProj, Vector3 eye, Light? sun, bool fog)
    {
        var s = _rs.Settings;
        var quality = _rs.Quality;
        Rlgl.EnableShader(_lit.Id);
        Raylib.SetShaderValueMatrix(_lit, _loc.ViewProj, Matrix4x4.Transpose(viewProj));
        Raylib.SetShaderValueMatrix(_lit, _loc.LightViewProj, Matrix4x4.Transpose(_lightViewProj));
        // Without a sun the light colour is zero, and the fixed direction merely gives the shader
        // a valid unit vector.
        var dir = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        Raylib.SetShaderValue(_lit, _loc.LightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.LightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.SkyAmbient, Rgb(s.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.GroundAmbient, Rgb(s.AmbientGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.CameraPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.FogRange, new Vector2(s.FogStart, s.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _loc.FogColor, Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.FogOn, fog ? 1f : 0f, ShaderUniformDataType.Float);
        // Depends only on the first entry of the feature list: 0.35 when it is active, otherwise
        // 0.
        var rim = quality.Features.Count > 0 && quality.Features[0].Active ? 0.35f : 0f;
        Raylib.SetShaderValue(_lit, _loc.Rim, rim, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _loc.ShadowTexel, 1f / _shadow.Size, ShaderUniformDataType.Float);
        // The sampler reads texture slot 1, where the map is bound below. Slot 0 is made active
        // again because later texture calls expect it.
        Raylib.SetShaderValue(_lit, _loc.ShadowMap, 1, ShaderUniformDataType.Int);
        if (_shadowsThisFrame)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        // 0 is no shadows, 1 hard and 2 soft. The sun cannot be null in the first branch, since
        // _shadowsThisFrame requires one.
        _shadowMode = _shadowsThisFrame ? (sun!.Shadows == LightShadows.Soft ? 2 : 1) : 0;
        Rlgl.EnableShader(_lit.Id);
    }

    /// <summary>
    /// Set by BeginLit for the camera; DrawBatch passes it on for batches that receive shadows and
    /// sends 0 for the others.
    /// </summary>
    private int _shadowMode;

    /// <summary>
    /// Unbinds the shadow map from slot 1, so it is not left bound for sampling when the next
    /// camera renders into it, and leaves slot 0 active for the immediate-mode batch.
    /// </summary>
    private void EndLit()
    {
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawBatch(Batch b)
    {
        if (b.Count == 0)
            return;
        var m = b.Material;
        Raylib.SetShaderValue(_lit, _loc.MaterialColor, m.Color.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _loc.Emission, m.Emission, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _loc.Unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _loc.ShadowMode, b.Receive ? _shadowMode : 0, ShaderUniformDataType.Int);
        Rlgl.EnableShader(_lit.Id);
        GpuMesh.For(b.Mesh).DrawInstanced(b.Items.AsSpan(0, b.Count));
        _stats.Batches++;
        _stats.Instances += b.Count;
        // Ten instances of a 12-triangle mesh add 120.
        _stats.Triangles += b.Count * b.Mesh.TriangleCount;
    }

    /// <summary>
    /// Only queues triangles; RenderCamera sets the matrices beforehand and flushes afterwards.
    /// </summary>
    private void DrawRibbons(Vector3 eye)
    {
        var now = _rs.Engine.Time.Time;
        foreach (var t in _rs.Trails)
        {
            var points = t.Points;
            if (points.Count == 0)
                continue;
            // The extra point is the object's present position, which joins the newest stored
            // point to the object. It is left out when the trail is not emitting.
            var count = points.Count + 1;
            Vector3 PointAt(int i) => i < points.Count ? points[i].Position : t.Transform.Position;
            // 0 is new and 1 is expired: a point 0.5 s old in a 2 s trail gives 0.25, a quarter of
            // the way from start to end width and colour. The lower bound avoids dividing by a
            // zero lifetime.
            float AgeAt(int i) => i < points.Count ? Math.Clamp((now - points[i].Time) / MathF.Max(t.Time, 1e-4f), 0f, 1f) : 0f;
            if (!t.Emitting)
                count = points.Count;
            Rlgl.Begin(4);
            for (var i = 0; i + 1 < count; i++)
            {
                float a0 = AgeAt(i), a1 = AgeAt(i + 1);
                Segment(PointAt(i), PointAt(i + 1), eye,
                    t.StartWidth + (t.EndWidth - t.StartWidth) * a0, t.StartWidth + (t.EndWidth - t.StartWidth) * a1,
                    Color.Lerp(t.StartColor, t.EndColor, a0), Color.Lerp(t.StartColor, t.EndColor, a1));
            }
            Rlgl.End();
        }
        foreach (var l in _rs.Lines)
        {
            var n = l.PositionCount;
            if (n < 2)
                continue;
            Rlgl.Begin(4);
            for (var i = 0; i + 1 < n; i++)
            {
                // Fraction along the line at both ends of the segment: with five points, segment 1
                // runs from 0.25 to 0.5. At least two points are needed, or the divisor would be
                // zero.
                float f0 = (float)i / (n - 1), f1 = (float)(i + 1) / (n - 1);
                Segment(l.WorldPosition(i), l.WorldPosition(i + 1), eye,
                    l.StartWidth + (l.EndWidth - l.StartWidth) * f0, l.StartWidth + (l.EndWidth - l.StartWidth) * f1, l.Color, l.Color);
            }
            Rlgl.End();
        }
    }

    /// <summary>
    /// Builds a quad that turns about its own length to face the eye. Widths and colours are given
    /// per end, so neighbouring segments meet with equal values.
    /// </summary>
    private static void Segment(Vector3 a, Vector3 b, Vector3 eye, float wa, float wb, Color ca, Color cb)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-10f)
            return;
        var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
        // The cross product vanishes when the eye lies on the segment's line; normalising it would
        // give NaN positions, and the strip would be seen edge-on anyway.
        if (side.LengthSquared() < 1e-10f)
            return;
        side = Vector3.Normalize(side);
        // Half the width goes to each side, so a width of 0.2 reaches 0.1 either way.
        Vector3 a0 = a - side * (wa * 0.5f), a1 = a + side * (wa * 0.5f), b0 = b - side * (wb * 0.5f), b1 = b + side * (wb * 0.5f);
        Vertex(a0, ca); Vertex(b0, cb); Vertex(b1, cb);
        Vertex(a0, ca); Vertex(b1, cb); Vertex(a1, ca);
    }

    private static void Vertex(Vector3 p, Color c)
    {
        // The colour is current state that the next vertex picks up, so it has to be set first.
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---------------------------------------------------------------- post-processing

    private void Bloom(PostProcessVolume volume, int w, int h)
    {
        // Works at a quarter of the width and height, 480 by 270 for 1920 by 1080, which makes the
        // blur cheaper and wider on screen.
        int bw = Math.Max(1, w / 4), bh = Math.Max(1, h / 4);
        _bloomA.Ensure(bw, bh, 0, true);
        _bloomB.Ensure(bw, bh, 0, true);
        Raylib.BeginTextureMode(_bloomA.DrawTarget);
        Raylib.BeginShaderMode(_bright);
        Raylib.SetShaderValue(_bright, Raylib.GetShaderLocation(_bright, "uThreshold"), volume.BloomThreshold, ShaderUniformDataType.Float);
        Blit(_scene.ColorTexture, w, h, bw, bh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        // Each round blurs sideways into B and then vertically back into A. Two targets are needed
        // because a texture cannot be read while it is drawn to, and the result ends in _bloomA,
        // where Composite reads it.
        for (var pass = 0; pass < 2; pass++)
        {
            BlurInto(_bloomB, _bloomA, new Vector2(1f / bw, 0), bw, bh);
            BlurInto(_bloomA, _bloomB, new Vector2(0, 1f / bh), bw, bh);
        }
    }

    private void BlurInto(SceneTarget to, SceneTarget from, Vector2 direction, int w, int h)
    {
        Raylib.BeginTextureMode(to.DrawTarget);
        Raylib.BeginShaderMode(_blur);
        // Set before the target's quad is flushed by EndShaderMode. The direction is a step of one
        // texel along one axis, such as 1/480 across.
        Raylib.SetShaderValue(_blur, Raylib.GetShaderLocation(_blur, "uDirection"), direction, ShaderUniformDataType.Vec2);
        Blit(from.ColorTexture, w, h, w, h);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// The negative source height flips the picture, because render targets are stored bottom row
    /// first while 2D drawing starts at the top. It draws into whichever target and shader are
    /// active.
    /// </summary>
    private static void Blit(Texture2D source, int sw, int sh, int dw, int dh) =>
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, dw, dh), Vector2.Zero, 0f, RColor.White);

    private void Composite(PostProcessVolume? volume, bool post, bool hdr, int w, int h)
    {
        Raylib.BeginShaderMode(_composite);
        int L(string n) => Raylib.GetShaderLocation(_composite, n);
        Raylib.SetShaderValue(_composite, L("uHdr"), hdr ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, L("uPost"), post ? 1f : 0f, ShaderUniformDataType.Float);
        // Without a volume the values are neutral: exposure, contrast and saturation 1, bloom and
        // lift 0.
        Raylib.SetShaderValue(_composite, L("uExposure"), volume?.Exposure ?? 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, L("uBloomIntensity"), volume?.BloomIntensity ?? 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, L("uContrast"), volume?.Contrast ?? 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, L("uSaturation"), volume?.Saturation ?? 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, L("uLift"), volume != null ? Rgb(volume.Lift) : Vector3.Zero, ShaderUniformDataType.Vec3);
        // Only bound when Bloom has run this frame. The binding lasts until the batch is next
        // drawn, so it belongs between BeginShaderMode and the Blit below.
        if (post)
            Raylib.SetShaderValueTexture(_composite, L("uBloom"), _bloomA.ColorTexture);
        Blit(_scene.ColorTexture, w, h, w, h);
        Raylib.EndShaderMode();
    }

    // ---------------------------------------------------------------- overlay

    public void RenderOverlay()
    {
        var camera = _rs.MainCamera;
        var screenH = Raylib.GetRenderHeight();
        // Font sizes are meant for a screen 720 pixels high: size 20 becomes 30 at 1080. Labels
        // never go below 8 pixels.
        var scale = screenH / 720f;
        if (camera != null)
        {
            var eye = camera.Transform.Position;
            foreach (var label in _rs.Labels)
            {
                if (string.IsNullOrEmpty(label.Text))
                    continue;
                var world = label.WorldPosition;
                if (Vector3.Distance(eye, world) > label.MaxDistance)
                    continue;
                var p = camera.WorldToScreenPoint(world);
                // Skips labels behind the camera or nearer than its near plane, whose projected
                // position would be meaningless.
                if (p.Z <= camera.NearClip)
                    continue;
                var size = Math.Max(8, (int)(label.FontSize * scale));
                var width = Raylib.MeasureText(label.Text, size);
                int x = (int)p.X - width / 2, y = (int)p.Y - size / 2;
                if (label.Outline)
                {
                    // The outline fades with the label, from 200 at full alpha to 0; the clamp
                    // keeps the value within a byte.
                    var shade = new RColor(0, 0, 0, (int)(200 * Math.Clamp(label.Color.A, 0f, 1f)));
                    // Four dark copies, one pixel off in each direction, go down first so that the
                    // label covers their middle.
                    Raylib.DrawText(label.Text, x - 1, y, size, shade);
                    Raylib.DrawText(label.Text, x + 1, y, size, shade);
                    Raylib.DrawText(label.Text, x, y - 1, size, shade);
                    Raylib.DrawText(label.Text, x, y + 1, size, shade);
                }
                Raylib.DrawText(label.Text, x, y, size, ToRaylib(label.Color));
            }
        }
        if (_rs.Overlays.Count > 0)
        {
            var w = Raylib.GetRenderWidth();
            // Sorts the render system's list in place; a higher Order draws later and lands on
            // top.
            _rs.Overlays.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            foreach (var o in _rs.Overlays)
            {
                if (o.Color.A <= 0f)
                    continue;
                if (o.Texture is { } texture)
                {
                    var t = texture.Gpu();
                    Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(0, 0, w, screenH), Vector2.Zero, 0f, ToRaylib(o.Color));
                }
                else
                {
                    Raylib.DrawRectangle(0, 0, w, screenH, ToRaylib(o.Color));
                }
            }
        }
    }

    // ---------------------------------------------------------------- helpers

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static RColor ToRaylib(Color c)
    {
        // The packed value has red in the lowest byte: 0x80FF4020 gives red 0x20, green 0x40, blue
        // 0xFF and alpha 0x80.
        var v = c.ToRgba32();
        return new RColor((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
    }

    /// <summary>
    /// Must run while the GL context still exists, since each call releases GPU objects.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
        _shadow.Release();
        _scene.Release();
        _bloomA.Release();
        _bloomB.Release();
    }
}
