/*
 * Puts the renderer's features together in one scene and keeps a few of them moving. Build creates
 * the terrain, props, effects and main camera, then BuildMinimap and BuildLens add the two screen
 * layers. After that the nested components do the work: DemoOrbit moves the camera and applies
 * quality tiers, Circler moves the orb, Minimap retakes its picture and LensToggle switches the
 * overlay. They don't call each other; Minimap learns of a tier change by comparing the render
 * system's quality with the values of its last shot. TerrainHeight shapes the ground mesh and also
 * seats the trees, so both follow the same surface.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Demos;

/// <summary>
/// A small lit place that shows the renderer: terrain coloured by height, boxes, composite models, shadows,
/// particles, a trail, a bow string, a bullet hole and a name label. Keys 1 to 6 apply the quality tiers
/// (1 = below 0, 2 = level 0, 3 = level 2, 4 = level 3, 5 = level 4 and 6 = level 1), Space pauses the orbit.
/// A minimap in the top-right corner shows an overhead picture taken once by a disabled camera; M takes it
/// again (so does a change of tier). L toggles a tinted lens overlay over the whole screen; the overlay also
/// shows on its own from frame <see cref="LensShowcaseStart"/> to <see cref="LensShowcaseEnd"/>, so a screenshot
/// taken in that span catches it without a key.
/// </summary>
public static class RenderDemoScene
{
    public const string Name = "RenderDemo";
    public const int BuildIndex = 90;

    /// <summary>First frame of the span in which the lens overlay shows without a key.</summary>
    public const int LensShowcaseStart = 120;

    /// <summary>First frame after that span.</summary>
    public const int LensShowcaseEnd = 240;

    /// <summary>Size in pixels of the minimap's render texture.</summary>
    public const int MinimapResolution = 256;

    /// <summary>Side of the minimap on the 1920x1080 reference canvas, and its margin from the corner.</summary>
    public const float MinimapSize = 300f, MinimapMargin = 24f;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    /// <summary>Height of the demo terrain at a point.</summary>
    public static float TerrainHeight(float x, float z)
    {
        var d = MathF.Sqrt(x * x + z * z);
        var hills = 2.2f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f) + 1.1f * MathF.Sin(x * 0.23f + z * 0.19f);
        // Zero up to 18 units from the centre and 1 from 43 units on. Halfway, at 30.5, it is 0.5:
        // the hills count half and the rim adds 0.25 * 6 = 1.5.
        var flat = Math.Clamp((d - 18f) / 25f, 0f, 1f);
        // Inside 18 units both terms vanish and the height is exactly 0, which is why the camp's
        // props can be placed at y 0. Beyond 43 units the height stays between 2.7 and 9.3.
        return hills * flat + flat * flat * 6f;
    }

    /// <summary>A jointed low-poly soldier of fifteen parts (hips, spine, head, arms, legs) in a team colour.</summary>
    public static CompositeModel Soldier(Color team)
    {
        var skin = new Color(0.93f, 0.74f, 0.58f);
        var dark = new Color(0.22f, 0.22f, 0.26f);
        // Part positions are measured from the model's origin at the feet, and the right limbs
        // mirror the left ones by the sign of x and of the roll. The far model replaces the
        // fifteen parts with three blocks of about the same outline, and its body keeps the team
        // colour so that sides can still be told apart at a distance.
        return new CompositeModel("Soldier")
            .Part("Hips", Primitives.Box, dark, new Vector3(0, 0.95f, 0), scale: new Vector3(0.36f, 0.2f, 0.22f))
            .Part("Spine", Primitives.Box, team, new Vector3(0, 1.3f, 0), scale: new Vector3(0.42f, 0.5f, 0.24f))
            .Part("Head", Primitives.Sphere, skin, new Vector3(0, 1.75f, 0), scale: new Vector3(0.28f, 0.3f, 0.28f))
            .Part("Helmet", Primitives.Cylinder, team * 0.7f, new Vector3(0, 1.86f, 0), scale: new Vector3(0.3f, 0.1f, 0.3f))
            .Part("UpperArmL", Primitives.Box, team, new Vector3(-0.29f, 1.38f, 0), new Vector3(0, 0, 8), new Vector3(0.13f, 0.32f, 0.13f))
            .Part("ForearmL", Primitives.Box, skin, new Vector3(-0.33f, 1.08f, 0.03f), new Vector3(-10, 0, 4), new Vector3(0.11f, 0.3f, 0.11f))
            .Part("HandL", Primitives.Box, skin, new Vector3(-0.34f, 0.9f, 0.05f), scale: new Vector3(0.1f, 0.1f, 0.1f))
            .Part("UpperArmR", Primitives.Box, team, new Vector3(0.29f, 1.38f, 0), new Vector3(0, 0, -8), new Vector3(0.13f, 0.32f, 0.13f))
            .Part("ForearmR", Primitives.Box, skin, new Vector3(0.33f, 1.08f, 0.03f), new Vector3(-10, 0, -4), new Vector3(0.11f, 0.3f, 0.11f))
            .Part("HandR", Primitives.Box, skin, new Vector3(0.34f, 0.9f, 0.05f), scale: new Vector3(0.1f, 0.1f, 0.1f))
            .Part("ThighL", Primitives.Box, dark, new Vector3(-0.11f, 0.7f, 0), scale: new Vector3(0.15f, 0.36f, 0.16f))
            .Part("ShinL", Primitives.Box, dark, new Vector3(-0.11f, 0.32f, 0), scale: new Vector3(0.13f, 0.4f, 0.14f))
            .Part("ThighR", Primitives.Box, dark, new Vector3(0.11f, 0.7f, 0), scale: new Vector3(0.15f, 0.36f, 0.16f))
            .Part("ShinR", Primitives.Box, dark, new Vector3(0.11f, 0.32f, 0), scale: new Vector3(0.13f, 0.4f, 0.14f))
            .Part("Rifle", Primitives.Box, new Color(0.3f, 0.22f, 0.15f), new Vector3(0.2f, 1.1f, 0.3f), new Vector3(0, 0, 0), new Vector3(0.06f, 0.08f, 0.7f))
            .WithFarModel(new CompositeModel("SoldierFar")
                .Part("Body", Primitives.Box, team, new Vector3(0, 1.3f, 0), scale: new Vector3(0.62f, 0.6f, 0.26f))
                .Part("Legs", Primitives.Box, dark, new Vector3(0, 0.55f, 0), scale: new Vector3(0.36f, 1.1f, 0.18f))
                .Part("Head", Primitives.Box, skin, new Vector3(0, 1.78f, 0), scale: new Vector3(0.26f, 0.34f, 0.26f)));
    }

    /// <summary>
    /// The cone centres are 1 to 1.1 apart while the cones are 1.6 to 2.2 high, so they overlap and
    /// leave no gaps in the crown.
    /// </summary>
    public static CompositeModel PineTree() => new CompositeModel("Pine")
        .Part("Trunk", Primitives.Cylinder, new Color(0.42f, 0.28f, 0.17f), new Vector3(0, 1f, 0), scale: new Vector3(0.35f, 2f, 0.35f))
        .Part("Low", Primitives.Cone, new Color(0.16f, 0.42f, 0.22f), new Vector3(0, 2.4f, 0), scale: new Vector3(2.6f, 2.2f, 2.6f))
        .Part("Mid", Primitives.Cone, new Color(0.2f, 0.5f, 0.26f), new Vector3(0, 3.5f, 0), scale: new Vector3(2f, 1.9f, 2f))
        .Part("Top", Primitives.Cone, new Color(0.24f, 0.56f, 0.3f), new Vector3(0, 4.5f, 0), scale: new Vector3(1.3f, 1.6f, 1.3f));

    /// <summary>
    /// The two roof wedges are turned 90 degrees in opposite directions, so their 2.2 depth runs
    /// along x. Centred at -1.1 and 1.1, they meet in a ridge at x 0 and reach 0.2 past the walls
    /// on either side.
    /// </summary>
    public static CompositeModel Hut() => new CompositeModel("Hut")
        .Part("Walls", Primitives.Box, new Color(0.86f, 0.8f, 0.66f), new Vector3(0, 1.25f, 0), scale: new Vector3(4f, 2.5f, 3.2f))
        .Part("RoofL", Primitives.Wedge, new Color(0.62f, 0.22f, 0.16f), new Vector3(-1.1f, 3f, 0), new Vector3(0, 90, 0), new Vector3(3.6f, 1f, 2.2f))
        .Part("RoofR", Primitives.Wedge, new Color(0.62f, 0.22f, 0.16f), new Vector3(1.1f, 3f, 0), new Vector3(0, -90, 0), new Vector3(3.6f, 1f, 2.2f))
        .Part("Door", Primitives.Box, new Color(0.4f, 0.26f, 0.15f), new Vector3(0, 0.8f, -1.62f), scale: new Vector3(0.9f, 1.6f, 0.06f))
        .Part("Chimney", Primitives.Box, new Color(0.5f, 0.48f, 0.46f), new Vector3(1.2f, 3.6f, 0.6f), scale: new Vector3(0.45f, 1.1f, 0.45f));

    /// <summary>
    /// The wheels are rolled 90 degrees to stand upright. Build looks up the part named Cloth to
    /// tint it, so that name must stay in step with the lookup.
    /// </summary>
    public static CompositeModel Cart() => new CompositeModel("Cart")
        .Part("Bed", Primitives.Box, new Color(0.55f, 0.38f, 0.22f), new Vector3(0, 0.8f, 0), scale: new Vector3(1.6f, 0.3f, 2.6f))
        .Part("WheelFL", Primitives.Torus, new Color(0.25f, 0.18f, 0.12f), new Vector3(-0.9f, 0.5f, 0.8f), new Vector3(0, 0, 90), new Vector3(1f, 1f, 1f))
        .Part("WheelFR", Primitives.Torus, new Color(0.25f, 0.18f, 0.12f), new Vector3(0.9f, 0.5f, 0.8f), new Vector3(0, 0, 90), new Vector3(1f, 1f, 1f))
        .Part("WheelBL", Primitives.Torus, new Color(0.25f, 0.18f, 0.12f), new Vector3(-0.9f, 0.5f, -0.8f), new Vector3(0, 0, 90), new Vector3(1f, 1f, 1f))
        .Part("WheelBR", Primitives.Torus, new Color(0.25f, 0.18f, 0.12f), new Vector3(0.9f, 0.5f, -0.8f), new Vector3(0, 0, 90), new Vector3(1f, 1f, 1f))
        .Part("Flag", Primitives.Box, Color.White, new Vector3(0, 2f, -1.1f), scale: new Vector3(0.05f, 2.2f, 0.05f))
        .Part("Cloth", Primitives.Box, Color.White, new Vector3(0.35f, 2.8f, -1.1f), scale: new Vector3(0.7f, 0.45f, 0.03f));

    private static void Build(Scene scene)
    {
        // The fog distances belong to the engine's render system and not to an object of this
        // scene. Minimap later switches this same fog off for its shot.
        var rs = Engine.Current.GetSystem<RenderSystem>();
        rs.Settings.FogStart = 45f;
        rs.Settings.FogEnd = 160f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;

        var volume = new SceneObject("PostProcessing").AddComponent<PostProcessVolume>();
        _ = volume;

        var ground = new SceneObject("Terrain").AddComponent<MeshRenderer>();
        // TerrainHeight is passed as the height function; 160 units over 64 cells put a vertex
        // every 2.5 units.
        ground.Mesh = Primitives.Terrain(160f, 160f, 64, 64, TerrainHeight, HeightColorRamp.Meadow);

        // Crates and a wall with a bullet hole.
        var crate = new Color(0.72f, 0.55f, 0.32f);
        for (var i = 0; i < 6; i++)
        {
            var box = new SceneObject($"Crate{i}");
            // The crates run along x from -6 to 0.5, while z cycles through 4, 4.4 and 4.8 to
            // break up the line.
            box.Transform.Position = new Vector3(-6f + i * 1.3f, 0.5f + (i % 2) * 0f, 4f + (i % 3) * 0.4f);
            box.Transform.Rotation = MathX.Euler(0, i * 17f, 0);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box;
            r.Color = crate;
        }
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(4f, 1.5f, 8f);
        wall.Transform.LocalScale = new Vector3(6f, 3f, 0.4f);
        var wallRenderer = wall.AddComponent<MeshRenderer>();
        wallRenderer.Mesh = Primitives.Box;
        wallRenderer.Color = new Color(0.62f, 0.62f, 0.66f);
        var hole = new SceneObject("BulletHole");
        // The wall is 0.4 thick and centred at z 8, so 7.8 is its face towards the camp. The hole
        // is not a child of the wall and has to be moved along with it.
        hole.Transform.Position = new Vector3(3.2f, 1.8f, 7.8f);
        hole.AddComponent<Decal>().Size = 0.35f;

        // Composite models.
        var red = new Color(0.82f, 0.2f, 0.18f);
        var blue = new Color(0.2f, 0.38f, 0.86f);
        for (var i = 0; i < 5; i++)
        {
            // Even indices are blue and stand at z -1, odd ones are red and stand at z 0.5, which
            // gives a staggered row from x -4 to 4.
            var soldier = Soldier(i % 2 == 0 ? blue : red)
                .InstantiateWithLod(new Vector3(-4f + i * 2f, 0f, -1f + (i % 2) * 1.5f), MathX.Euler(0, 180f + i * 20f, 0), 40f);
            // The middle soldier of the five, at x 0, is the one that carries the name label.
            if (i == 2)
            {
                var label = soldier.AddComponent<WorldLabel>();
                label.Text = "Captain Rowan";
                label.Color = new Color(1f, 0.95f, 0.6f);
            }
        }
        var hut = Hut().Instantiate(new Vector3(-10f, 0f, 12f), MathX.Euler(0, 25f, 0));
        _ = hut;
        var cart = Cart().Instantiate(new Vector3(8f, 0f, 1f), MathX.Euler(0, -30f, 0));
        // Both lookups are taken as certain: a cart without a Cloth part, or a part without a
        // renderer, throws here while the scene is being built.
        var cloth = cart.Transform.FindDeep("Cloth")!.SceneObject.GetComponent<MeshRenderer>()!;
        cloth.Color = blue; // a team flag tinted per renderer
        var hum = cart.AddComponent<AudioSource>();
        hum.Clip = SoundBank.Get(SoundBank.EngineHum);
        hum.Loop = true;
        hum.SpatialBlend = 1f;
        hum.Volume = 0.4f;
        // The listener rides on the orbiting camera, which gets no farther than about 23.5 units
        // from the cart, so the hum stays within range all the way round.
        hum.MaxDistance = 30f;
        hum.PlayOnAwake = true;
        // The fixed seed gives the same forest on every run. Each tree draws its angle, distance
        // and yaw in that order, so an added or moved draw changes the trees after it.
        var random = SeededRandom.Create(7);
        for (var i = 0; i < 40; i++)
        {
            var a = (float)(random.NextDouble() * Math.PI * 2);
            // Distances from 22 to 67 keep the trees outside the flat camp and inside the terrain,
            // whose edge is 80 from the centre.
            var d = 22f + (float)random.NextDouble() * 45f;
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            // Sinking the trunk by 0.2 hides its foot on slopes and where the mesh, straight
            // between its vertices, dips below the exact height.
            p.Y = TerrainHeight(p.X, p.Z) - 0.2f;
            PineTree().InstantiateWithLod(p, MathX.Euler(0, (float)random.NextDouble() * 360f, 0), 60f);
        }

        // A campfire: looping flames and a puff of sparks.
        var fire = new SceneObject("Campfire");
        fire.Transform.Position = new Vector3(0f, 0.15f, 4f);
        // A pitch of -90 degrees turns the emitter's forward direction straight up.
        fire.Transform.Rotation = MathX.Euler(-90f, 0, 0);
        var flames = fire.AddComponent<ParticleEmitter>();
        flames.Loop = true;
        // No burst, only a steady 60 particles a second. With lifetimes of 0.5 to 0.9 s, about 42
        // are alive at a time.
        flames.Burst = 0;
        flames.Rate = 60f;
        flames.SpeedMin = 1f;
        flames.SpeedMax = 2.2f;
        flames.Spread = 18f;
        // The positive y makes the flames speed up as they rise instead of falling back.
        flames.Gravity = new Vector3(0, 1.5f, 0);
        flames.LifetimeMin = 0.5f;
        flames.LifetimeMax = 0.9f;
        flames.StartSize = 0.35f;
        flames.EndSize = 0.05f;
        // Values above 1 are brighter than white and keep that extra range only in an HDR picture.
        // The end colour has alpha 0, so the flame fades out, which needs the transparent material
        // below.
        flames.StartColor = new Color(2.4f, 1.3f, 0.3f);
        flames.EndColor = new Color(0.9f, 0.2f, 0.05f, 0f);
        flames.Material = new Material("Flame") { Unlit = true, Transparent = true, Emission = 0.6f };
        flames.PlayOnEnable = true;
        var logs = new SceneObject("Logs");
        logs.Transform.Position = new Vector3(0f, 0.1f, 4f);
        logs.Transform.LocalScale = new Vector3(0.9f, 0.2f, 0.9f);
        var logRenderer = logs.AddComponent<MeshRenderer>();
        logRenderer.Mesh = Primitives.Cylinder;
        logRenderer.Color = new Color(0.3f, 0.2f, 0.12f);

        // A glowing orb that circles the camp leaving a trail.
        var orb = new SceneObject("Orb");
        var orbRenderer = orb.AddComponent<MeshRenderer>();
        orbRenderer.Mesh = Primitives.Sphere;
        orbRenderer.Material = new Material("Glow") { Unlit = true, Emission = 1.5f };
        orbRenderer.Color = new Color(0.5f, 0.9f, 1f);
        orb.Transform.LocalScale = new Vector3(0.3f);
        var trail = orb.AddComponent<TrailRenderer>();
        // In 0.8 s the orb covers about 1.04 radians of its circle of radius 3.5, which makes a
        // tail roughly 3.6 units long.
        trail.Time = 0.8f;
        trail.StartWidth = 0.25f;
        trail.StartColor = new Color(0.6f, 0.95f, 1f, 0.9f);
        trail.EndColor = new Color(0.2f, 0.5f, 1f, 0f);
        orb.AddComponent<Circler>();

        // A bow stave with its three-point string.
        var bow = new SceneObject("Bow");
        bow.Transform.Position = new Vector3(-2f, 1.2f, 2.5f);
        var stave = bow.AddComponent<MeshRenderer>();
        stave.Mesh = Primitives.Box;
        stave.Color = new Color(0.45f, 0.3f, 0.15f);
        bow.Transform.LocalScale = new Vector3(0.05f, 1.3f, 0.05f);
        var stringLine = bow.AddComponent<LineRenderer>();
        // The count comes first, since the three indices below must lie within it.
        stringLine.PositionCount = 3;
        // The points are written in scene coordinates and not relative to the bow. The ends are
        // 0.65 above and below the stave's centre, half its 1.3 length, and the middle is drawn
        // back 0.3 in z. Moving the bow means changing them too.
        stringLine.SetPosition(0, new Vector3(-2f, 1.85f, 2.5f));
        stringLine.SetPosition(1, new Vector3(-2f, 1.2f, 2.2f));
        stringLine.SetPosition(2, new Vector3(-2f, 0.55f, 2.5f));
        stringLine.Color = new Color(0.95f, 0.95f, 0.9f);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().FarClip = 400f;
        cameraObject.AddComponent<AudioListener>();
        // No pose is set for the main camera here; DemoOrbit places and aims it in each Update.
        cameraObject.AddComponent<DemoOrbit>();

        BuildMinimap();
        BuildLens();
    }

    // An overhead orthographic camera, disabled so it never draws on its own, and the UI picture of its texture.
    private static void BuildMinimap()
    {
        var overhead = new SceneObject("Minimap Camera");
        // A height of 80 is well above the highest ground and trees, and z 4 centres the view on
        // the campfire.
        overhead.Transform.Position = new Vector3(0f, 80f, 4f);
        overhead.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        var camera = overhead.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 24f;
        camera.NearClip = 1f;
        camera.FarClip = 200f;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.12f, 0.16f);
        camera.PostProcessing = false;
        camera.TargetTexture = new RenderTexture(MinimapResolution, MinimapResolution);
        camera.Enabled = false;

        var canvas = UiFactory.Canvas("Minimap Canvas", sortOrder: 10);
        var frame = UiFactory.Image(canvas.RectTransform, "Minimap Frame", new Vector4(0.05f, 0.06f, 0.08f, 0.9f));
        // The frame and the picture both ignore raycasts, so the minimap does not catch pointer
        // input meant for what lies behind it.
        frame.RaycastTarget = false;
        // The frame is 12 larger than the picture centred in it, which leaves a border of 6 on
        // each side.
        frame.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-MinimapMargin, -MinimapMargin), new Vector2(MinimapSize + 12f, MinimapSize + 12f));
        var picture = UiFactory.Object(frame.RectTransform, "Minimap").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MinimapSize, MinimapSize));
        var raw = picture.SceneObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        // The image shows the very texture the camera draws into, so a new shot appears without
        // assigning it again.
        raw.Texture = camera.TargetTexture;

        // This has to sit on the camera's own object, because its Start takes the Camera from
        // there.
        overhead.AddComponent<Minimap>();
    }

    // A full-screen image with alpha: a warm tint, clear in the middle and darker towards the edges.
    private static void BuildLens()
    {
        var lens = new SceneObject("Lens Overlay");
        var overlay = lens.AddComponent<ScreenOverlay>();
        overlay.Texture = Texture.FromFunction(128, 72, (u, v) =>
        {
            // Texture coordinates from 0 to 1 become offsets from -1 to 1 around the middle of the
            // picture.
            float dx = (u - 0.5f) * 2f, dy = (v - 0.5f) * 2f;
            // Edge is 0 within 0.35 of the middle and 1 from 1.25 outwards. The middle of a side,
            // at distance 1, gets about 0.72; a corner, at 1.41, is clamped to 1.
            var edge = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - 0.35f) / 0.9f, 0f, 1f);
            // Opacity climbs from 0.25 in the middle to 0.8 in the corners, while red falls from 1
            // to 0.4 and green from 0.55 to 0.15.
            return new Color(1f - 0.6f * edge, 0.55f - 0.4f * edge, 0.15f, 0.25f + 0.55f * edge);
        });
        overlay.Color = new Color(1f, 1f, 1f, 1f);
        overlay.Enabled = false;
        lens.AddComponent<LensToggle>();
    }

    /// <summary>
    /// Takes the overhead picture at start, on M and whenever multisampling or HDR change, with fog off for the
    /// shot (the request keeps the settings in force when it is made).
    /// </summary>
    private sealed class Minimap : Component
    {
        private Camera _camera = null!;
        /// <summary>
        /// Sample count and, below, HDR state at the last shot; Update takes a new one when either
        /// differs from the current quality.
        /// </summary>
        private int _samples;
        private bool _hdr;

        protected override void Start()
        {
            _camera = SceneObject.GetComponent<Camera>()!;
            Snapshot();
        }

        protected override void Update()
        {
            var quality = Engine.GetSystem<RenderSystem>().Quality;
            // Watching the values catches a change from whatever source. A tier that alters
            // neither of them leaves the old picture in place.
            if (Input.GetKeyDown(Key.M) || quality.MsaaSamples != _samples || quality.Hdr != _hdr)
                Snapshot();
        }

        private void Snapshot()
        {
            var rs = Engine.GetSystem<RenderSystem>();
            // Both values are stored with every shot; otherwise the comparison in Update would
            // stay true and render again each frame.
            _samples = rs.Quality.MsaaSamples;
            _hdr = rs.Quality.Hdr;
            // The previous state is put back, not simply true, so fog that was already off stays
            // off. With fog on, the ground 80 units below the camera would be tinted, since fog
            // starts at 45.
            var fog = rs.Settings.FogEnabled;
            rs.Settings.FogEnabled = false;
            _camera.Render();
            rs.Settings.FogEnabled = fog;
        }
    }

    /// <summary>Switches the lens overlay with L, and shows it during the showcase span of frames.</summary>
    private sealed class LensToggle : Component
    {
        /// <summary>
        /// The state chosen with L, kept apart from what is shown, because the showcase span
        /// inverts it.
        /// </summary>
        private bool _on;

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.L))
                _on = !_on;
            var frame = Time.FrameCount;
            var showcase = frame >= LensShowcaseStart && frame < LensShowcaseEnd;
            // The overlay shows when exactly one of the two is true, so L still has an effect
            // during the span. Switched on beforehand, it shows until frame 119, is hidden from
            // 120 to 239 and shows again from 240.
            SceneObject.GetComponent<ScreenOverlay>()!.Enabled = _on != showcase;
        }
    }

    /// <summary>
    /// Places its object on a circle of radius 3.5 around the campfire. The position is worked out
    /// from the clock and not added up, so the path does not depend on the frame rate.
    /// </summary>
    private sealed class Circler : Component
    {
        protected override void Update()
        {
            // At 1.3 radians a second a lap takes about 4.8 s. The height uses twice the angle, so
            // it swings between 1.2 and 2 twice in each lap.
            var t = Time.CurrentTime * 1.3f;
            Transform.Position = new Vector3(MathF.Cos(t) * 3.5f, 1.6f + MathF.Sin(t * 2f) * 0.4f, 4f + MathF.Sin(t) * 3.5f);
        }
    }

    /// <summary>Circles the camp and switches quality tiers from the keyboard.</summary>
    private sealed class DemoOrbit : Component
    {
        /// <summary>
        /// Each pair joins a key to the level given to QualityTier.ForLevel. Update loops over the
        /// pairs, so another tier needs only another pair.
        /// </summary>
        private static readonly (Key Key, int Level)[] Tiers =
            [(Key.D1, -1), (Key.D2, 0), (Key.D3, 2), (Key.D4, 3), (Key.D5, 4), (Key.D6, 1)];

        /// <summary>
        /// Orbit angle in degrees. The start at 200 puts the camera at about x -4.8, z -9.2, on the
        /// low-z side of the camp.
        /// </summary>
        private float _angle = 200f;
        private bool _paused;

        protected override void Update()
        {
            foreach (var (key, level) in Tiers)
                if (Input.GetKeyDown(key))
                    QualitySettings.ApplyTier(QualityTier.ForLevel(level));
            if (Input.GetKeyDown(Key.Space))
                _paused = !_paused;
            // Six degrees a second make a full turn in 60 s. A pause stops only the angle; the
            // pose below is still written every frame.
            if (!_paused)
                _angle += Time.DeltaTime * 6f;
            var a = _angle * MathF.PI / 180f;
            var focus = new Vector3(0, 1.2f, 4f);
            // The offset of 14 sideways and 5.5 up holds the camera about 15 units from the focus
            // at every angle.
            Transform.Position = focus + new Vector3(MathF.Sin(a) * 14f, 5.5f, MathF.Cos(a) * 14f);
            // Aiming comes after the move, because the direction depends on the new position.
            Transform.LookAt(focus);
        }
    }
}
