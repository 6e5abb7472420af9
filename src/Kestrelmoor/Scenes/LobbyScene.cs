/*
 * Builds the lobby in code: the shared UI root, a camp made of coloured primitives, the spot and
 * camera that frame the hero, and the Lobby component with its interface. Build runs the steps in
 * order and finishes with LobbyUi.Build, because that call needs both the UI root from the first
 * step and a Lobby whose trial offer and character list are filled. BuildCamp sends its scenery
 * through Part, directly or by way of Banner, Tent and Pine, which turn one ground point into
 * several pieces. Sizes are full extents around a centre, so a piece of height h rests on the
 * ground when its y is h / 2.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Scenes;

/// <summary>
/// The lobby scene: a hillside camp at dusk in the model kit's style (tents, a camp fire, banners, a
/// fence, crates and pines) with a wooden stand where the selected hero is shown, and the lobby's UI.
/// </summary>
public static class LobbyScene
{
    /// <summary>Where the hero stands, facing the camera.</summary>
    public static readonly Vector3 HeroSpot = new(0f, 0.3f, 0f);
    /// <summary>
    /// The camera stands on the negative z side and looks towards positive z, so larger z values in
    /// the camp are further behind the hero.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.75f, -4.6f);
    /// <summary>
    /// Aims 0.85 above HeroSpot, at the body and not the feet. The view drops 0.6 over 4.6 units, a
    /// tilt of about 7 degrees. Raising HeroSpot without raising this moves the hero up in the
    /// picture.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(0f, 1.15f, 0f);

    /// <summary>The hero offered by the trial-character advert and the item it brings.</summary>
    public const ECharacterType TrialCharacter = ECharacterType.Demon;
    /// <summary>
    /// ADManager also reads this constant when a new-item advert is rewarded during a match, so a
    /// change here alters that reward as well as the lobby's offer.
    /// </summary>
    public const EItemType TrialItem = EItemType.DemonSword;

    public static void Build(Scene scene)
    {
        var uiRoot = SceneUi.Add();
        BuildCamp();
        var spot = new SceneObject("HeroSpot");
        spot.Transform.Position = HeroSpot;
        // The half turn points the hero at the camera on the negative z side; without it the lobby
        // would show the hero's back.
        spot.Transform.Rotation = MathX.Euler(0f, 180f, 0f);

        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = CameraPosition;
        eye.Transform.LookAt(CameraTarget, Vector3.UnitY);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        // Lies well beyond the fog's end at 160, so distant scenery reaches full fog before the
        // clip plane could cut it off.
        camera.FarClip = 300f;
        camera.BackgroundColor = new Color(0.36f, 0.45f, 0.62f);
        eye.AddComponent<AudioListener>();

        var lobby = new SceneObject(nameof(Lobby)).AddComponent<Lobby>();
        lobby.m_eTrialCharacterType = TrialCharacter;
        lobby.m_eTrialItemType = TrialItem;
        // The entry keeps the spot's Transform itself, so the place and facing set above travel
        // with it. The list must be filled before LobbyUi.Build receives the lobby.
        lobby.m_pLobbyCharacterList.Add(new LobbyCharacter { m_eCharacterType = StaticInfo.m_eDefaultCharacterType, m_pTransfrom = spot.Transform });
        // The UI root must carry a RectTransform: the ! has no effect at run time, so a missing
        // one would be passed on as null.
        LobbyUi.Build(lobby, uiRoot.SceneObject.GetComponent<RectTransform>()!);
    }

    private static void BuildCamp()
    {
        var rs = Engine.Current.GetSystem<RenderSystem>();
        // Fog belongs to the engine's render system and not to an object of this scene. From the
        // camera the yard lies nearer than 45, while the hills, centred about 70 and 81 away, fall
        // inside the fog range.
        rs.Settings.FogStart = 45f;
        rs.Settings.FogEnd = 160f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(38f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.88f, 0.72f);

        var root = new SceneObject("Camp").Transform;
        var grass = new Color(0.38f, 0.52f, 0.3f);
        var earth = new Color(0.52f, 0.42f, 0.3f);
        var wood = new Color(0.5f, 0.34f, 0.2f);
        var darkWood = new Color(0.35f, 0.23f, 0.14f);
        var canvas = new Color(0.86f, 0.8f, 0.66f);
        var stone = new Color(0.55f, 0.55f, 0.58f);

        Part(root, "Ground", Primitives.Plane, new Vector3(0f, 0f, 20f), Vector3.Zero, new Vector3(140f, 1f, 140f), grass, GameLayers.Ground);
        // The slab spans y 0 to 0.01, which lifts its top just clear of the ground plane; at equal
        // height the two surfaces would flicker.
        Part(root, "Yard", Primitives.Box, new Vector3(0f, 0.005f, 3f), Vector3.Zero, new Vector3(14f, 0.01f, 11f), earth);

        // The hero's stand: a round wooden platform with a step and two banner poles.
        Part(root, "Stand", Primitives.CylinderWith(16), new Vector3(0f, 0.15f, 0f), Vector3.Zero, new Vector3(2.4f, 0.3f, 2.4f), wood);
        // Covers y 0.30 to 0.32, on top of the stand that ends at 0.30, the height of HeroSpot.
        // Change the three together.
        Part(root, "StandRim", Primitives.CylinderWith(16), new Vector3(0f, 0.31f, 0f), Vector3.Zero, new Vector3(2.1f, 0.02f, 2.1f), new Color(0.62f, 0.45f, 0.27f));
        Banner(root, new Vector3(-1.6f, 0f, 0.6f), new Color(0.72f, 0.16f, 0.14f));
        Banner(root, new Vector3(1.6f, 0f, 0.6f), new Color(0.2f, 0.32f, 0.7f));

        // Tents around the yard.
        Tent(root, new Vector3(-5.2f, 0f, 4.5f), 25f, canvas);
        Tent(root, new Vector3(5.4f, 0f, 5.2f), -30f, new Color(0.74f, 0.62f, 0.46f));
        Tent(root, new Vector3(-1.5f, 0f, 9f), 5f, canvas);

        // The camp fire behind the stand.
        var fire = new Vector3(2.6f, 0f, 2.6f);
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees close the ring at radius 0.55: i = 0 puts a stone at x
            // 3.15, z 2.6, and i = 2 at x 2.6, z 3.15.
            float a = i * MathF.PI / 4f;
            Part(root, "FireStone", Primitives.SphereWith(6, 4), fire + new Vector3(MathF.Cos(a) * 0.55f, 0.08f, MathF.Sin(a) * 0.55f), Vector3.Zero, new Vector3(0.28f, 0.18f, 0.24f), stone);
        }
        // Cylinders stand upright, so 90 degrees about z lays this log along x; the next one turns
        // about x to lie along z and cross it.
        Part(root, "Log", Primitives.Cylinder, fire + new Vector3(0f, 0.12f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0.16f, 1.0f, 0.16f), darkWood);
        Part(root, "Log", Primitives.Cylinder, fire + new Vector3(0f, 0.12f, 0f), new Vector3(90f, 0f, 0f), new Vector3(0.16f, 1.0f, 0.16f), darkWood);
        Part(root, "Flame", Primitives.Cone, fire + new Vector3(0f, 0.42f, 0f), Vector3.Zero, new Vector3(0.45f, 0.6f, 0.45f), new Color(1f, 0.55f, 0.12f));
        Part(root, "FlameCore", Primitives.Cone, fire + new Vector3(0f, 0.36f, 0f), Vector3.Zero, new Vector3(0.25f, 0.42f, 0.25f), new Color(1f, 0.88f, 0.35f));

        // Crates and barrels by the tents.
        Part(root, "Crate", Primitives.Box, new Vector3(-2.8f, 0.35f, 2.2f), new Vector3(0f, 20f, 0f), new Vector3(0.7f, 0.7f, 0.7f), wood);
        // Rests on the larger crate: that one's top is at 0.7, and 0.95 less half of 0.5 is also
        // 0.7.
        Part(root, "Crate", Primitives.Box, new Vector3(-2.6f, 0.95f, 2.3f), new Vector3(0f, 50f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.6f, 0.43f, 0.25f));
        Part(root, "Barrel", Primitives.CylinderWith(12), new Vector3(-3.6f, 0.45f, 2.9f), Vector3.Zero, new Vector3(0.55f, 0.9f, 0.55f), darkWood);
        Part(root, "Barrel", Primitives.CylinderWith(12), new Vector3(3.9f, 0.45f, 1.4f), Vector3.Zero, new Vector3(0.55f, 0.9f, 0.55f), darkWood);
        Part(root, "WeaponRack", Primitives.Box, new Vector3(3.6f, 0.8f, 3.9f), new Vector3(0f, -25f, 0f), new Vector3(1.6f, 0.1f, 0.1f), wood);

        // A fence of posts and rails round the back of the yard.
        for (int i = -6; i <= 6; i++)
        {
            // Thirteen posts run from x -8.4 to 8.4. The rails are 17 long and reach 8.5 each way,
            // so a new spacing or count needs a new rail length.
            float x = i * 1.4f;
            Part(root, "Post", Primitives.Cylinder, new Vector3(x, 0.55f, 12f), Vector3.Zero, new Vector3(0.14f, 1.1f, 0.14f), darkWood);
        }
        Part(root, "Rail", Primitives.Box, new Vector3(0f, 0.8f, 12f), Vector3.Zero, new Vector3(17f, 0.08f, 0.08f), wood);
        Part(root, "Rail", Primitives.Box, new Vector3(0f, 0.45f, 12f), Vector3.Zero, new Vector3(17f, 0.08f, 0.08f), wood);

        // Pines and hills behind the camp.
        var random = SeededRandom.Create(7);
        for (int i = 0; i < 26; i++)
        {
            // The jitter stays below 1.5 against a step of 2.4, so neighbours remain at least 0.9
            // apart in x. With z from 14 they stand behind the fence at 12.
            float x = -30f + i * 2.4f + (float)random.NextDouble() * 1.5f;
            float z = 14f + (float)random.NextDouble() * 12f;
            float h = 3f + (float)random.NextDouble() * 3f;
            Pine(root, new Vector3(x, 0f, z), h);
        }
        for (int i = 0; i < 8; i++)
        {
            // Two rows flank the camp, moving outwards and back. For i = 4 the left pine is at x
            // -20, z 8.4, height 4.5, and the right one at x 20, z 9, height 3.2.
            float x = -10f - i * 2.5f;
            Pine(root, new Vector3(x, 0f, 2f + i * 1.6f), 3.5f + (i % 3));
            Pine(root, new Vector3(-x, 0f, 3f + i * 1.5f), 3.2f + (i % 2) * 1.5f);
        }
        // The centre is sunk below the ground so that only a low crest shows: -6 plus half of 22
        // gives 5, and the second hill, at -8 plus 13, also tops out at 5.
        Part(root, "Hill", Primitives.SphereWith(12, 6), new Vector3(-25f, -6f, 60f), Vector3.Zero, new Vector3(60f, 22f, 30f), new Color(0.33f, 0.45f, 0.33f));
        Part(root, "Hill", Primitives.SphereWith(12, 6), new Vector3(30f, -8f, 70f), Vector3.Zero, new Vector3(70f, 26f, 30f), new Color(0.3f, 0.42f, 0.34f));
    }

    /// <summary>
    /// Takes the foot of the pole as its point: the pole is centred at 1.3 and 2.6 tall, so it
    /// starts at the ground and the tip sits at its upper end.
    /// </summary>
    private static void Banner(Transform root, Vector3 at, Color cloth)
    {
        Part(root, "Pole", Primitives.Cylinder, at + new Vector3(0f, 1.3f, 0f), Vector3.Zero, new Vector3(0.08f, 2.6f, 0.08f), new Color(0.35f, 0.23f, 0.14f));
        Part(root, "Cloth", Primitives.Box, at + new Vector3(0f, 2.0f, -0.02f), Vector3.Zero, new Vector3(0.55f, 0.9f, 0.03f), cloth);
        Part(root, "Tip", Primitives.Sphere, at + new Vector3(0f, 2.65f, 0f), Vector3.Zero, new Vector3(0.14f, 0.14f, 0.14f), new Color(0.95f, 0.75f, 0.25f));
    }

    /// <summary>A ridge tent: two ramps back to back, the ridge along the tent's length, and a dark door.</summary>
    private static void Tent(Transform root, Vector3 at, float yaw, Color cloth)
    {
        var turn = MathX.Euler(0f, yaw, 0f);
        // The full size of one of the two sides, not half extents. Each is 1.3 deep and centred
        // 0.65 from the middle, so they meet at the ridge, 1.8 high.
        var half = new Vector3(3.0f, 1.8f, 1.3f);
        // Part takes absolute positions, so the offset is rotated by the tent's yaw here and the
        // same yaw is passed on for the piece; using only one of them would pull the tent apart.
        Part(root, "TentSide", Primitives.Wedge, at + Vector3.Transform(new Vector3(0f, 0.9f, -0.65f), turn), new Vector3(0f, yaw, 0f), half, cloth);
        Part(root, "TentSide", Primitives.Wedge, at + Vector3.Transform(new Vector3(0f, 0.9f, 0.65f), turn), new Vector3(0f, yaw + 180f, 0f), half, cloth);
        // The tent's end is at -1.5; a centre of -1.51 with thickness 0.04 leaves the door 0.03
        // proud of the cloth, so it stays visible.
        Part(root, "TentDoor", Primitives.Box, at + Vector3.Transform(new Vector3(-1.51f, 0.5f, 0f), turn), new Vector3(0f, yaw, 0f), new Vector3(0.04f, 1f, 0.7f), new Color(0.3f, 0.22f, 0.16f));
    }

    /// <summary>
    /// Scales with height except for the trunk's width. At height 4 the trunk reaches 1.2 and the
    /// crown, centred at 2.2 and 3 tall, starts near 0.7, so the two overlap without a gap.
    /// </summary>
    private static void Pine(Transform root, Vector3 at, float height)
    {
        Part(root, "Trunk", Primitives.Cylinder, at + new Vector3(0f, height * 0.15f, 0f), Vector3.Zero, new Vector3(0.25f, height * 0.3f, 0.25f), new Color(0.36f, 0.25f, 0.16f));
        Part(root, "Crown", Primitives.Cone, at + new Vector3(0f, height * 0.55f, 0f), Vector3.Zero, new Vector3(height * 0.45f, height * 0.75f, height * 0.45f), new Color(0.17f, 0.36f, 0.22f));
    }

    /// <summary>A coloured primitive of the camp.</summary>
    internal static SceneObject Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 euler, Vector3 scale, Color color, int layer = 0)
    {
        var go = new SceneObject(name) { Layer = layer };
        // Parented first, then placed. The camp root is never moved, turned or scaled, so the
        // coordinates given by callers are also scene coordinates.
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.Rotation = MathX.Euler(euler.X, euler.Y, euler.Z);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return go;
    }
}
