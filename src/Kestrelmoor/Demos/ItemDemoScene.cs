/*
 * Sets out a static showcase of item models in one pass when the scene is built; no component here
 * updates anything afterwards. Build first makes sure the item tables are loaded, then places
 * light, ground, racks, the row of grades, treasure box, ladder and camera. The list from
 * ItemModels.Families drives both the racks and, through IconStrip, the icons, so a rack position
 * and an icon with the same index show the same family.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Demos;

/// <summary>
/// A lit yard that shows the item kit: every model family on a rack (held items upright, worn pieces on
/// posts), the seven grades of one weapon side by side, a treasure box, a ladder, and along the bottom of
/// the screen the painted icons of the families.
/// </summary>
public static class ItemDemoScene
{
    public const string Name = "ItemDemo";
    public const int BuildIndex = 93;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        // Tables that another scene has already filled are kept; only a null or empty item table
        // triggers the three Init calls.
        if (StaticInfo.Instance.m_pItemInitialData == null || StaticInfo.Instance.m_pItemInitialData.Count == 0)
        {
            LanguageManager.Instance.Init();
            StaticInfo.Instance.Init();
            ItemTable.Instance.Init();
        }

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        // The collider is 1 thick and centred at -0.5, so its top lies at y 0, level with the
        // separate visible plane.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var plane = new SceneObject("GroundPlane");
        plane.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        var planeRenderer = plane.AddComponent<MeshRenderer>();
        planeRenderer.Mesh = Primitives.Plane;
        planeRenderer.Color = new Color(0.46f, 0.58f, 0.36f);

        // Every family in its White grade: held items upright on a rack, worn pieces on posts.
        var families = ItemModels.Families;
        for (int i = 0; i < families.Length; i++)
        {
            var type = families[i];
            var asset = ItemModels.Build(type, EGrade.White)!;
            // Twelve columns to a row: index 14 gives row 1 and column 2, so x is -2.8 and z is
            // 2.3.
            int row = i / 12, col = i % 12;
            var at = new Vector3(-4.4f + col * 0.8f, 0f, 1.2f + row * 1.1f);
            bool upright = asset.Carry is EItemCarry.RightHand or EItemCarry.LeftHand;
            float lift = upright ? 0.5f : 0.6f;
            var post = new SceneObject("Post" + type);
            // The post is lift - 0.1 high and its centre sits at half that height, which keeps its
            // foot on the ground.
            post.Transform.Position = at + new Vector3(0f, (lift - 0.1f) * 0.5f, 0f);
            post.Transform.LocalScale = new Vector3(0.08f, lift - 0.1f, 0.08f);
            var pr = post.AddComponent<MeshRenderer>();
            pr.Mesh = Primitives.Cylinder;
            pr.Color = new Color(0.36f, 0.28f, 0.2f);
            // Items with a collider taller than 1.2 are shown at 0.6 of their size so they fit the
            // rack.
            float shrink = asset.ColliderSize.Y > 1.2f ? 0.6f : 1f;
            // The collider centre is scaled by shrink as well, so it ends up at lift + 0.2
            // whatever the model's own origin. With lift 0.5, a centre at 0.7 and shrink 0.6, the
            // root goes to 0.28 and the centre to 0.7.
            var shown = asset.Model.Instantiate(at + new Vector3(0f, lift - asset.ColliderCenter.Y * shrink + 0.2f, 0f), MathX.Euler(0f, 200f, 0f));
            shown.Transform.LocalScale = new Vector3(shrink);
        }

        // The grades of one weapon, Gray to Yellow.
        for (int g = 1; g <= 7; g++)
        {
            var asset = ItemModels.Build(EItemType.CaptainAxe, (EGrade)g)!;
            // The seven pieces are spaced 0.8 apart from x -2.4 to 2.4, which centres the row on
            // the yard.
            asset.Model.Instantiate(new Vector3(-2.4f + (g - 1) * 0.8f, 0.05f, -0.6f), MathX.Euler(0f, 90f, 80f));
        }

        var box = new SceneObject("TreasureBox");
        box.Transform.SetPositionAndRotation(new Vector3(3.6f, 0f, -0.2f), MathX.Euler(0f, -30f, 0f));
        ItemRigs.BuildTreasureBox(box);
        ItemRigs.BuildLadder(new Vector3(-4.2f, 0f, -0.4f), MathX.Euler(-12f, 20f, 0f), 3f);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 120f;
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0f, 3.4f, -5.6f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 1.6f), Vector3.UnitY);

        IconStrip(families);
    }

    private static void IconStrip(EItemType[] families)
    {
        var canvas = UiFactory.Canvas("Icons", 5, new Vector2(1280f, 720f));
        var strip = UiFactory.Object(canvas.RectTransform, "Strip")
            .Place(new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(1240f, 72f));
        UiFactory.Image(strip, "Back", new Vector4(0f, 0f, 0f, 0.45f)).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240f, 72f));
        var studio = ItemIcons.Studio;
        for (int i = 0; i < families.Length; i++)
        {
            var icon = UiFactory.Image(strip, "Icon" + families[i], new Vector4(1f, 1f, 1f, 1f));
            // Icons of 34 stand 35.5 apart. The 35th would get an offset of 1231 on a strip 1240
            // wide, so a longer family list needs a smaller step.
            icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f + i * 35.5f, 0f), new Vector2(34f, 34f));
            icon.Sprite = studio.Get(families[i]);
        }
    }
}
