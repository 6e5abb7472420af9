/*
 * Sets up a field with rocks, a navigation mesh, a match, a camera and a HUD, then lets a director
 * component play a fixed script on it. The director spawns the rides and the player in Start and
 * moves through its steps in LateUpdate, each step ending on a time limit or, for the helicopter,
 * on landing. Entering and leaving go through the game's own calls, while the player is placed
 * beside each ride directly. Along the way it records distance, height, speed and whether each
 * exit was above ground, in public fields that other code can read.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Cameras;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Demos;

/// <summary>
/// A wide field with a tank, a helicopter and a horse: the player's Captain drives the tank forward and
/// round a bend (the empty tank is then damaged until it smokes and burns), flies the helicopter up and back
/// down in a circle, and rides the horse at a gallop, getting out of each on the ground. The HUD shows the
/// minimap with the player's marker.
/// </summary>
public static class VehicleFixtureScene
{
    public const string Name = "VehicleFixture";
    public const int BuildIndex = 95;
    /// <summary>
    /// Side of the square field in metres; the ground box, its navigation source and the minimap
    /// share it, so they stay in step.
    /// </summary>
    public const float FieldSize = 160f;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        // The registry is static, so entries from an earlier scene could otherwise linger into
        // this one.
        VehicleRegistry.Clear();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -40f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        // The navigation mesh is built from this list and not from the visible boxes, so each
        // solid is given twice with the same centre and size. A centre at -0.5 with a height of 1
        // puts the ground's top at y = 0.
        var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(FieldSize, 1f, FieldSize)) };
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(FieldSize, 1f, FieldSize), new Color(0.45f, 0.58f, 0.32f), GameLayers.Ground);
        // Pairs of centre and size; each centre's y is half the height, so the rocks stand on the
        // ground.
        var rocks = new[] { (new Vector3(20f, 1f, 30f), new Vector3(4f, 2f, 4f)), (new Vector3(-30f, 1.5f, -20f), new Vector3(6f, 3f, 3f)),
            (new Vector3(35f, 2f, -35f), new Vector3(3f, 4f, 8f)), (new Vector3(-15f, 1f, 40f), new Vector3(8f, 2f, 2f)) };
        foreach (var (c, s) in rocks)
        {
            Box("Rock", c, s, new Color(0.55f, 0.52f, 0.48f), GameLayers.Obstacle);
            sources.Add(NavBuildSource.Box(c, s, walkable: false));
        }
        // Built only after the rocks have been added, or paths would run through them.
        NavMesh.Data = NavMeshBuilder.Build(sources, new NavBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f, CellSize = 0.5f });

        var matchObject = new SceneObject("Match");
        // The match has to exist before the director's Start, which reads Match.Instance and
        // creates the horse through it.
        var match = matchObject.AddComponent<Match>();
        match.m_eMatchState = EMatchState.Start;
        match.m_ePlayerTeam = ETeam.TeamA;
        matchObject.AddComponent<VehicleFixtureDirector>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 400f;
        cameraObject.Transform.Position = new Vector3(0f, 6f, -12f);
        cameraObject.AddComponent<CameraBrain>();
        cameraObject.AddComponent<AudioListener>();
        var cameras = cameraObject.AddComponent<CameraManager>();
        cameras.m_fYMinLimit = -30f;
        cameras.m_fY = 12f;

        var controls = RoleControls.Create();
        // The lens effect and the minimap attach to the controls' canvas, so the controls have to
        // be created first.
        var hud = controls.m_pCanvas!.SceneObject.GetComponent<RectTransform>()!;
        LensEffect.Create(hud);
        MinimapCamera.Create(Vector3.Zero, FieldSize);
        MinimapUi.Create(hud, null);
    }

    private static void Box(string name, Vector3 center, Vector3 size, Color colour, int layer)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = colour;
        go.AddComponent<BoxCollider>();
    }
}

/// <summary>
/// The steps of the field: get in, drive or fly with the stick and the climb and descend buttons, get out.
/// The stick is given after the controls' own, so the script steers whatever the keyboard says.
/// </summary>
public sealed class VehicleFixtureDirector : Component
{
    /// <summary>
    /// Listed in the order they are played; the two Walk steps are short pauses on foot between
    /// rides.
    /// </summary>
    public enum EStep { Start, Tank, Walk1, Helicopter, Walk2, Horse, Done }

    public Role? m_pPlayer;
    public Tank? m_pTank;
    public Helicopter? m_pHelicopter;
    public Horse? m_pHorse;
    public EStep m_eStep;
    public float m_fStepStart;
    /// <summary>Highest the helicopter flew, in metres above the ground.</summary>
    public float m_fHelicopterTop;
    /// <summary>Where the tank was when the player got in, and the farthest it got from there.</summary>
    public Vector3 m_vTankStart;
    public float m_fTankDistance;
    public float m_fHorseTopSpeed;
    /// <summary>
    /// Starts true and is cleared by any exit without ground close below the feet; nothing sets it
    /// back.
    /// </summary>
    public bool m_bLandedOnGround = true;

    /// <summary>
    /// Seconds of game time per step. The helicopter's two times add up to a limit of 6 seconds for
    /// the whole flight.
    /// </summary>
    public const float TankTime = 4f, FlyUpTime = 2.5f, FlyDownTime = 3.5f, HorseTime = 5f, WalkTime = 0.6f;

    protected override void Start()
    {
        var match = Match.Instance!;
        var templates = Engine.Current.Templates;
        m_pTank = Spawn<Tank>(templates, EVehicleType.Tank, new Vector3(4f, 0.2f, 4f), 0f);
        m_pHelicopter = Spawn<Helicopter>(templates, EVehicleType.Helicopter, new Vector3(-8f, 0.1f, 8f), 30f);
        // The horse is a character and not a vehicle, so the match creates it; a result of another
        // type becomes null and keeps the script from running.
        m_pHorse = match.CreateCharacter(GameUtility.NewUniqueId(), ECharacterType.Horse, ETeam.None, new Vector3(2f, 0f, -6f), MathX.Euler(0f, 90f, 0f)) as Horse;
        var template = templates.Load(AssetPathTool.GetCharacterTypePath(ECharacterType.Captain))!;
        m_pPlayer = template.Instantiate<Role>(Vector3.Zero, Quaternion.Identity)!;
        m_pPlayer.Init(StaticInfo.PlayerId, ECharacterType.Captain, ETeam.TeamA, new Vector3(1.5f, 0f, 2f), Quaternion.Identity, false, false, null, null);
        m_fStepStart = GameManager.m_fTime;
    }

    /// <summary>
    /// Returns null when the template is missing instead of throwing; LateUpdate then does nothing,
    /// and the run stays at Start.
    /// </summary>
    private static T? Spawn<T>(TemplateRegistry templates, EVehicleType type, Vector3 at, float yaw) where T : Vehicle
    {
        var vehicle = templates.Load(VehicleTemplates.PathOf(type))?.Instantiate<T>(at, MathX.Euler(0f, yaw, 0f));
        vehicle?.Init(GameUtility.NewUniqueId(), type);
        return vehicle;
    }

    private float Elapsed => GameManager.m_fTime - m_fStepStart;

    /// <summary>
    /// Restarts the step clock that Elapsed reads, so each case calls it last, after its work on
    /// the old step is done.
    /// </summary>
    private void Next(EStep step)
    {
        m_eStep = step;
        m_fStepStart = GameManager.m_fTime;
        var body = m_pPlayer?.m_pModel;
        Log.Info(TextFormatter.Format("Vehicle field: {0} at frame {1}, player at {2}", step.ToString(), Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            body == null ? "-" : body.Position.ToString()));
    }

    /// <summary>Gets in through the drivable's own rules (usable, nobody inside).</summary>
    private void Enter(IDrivable drivable)
    {
        var player = m_pPlayer!;
        // A refused entry is not retried: the step goes on and ends by its time all the same.
        if (drivable.IsUsable()) drivable.DriverEnter(player);
    }

    private void Exit()
    {
        var player = m_pPlayer!;
        // Expires the button's clock first, so that a press shortly after the last one is not held
        // back.
        player.m_pJClock.ForceExpire();
        player.OnTouchDownJ();
        var feet = (player.m_pModel ?? player.Transform).Position;
        // The ray starts half a metre above the feet, so that it does not begin inside the ground,
        // and runs 1.2 down. It thus finds ground up to 0.7 below the feet; a higher exit clears
        // the flag.
        if (!Physics.Raycast(feet + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 1.2f, StaticInfo.GroundLayerMask, TriggerRule.Ignore)) m_bLandedOnGround = false;
    }

    /// <summary>Walks the player to a spot beside the next ride.</summary>
    private void PlaceBeside(Unit target, Vector3 side)
    {
        var player = m_pPlayer!;
        var body = player.m_pModel ?? player.Transform;
        // The position is set in one jump. The cached position's frame mark is then reset so that
        // the old value is not reused, and the navigation agent is warped last, to the new place.
        body.Position = target.LocalPosCache + side;
        player.m_iLocalPosFrameCount = StaticInfo.InvalidId;
        player.WarpAgentToPosition();
    }

    protected override void LateUpdate()
    {
        var player = m_pPlayer;
        if (player == null || m_pTank == null || m_pHelicopter == null || m_pHorse == null) return;
        switch (m_eStep)
        {
            case EStep.Start:
                // Half a second for the spawned objects to settle before the first entry.
                if (Elapsed < 0.5f) break;
                PlaceBeside(m_pTank, new Vector3(-2.5f, 0f, 0f));
                Enter(m_pTank);
                m_vTankStart = m_pTank.LocalPosCache;
                Next(EStep.Tank);
                break;
            case EStep.Tank:
                // Straight ahead for the first 2 of the 4 seconds, then a diagonal stick for the
                // bend.
                player.OnLocomotion(Elapsed < TankTime * 0.5f ? new Vector2(0f, 1f) : new Vector2(0.7f, 0.7f));
                m_fTankDistance = MathF.Max(m_fTankDistance, Vector3.Distance(m_vTankStart, m_pTank.LocalPosCache));
                if (Elapsed < TankTime) break;
                // The stick is released and the tank stopped before the exit, so that it does not
                // roll on without its driver.
                player.OnLocomotion(Vector2.Zero);
                m_pTank.StopMove();
                Exit();
                // The empty tank takes a beating: smoke, then black smoke and fire.
                m_pTank.BeHit((m_pTank.m_pInitialData?.m_fHealth ?? 0f) * 0.85f);
                Next(EStep.Walk1);
                break;
            case EStep.Walk1:
                if (Elapsed < WalkTime) break;
                PlaceBeside(m_pHelicopter, new Vector3(2.5f, 0f, 0f));
                Enter(m_pHelicopter);
                Next(EStep.Helicopter);
                break;
            case EStep.Helicopter:
            {
                bool up = Elapsed < FlyUpTime;
                // Just one of the two buttons is held at a time: climb for the first 2.5 seconds,
                // descend after that.
                player.m_bPressD = up;
                player.m_bPressE = !up;
                // A constant sideways and forward stick, of length 1, bends the flight into a
                // circle.
                player.OnLocomotion(new Vector2(0.8f, 0.6f));
                float height = m_pHelicopter.LocalPosCache.Y;
                m_fHelicopterTop = MathF.Max(m_fHelicopterTop, height);
                // Height counts only on the way down, because the helicopter is just as low when
                // it takes off.
                bool landed = !up && height < 0.6f;
                // Ends at touchdown or after 6 seconds, whichever comes first.
                if (!landed && Elapsed < FlyUpTime + FlyDownTime) break;
                // Both buttons are released before the exit, so that they do not stay pressed once
                // the player is on foot.
                player.m_bPressD = player.m_bPressE = false;
                Exit();
                Next(EStep.Walk2);
                break;
            }
            case EStep.Walk2:
                if (Elapsed < WalkTime) break;
                // The offset is turned with the horse, so the player lands on the same flank
                // whichever way it faces; the vehicles use a fixed world offset.
                PlaceBeside(m_pHorse, Vector3.Transform(new Vector3(-1.2f, 0f, 0f), m_pHorse.LocalQuaternionCache));
                Enter(m_pHorse);
                Next(EStep.Horse);
                break;
            case EStep.Horse:
                // A straight gallop for 3 seconds, then a hard turn for the remaining 2.
                player.OnLocomotion(Elapsed < HorseTime * 0.6f ? new Vector2(0f, 1f) : new Vector2(1f, 0.2f));
                m_fHorseTopSpeed = MathF.Max(m_fHorseTopSpeed, m_pHorse.m_pCurrentData.m_fSpeed);
                if (Elapsed < HorseTime) break;
                Exit();
                // Done has no case in the switch, so the script rests from here on.
                Next(EStep.Done);
                break;
        }
    }
}
