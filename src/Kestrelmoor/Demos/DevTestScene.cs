using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Demos;

/// <summary>
/// The developer test scripts on a small yard, apart from the game's scenes: a trigger volume with the
/// collision logger (a ball falls through it; a static post stands in it), a composite figure combined
/// into one mesh with its colour atlas, a recoil rig that kicks while the left mouse button is held, the
/// ray-cast comparison at the origin and a cube drifting through the parallel transform job.
/// </summary>
public static class DevTestScene
{
    public const string Name = "DevTestScripts";
    public const int BuildIndex = 141;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -40f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), new Color(0.47f, 0.6f, 0.34f), false);

        // The collision logger: a trigger volume, a static post standing in it, and a ball dropped through it.
        var volume = new SceneObject("TestScript") { Layer = PhysicsLayers.Default };
        volume.Transform.Position = new Vector3(-3f, 1f, 3f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f, 2f, 2f);
        trigger.IsTrigger = true;
        var logger = volume.AddComponent<TestScript>();
        logger.m_pCollider = trigger;
        Box("StaticPost", new Vector3(-3f, 0.5f, 3f), new Vector3(0.3f, 1f, 0.3f), new Color(0.6f, 0.5f, 0.4f), false);
        var ball = Box("FallingBall", new Vector3(-3f, 4f, 3f), new Vector3(0.4f, 0.4f, 0.4f), new Color(0.9f, 0.3f, 0.2f), true);
        ball.AddComponent<Rigidbody>().Mass = 1f;

        // The combiner: a figure of five parts, merged before its first frame.
        var figure = new SceneObject("CombinedFigure");
        figure.Transform.Position = new Vector3(0f, 0f, 3f);
        var parts = new List<MeshRenderer>
        {
            Part(figure, "Body", new Vector3(0f, 1.1f, 0f), new Vector3(0.6f, 0.8f, 0.35f), new Color(0.25f, 0.4f, 0.8f)),
            Part(figure, "Head", new Vector3(0f, 1.75f, 0f), new Vector3(0.35f, 0.35f, 0.35f), new Color(0.95f, 0.8f, 0.65f)),
            Part(figure, "LeftLeg", new Vector3(-0.15f, 0.35f, 0f), new Vector3(0.2f, 0.7f, 0.2f), new Color(0.3f, 0.3f, 0.3f)),
            Part(figure, "RightLeg", new Vector3(0.15f, 0.35f, 0f), new Vector3(0.2f, 0.7f, 0.2f), new Color(0.3f, 0.3f, 0.3f)),
            Part(figure, "Hat", new Vector3(0f, 2.02f, 0f), new Vector3(0.45f, 0.12f, 0.45f), new Color(0.8f, 0.2f, 0.2f)),
        };
        var combiner = figure.AddComponent<TestCombineSkin>();
        combiner.m_pSkeleton = figure;
        combiner.m_pSkinnedMeshRendererArray = parts.ToArray();

        // The recoil rig: a gun whose barrel kicks back and up on each shot.
        var rig = new SceneObject("RecoilRig");
        rig.Transform.Position = new Vector3(3f, 1.2f, 3f);
        var rotation = new SceneObject("RecoilRotation");
        rotation.Transform.SetParent(rig.Transform, false);
        var position = new SceneObject("RecoilPosition");
        position.Transform.SetParent(rotation.Transform, false);
        var gun = Part(position, "Gun", new Vector3(0f, 0f, 0.3f), new Vector3(0.12f, 0.16f, 0.8f), new Color(0.2f, 0.2f, 0.22f));
        gun.SceneObject.GetComponent<BoxCollider>()?.DestroyImmediate();
        var recoil = rig.AddComponent<New_Weapon_Recoil_Script>();
        recoil.RecoilRotationTranform = rotation.Transform;
        recoil.RecoilPositionTranform = position.Transform;
        rig.AddComponent<WepaonRecoilTest>().m_pNew_Weapon_Recoil_Script = recoil;

        // The ray-cast comparison from the origin towards a wall 2 m ahead, and the drifting cube.
        Box("RayWall", new Vector3(0f, 0.2f, 1.5f), new Vector3(1.2f, 1.2f, 0.2f), new Color(0.7f, 0.66f, 0.56f), false);
        new SceneObject(nameof(RaycasExample)).AddComponent<RaycasExample>();
        var drifter = Box("TransformJobCube", new Vector3(-1.5f, 0.3f, 0f), new Vector3(0.3f, 0.3f, 0.3f), new Color(0.9f, 0.8f, 0.2f), true);
        drifter.GetComponent<BoxCollider>()?.DestroyImmediate();
        drifter.AddComponent<TransformJobSystemDemo>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 200f;
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0f, 4f, -6f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 2.5f), Vector3.UnitY);
        cameraObject.AddComponent<AudioListener>();
    }

    private static SceneObject Box(string name, Vector3 center, Vector3 size, Color colour, bool small)
    {
        var go = new SceneObject(name);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = small ? Primitives.Sphere : Primitives.Box;
        r.Color = colour;
        if (small) go.AddComponent<SphereCollider>().Radius = 0.5f;
        else go.AddComponent<BoxCollider>();
        return go;
    }

    private static MeshRenderer Part(SceneObject parent, string name, Vector3 at, Vector3 size, Color colour)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = colour;
        return r;
    }
}
