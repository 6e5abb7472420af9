/*
 * Turns a level's scene name into a cached sprite, and separately into a display name and a ground
 * colour. Callers take the component from Studio, which keeps it in the engine's
 * LevelPreviewRegistry, and then call Get. Get builds a model from primitives, asks its camera for
 * one render and returns the sprite straight away, while the model waits in m_pSitting until
 * Update sees that its texture has been served. SkyColor and BuildModel each match the exact scene
 * name and have a default, so a new level without its own cases gets the plain sky and the conifer
 * forest.
 */
using System.Numerics;
using System.Text;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.LobbyPanels;

/// <summary>
/// Paints the level select's picture of each level once: a small model of the level in its own ground and
/// landmarks (the arena's ring wall, the winter pines and cabin, the far east's pagoda and blossom, the
/// forest's conifers) is set up in a studio far below the field on a layer no other camera draws, and a
/// disabled camera renders it from above at an angle into a texture. The model leaves once its picture is
/// painted; a window-less run has the sprites without pictures.
/// </summary>
public sealed class LevelPreviews : Component
{
    /// <summary>
    /// Must match the bit in the camera's culling mask; SetLayer puts the whole model on it.
    /// </summary>
    public const int StudioLayer = 29;
    public const int Width = 640;
    public const int Height = 360;

    private static readonly Vector3 StudioPosition = new(0f, -6000f, 0f);

    /// <summary>
    /// Keyed by exact scene name. Entries are never removed, so the count also serves as the number
    /// of the next free studio spot.
    /// </summary>
    private readonly Dictionary<string, Sprite> m_pPictures = new(StringComparer.Ordinal);
    /// <summary>
    /// Models whose picture is still pending; Get adds them and Update takes them out.
    /// </summary>
    private readonly List<(SceneObject Model, RenderTexture Texture, int Frame)> m_pSitting = new();

    /// <summary>The studio of the running engine, made on first use; it survives scene changes, so every
    /// level is painted once per run.</summary>
    public static LevelPreviews Studio
    {
        // A destroyed studio is replaced by a new one with an empty picture cache, so its levels
        // are painted again on request.
        get
        {
            var engine = Engine.Current;
            var registry = engine.GetSystem<LevelPreviewRegistry>();
            if (registry.Studio != null && !registry.Studio.IsDestroyed) return registry.Studio;
            var go = new SceneObject(nameof(LevelPreviews));
            go.MarkPersistent();
            registry.Studio = go.AddComponent<LevelPreviews>();
            return registry.Studio;
        }
    }

    /// <summary>The picture of a level, painted on the first request.</summary>
    public Sprite Get(string level)
    {
        if (m_pPictures.TryGetValue(level, out var picture)) return picture;
        // Each new level stands 200 units further along X, the third at X = 400. Models reach
        // about 45 units to either side, so one still waiting to be removed stays out of its
        // neighbour's picture.
        var spot = StudioPosition + new Vector3(m_pPictures.Count * 200f, 0f, 0f);
        var model = new SceneObject("Preview " + level);
        model.Transform.SetParent(Transform, false);
        model.Transform.Position = spot;
        BuildModel(model.Transform, level);
        var texture = new RenderTexture(Width, Height);
        var eye = new SceneObject("PreviewCamera");
        // Hung under the model so that the camera belongs to it and needs no separate entry in
        // m_pSitting.
        eye.Transform.SetParent(model.Transform, false);
        // 34 up and 40 back, aimed 2 units beyond the centre, gives a downward tilt of about 39
        // degrees (34 over 42).
        eye.Transform.Position = spot + new Vector3(0f, 34f, -40f);
        eye.Transform.LookAt(spot + new Vector3(0f, 0f, 2f), Vector3.UnitY);
        var camera = eye.AddComponent<Camera>();
        camera.Enabled = false;
        camera.CullingMask = 1 << StudioLayer;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = SkyColor(level);
        camera.FieldOfView = 50f;
        camera.FarClip = 200f;
        camera.PostProcessing = false;
        // Has to follow BuildModel and come before Render: a part added later would keep its own
        // layer and be missing from the picture.
        SetLayer(model.Transform, StudioLayer);
        camera.TargetTexture = texture;
        camera.Render();
        // The model is kept rather than destroyed here, because the render may not have been
        // carried out when Render returns.
        m_pSitting.Add((model, texture, Time.FrameCount));
        picture = new Sprite(texture, null, level);
        m_pPictures[level] = picture;
        return picture;
    }

    protected override void Update()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = m_pSitting.Count - 1; i >= 0; i--)
        {
            var (model, texture, _) = m_pSitting[i];
            if (texture.Served > 0)
            {
                model.Destroy();
                m_pSitting.RemoveAt(i);
            }
        }
    }

    /// <summary>The name a level is shown with: the scene data's display name, or else its scene name in
    /// words without the number.</summary>
    public static string DisplayName(string sceneName)
    {
        var names = SceneDataManager.Instance?.m_pSceneNameDict;
        if (names != null && names.TryGetValue(sceneName, out var shown) && !string.IsNullOrEmpty(shown)) return shown;
        // Cuts at the last underscore only, and not when it is the first character, so the word is
        // never empty for a name such as "_61".
        int cut = sceneName.LastIndexOf('_');
        var word = cut > 0 ? sceneName[..cut] : sceneName;
        var sb = new StringBuilder();
        for (int i = 0; i < word.Length; i++)
        {
            // A space goes in only where a capital follows a non-capital: "AsianFarEast_62"
            // becomes "Asian Far East", while a run of capitals stays together.
            if (i > 0 && char.IsUpper(word[i]) && !char.IsUpper(word[i - 1])) sb.Append(' ');
            sb.Append(word[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The level scene's own ground colour as a plain vector, with alpha dropped.
    /// </summary>
    public static Vector3 GroundColor(string level)
    {
        var c = LevelScene.GroundColor(level);
        return new Vector3(c.R, c.G, c.B);
    }

    private static Color SkyColor(string level) => level switch
    {
        "WinterEnvironment_61" => new Color(0.62f, 0.7f, 0.8f),
        "AsianFarEast_62" => new Color(0.75f, 0.62f, 0.55f),
        "ConiferousForest_63" => new Color(0.4f, 0.5f, 0.48f),
        _ => new Color(0.55f, 0.66f, 0.82f),
    };

    private static void BuildModel(Transform root, string level)
    {
        var ground = LevelScene.GroundColor(level);
        Part(root, "Ground", Primitives.Plane, Vector3.Zero, Vector3.Zero, new Vector3(90f, 1f, 70f), ground);
        // Seeded from the name, so a level gets the same layout each time: "WinterEnvironment_61"
        // gives 20 * 31 + 87 = 707. The name must not be empty, since its first character is read.
        // Adding or reordering draws below moves the scenery that follows.
        var random = SeededRandom.Create(level.Length * 31 + level[0]);
        switch (level)
        {
            case "ColossalGladiatorArena_60":
                var wall = new Color(0.7f, 0.62f, 0.5f);
                for (int i = 0; i < 28; i++)
                {
                    float a = i * MathF.Tau / 28f;
                    var at = new Vector3(MathF.Cos(a) * 18f, 2.5f, MathF.Sin(a) * 18f);
                    // The yaw turns each box's long side along the ring: at a = 0 the box stands
                    // at X = 18 and is turned 90 degrees. Neighbours are about 4.04 apart (113.1 /
                    // 28), so a width of 4.4 overlaps and leaves no gaps. Odd boxes are one unit
                    // taller, which makes the battlements.
                    Part(root, "Wall", Primitives.Box, at, new Vector3(0f, -a * MathX.Rad2Deg + 90f, 0f), new Vector3(4.4f, 5f + (i % 2), 1.4f), wall);
                }
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6f;
                    Part(root, "Column", Primitives.CylinderWith(10), new Vector3(MathF.Cos(a) * 8f, 2f, MathF.Sin(a) * 8f), Vector3.Zero, new Vector3(1.2f, 4f, 1.2f), new Color(0.85f, 0.82f, 0.74f));
                }
                Part(root, "Gate", Primitives.Box, new Vector3(0f, 3.5f, 18.5f), Vector3.Zero, new Vector3(6f, 7f, 2f), new Color(0.5f, 0.42f, 0.32f));
                break;
            case "WinterEnvironment_61":
                for (int i = 0; i < 40; i++)
                    Pine(root, new Vector3(-40f + (float)random.NextDouble() * 80f, 0f, -10f + (float)random.NextDouble() * 40f), 4f + (float)random.NextDouble() * 4f, new Color(0.2f, 0.35f, 0.3f), true);
                Part(root, "Cabin", Primitives.Box, new Vector3(-4f, 1.5f, -2f), new Vector3(0f, 20f, 0f), new Vector3(6f, 3f, 4.5f), new Color(0.45f, 0.3f, 0.2f));
                Part(root, "Roof", Primitives.Box, new Vector3(-4f, 3.3f, -2f), new Vector3(0f, 20f, 0f), new Vector3(6.8f, 0.6f, 5.2f), new Color(0.95f, 0.96f, 0.98f));
                Part(root, "Lake", Primitives.CylinderWith(16), new Vector3(8f, 0.05f, -6f), Vector3.Zero, new Vector3(12f, 0.1f, 8f), new Color(0.55f, 0.72f, 0.9f));
                break;
            case "AsianFarEast_62":
                var red = new Color(0.72f, 0.16f, 0.12f);
                for (int storey = 0; storey < 4; storey++)
                {
                    float y = storey * 3f;
                    // Storeys narrow upwards: 7, 5.8, 4.6 and 3.4 wide, each with an eave 2.4
                    // wider.
                    float w = 7f - storey * 1.2f;
                    Part(root, "Storey", Primitives.Box, new Vector3(0f, y + 1.2f, 4f), Vector3.Zero, new Vector3(w, 2.4f, w), new Color(0.85f, 0.78f, 0.62f));
                    Part(root, "Eave", Primitives.Box, new Vector3(0f, y + 2.6f, 4f), Vector3.Zero, new Vector3(w + 2.4f, 0.5f, w + 2.4f), red);
                }
                Part(root, "Spire", Primitives.Cone, new Vector3(0f, 13.5f, 4f), Vector3.Zero, new Vector3(1.5f, 3f, 1.5f), red);
                for (int i = 0; i < 14; i++)
                {
                    var at = new Vector3(-30f + (float)random.NextDouble() * 60f, 0f, -10f + (float)random.NextDouble() * 30f);
                    // Keeps the ground around and behind the pagoda free of trees. Both draws are
                    // already made, so a skipped tree does not change the later ones; there may be
                    // fewer than 14.
                    if (MathF.Abs(at.X) < 8f && at.Z > -2f) continue;
                    Part(root, "Trunk", Primitives.Cylinder, at + new Vector3(0f, 1.2f, 0f), Vector3.Zero, new Vector3(0.5f, 2.4f, 0.5f), new Color(0.4f, 0.26f, 0.2f));
                    Part(root, "Blossom", Primitives.SphereWith(8, 5), at + new Vector3(0f, 3.4f, 0f), Vector3.Zero, new Vector3(4f, 3f, 4f), new Color(0.95f, 0.65f, 0.75f));
                }
                Part(root, "Bridge", Primitives.Box, new Vector3(0f, 0.4f, -8f), Vector3.Zero, new Vector3(3f, 0.4f, 10f), red);
                Part(root, "River", Primitives.Box, new Vector3(0f, 0.03f, -8f), Vector3.Zero, new Vector3(90f, 0.05f, 5f), new Color(0.35f, 0.55f, 0.7f));
                break;
            // Serves "ConiferousForest_63" and any name without a case above.
            default:
                for (int i = 0; i < 70; i++)
                    Pine(root, new Vector3(-42f + (float)random.NextDouble() * 84f, 0f, -14f + (float)random.NextDouble() * 44f), 6f + (float)random.NextDouble() * 6f, new Color(0.13f, 0.3f, 0.18f), false);
                Part(root, "Clearing", Primitives.CylinderWith(16), new Vector3(0f, 0.04f, 0f), Vector3.Zero, new Vector3(16f, 0.08f, 12f), new Color(0.45f, 0.55f, 0.3f));
                Part(root, "LogCabin", Primitives.Box, new Vector3(2f, 1.4f, 2f), new Vector3(0f, -15f, 0f), new Vector3(5f, 2.8f, 4f), new Color(0.42f, 0.28f, 0.16f));
                break;
        }
    }

    /// <summary>
    /// All sizes scale with height, measured from the foot at the given point; for a height of 10
    /// the trunk is 3 tall and the crown is centred at 5.5. The snow cone is half the crown's width
    /// and sits higher, so it caps the tip.
    /// </summary>
    private static void Pine(Transform root, Vector3 at, float height, Color crown, bool snow)
    {
        Part(root, "Trunk", Primitives.Cylinder, at + new Vector3(0f, height * 0.15f, 0f), Vector3.Zero, new Vector3(0.5f, height * 0.3f, 0.5f), new Color(0.36f, 0.25f, 0.16f));
        Part(root, "Crown", Primitives.Cone, at + new Vector3(0f, height * 0.55f, 0f), Vector3.Zero, new Vector3(height * 0.4f, height * 0.75f, height * 0.4f), crown);
        if (snow) Part(root, "Snow", Primitives.Cone, at + new Vector3(0f, height * 0.8f, 0f), Vector3.Zero, new Vector3(height * 0.2f, height * 0.3f, height * 0.2f), new Color(0.95f, 0.96f, 0.98f));
    }

    /// <summary>
    /// Position, rotation in degrees and scale are relative to the parent, so a model can be laid
    /// out around its own origin wherever its spot in the studio is.
    /// </summary>
    private static void Part(Transform parent, string name, Mesh mesh, Vector3 local, Vector3 euler, Vector3 scale, Color color)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalRotation = MathX.Euler(euler.X, euler.Y, euler.Z);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.CastShadows = false;
    }

    /// <summary>
    /// Recurses through all descendants, the preview camera included, because each object carries
    /// its own layer.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}

/// <summary>Keeps the level picture studio of one engine.</summary>
public sealed class LevelPreviewRegistry : EngineSystem
{
    /// <summary>
    /// Null until the first use of LevelPreviews.Studio, which may also replace a destroyed one.
    /// </summary>
    public LevelPreviews? Studio { get; set; }
}
