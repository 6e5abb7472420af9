using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Demos;

/// <summary>
/// A firing range: a gunner gets into a tank and fires its cannon at a line of rivals and crates (the
/// rockets burst there), gets out, gets into a helicopter and fires its chin gun at the same line, then
/// gets out. Every shot goes through the gunner's own button A and the vehicle's turret. A mounted machine
/// gun is set up when the item table holds its record; without one it is skipped with a log line.
/// </summary>
public static class TurretFixtureScene
{
    public const string Name = "TurretFixture";
    public const int BuildIndex = 96;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        VehicleRegistry.Clear();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0f, -0.5f, 10f), new Vector3(60f, 1f, 60f)) };
        Box("Ground", new Vector3(0f, -0.5f, 10f), new Vector3(60f, 1f, 60f), new Color(0.5f, 0.56f, 0.34f), GameLayers.Ground);
        // The backstop behind the targets stops every stray round.
        Box("Backstop", new Vector3(0f, 3f, 36f), new Vector3(40f, 6f, 1f), new Color(0.55f, 0.48f, 0.4f), GameLayers.BulletBlock);
        NavMesh.Data = NavMeshBuilder.Build(sources, new NavBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f, CellSize = 0.5f });

        var matchObject = new SceneObject("Match");
        var match = matchObject.AddComponent<Match>();
        match.m_eMatchState = EMatchState.Start;
        match.m_ePlayerTeam = ETeam.TeamA;
        matchObject.AddComponent<TurretFixtureDirector>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 200f;
        camera.FieldOfView = 55f;
        cameraObject.Transform.Position = new Vector3(-14f, 7f, -6f);
        cameraObject.Transform.LookAt(new Vector3(-2f, 1f, 14f), Vector3.UnitY);
        cameraObject.AddComponent<AudioListener>();
        CameraView.Source = CameraView.MainCamera;
    }

    public static SceneObject Box(string name, Vector3 center, Vector3 size, Color colour, int layer)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = colour;
        go.AddComponent<BoxCollider>();
        return go;
    }
}

/// <summary>
/// The steps of the range: into the tank, cannon shots at the line, out; into the helicopter, bursts of its
/// gun at the line, out. Records the shots each turret fired, the blasts of the cannon's rockets and the
/// damage the line took.
/// </summary>
public sealed class TurretFixtureDirector : Component
{
    public enum EStep { Start, Tank, Walk, Helicopter, MachineGun, Done }

    public Role? m_pGunner;
    public Tank? m_pTank;
    public Helicopter? m_pHelicopter;
    public MachineGun? m_pMachineGun;
    public readonly List<Role> m_pTargets = new();
    public readonly List<DestructibleUnit> m_pCrates = new();
    public EStep m_eStep;
    public float m_fStepStart;
    public int m_iCannonShots, m_iHelicopterShots, m_iMachineGunShots;
    public float m_fTargetDamage;
    public bool m_bMachineGunSkipped;
    private float m_fNextPress;
    private float m_fStartHealth;

    public const float TankTime = 5f, HelicopterTime = 3f, MachineGunTime = 2f, WalkTime = 0.5f;

    /// <summary>Where the gun of the moment aims: the chest of one rival of the line.</summary>
    public Vector3 m_vAim = new(0f, 1.1f, 24f);
    public Role? m_pAimTarget;

    protected override void Start()
    {
        var match = Match.Instance!;
        var templates = Engine.Current.Templates;
        m_pTank = Spawn<Tank>(templates, EVehicleType.Tank, new Vector3(3f, 0.2f, 0f));
        m_pHelicopter = Spawn<Helicopter>(templates, EVehicleType.Helicopter, new Vector3(-6f, 0.1f, 0f));
        m_pGunner = (Role)match.CreateCharacter(31, ECharacterType.Captain, ETeam.TeamA, new Vector3(0f, 0f, -3f), Quaternion.Identity)!;
        m_pGunner.m_bIsAi = true;
        Scripted(m_pGunner);
        m_pGunner.m_vAIDestination = m_pGunner.LocalPosCache;
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(-6f + i * 4f, 0f, 24f);
            var rival = (Role)match.CreateCharacter(41 + i, ECharacterType.Captain, ETeam.TeamB, at, MathX.Euler(0f, 180f, 0f))!;
            rival.m_bIsAi = true;
            Scripted(rival);
            rival.m_vAIDestination = at;
            m_pTargets.Add(rival);
            m_fStartHealth += rival.m_pCurrentData.m_fHealth;
            var crate = TurretFixtureScene.Box("Crate", at + new Vector3(2f, 0.5f, 1.5f), new Vector3(1f, 1f, 1f), new Color(0.55f, 0.4f, 0.22f), GameLayers.Prop);
            var unit = crate.AddComponent<DestructibleUnit>();
            unit.m_fInitialHealth = unit.m_fCurrentHealth = 200f;
            m_pCrates.Add(unit);
        }
        m_fStepStart = GameManager.m_fTime;
    }

    /// <summary>A role that this director moves and aims: no behaviour tree of its own thinks for it.</summary>
    public static void Scripted(Role role)
    {
        if (role.m_pBehaviourTree != null) role.m_pBehaviourTree.Enabled = false;
        role.m_pBehaviourTree = null;
        role.m_pCalculateFocusPos = null;
        role.m_pCalculateMovePos = null;
    }

    private static T? Spawn<T>(TemplateRegistry templates, EVehicleType type, Vector3 at) where T : Vehicle
    {
        var vehicle = templates.Load(VehicleTemplates.PathOf(type))?.Instantiate<T>(at, Quaternion.Identity);
        vehicle?.Init(GameUtility.NewUniqueId(), type);
        return vehicle;
    }

    private float Elapsed => GameManager.m_fTime - m_fStepStart;

    private void Next(EStep step)
    {
        m_eStep = step;
        m_fStepStart = GameManager.m_fTime;
        m_fNextPress = GameManager.m_fTime + 0.3f;
        Log.Info($"Turret range: {step} at frame {Time.FrameCount}; cannon {m_iCannonShots} shots, helicopter gun {m_iHelicopterShots}, line damage {(int)LineDamage()}");
    }

    /// <summary>The health the line of rivals has lost so far.</summary>
    public float LineDamage()
    {
        float now = 0f;
        foreach (var t in m_pTargets) now += MathF.Max(0f, t.m_pCurrentData.m_fHealth);
        return m_fStartHealth - now;
    }

    private bool LineInPlace()
    {
        for (int i = 0; i < m_pTargets.Count; i++)
        {
            var p = m_pTargets[i].LocalPosCache;
            var mark = m_pTargets[i].m_vAIDestination;
            if (new Vector2(p.X - mark.X, p.Z - mark.Z).Length() > 1f) return false;
        }
        return true;
    }

    private static Vector3 ChestOf(Role target) => target.LocalPosCache + new Vector3(0f, 1.1f, 0f);

    private void PlaceBeside(Unit target, Vector3 side)
    {
        var gunner = m_pGunner!;
        var body = gunner.m_pModel ?? gunner.Transform;
        body.Position = target.LocalPosCache + side;
        gunner.m_iLocalPosFrameCount = StaticInfo.InvalidId;
        gunner.WarpAgentToPosition();
    }

    private void Exit()
    {
        var gunner = m_pGunner!;
        gunner.OnTouchUpA();
        gunner.m_pJClock.ForceExpire();
        gunner.OnTouchDownJ();
    }

    /// <summary>Aims at the line; taps A at <paramref name="interval"/>, or holds it with <paramref name="interval"/> 0.</summary>
    private int Shoot(GunWeapon gun, float interval)
    {
        var gunner = m_pGunner!;
        if (m_pAimTarget != null) m_vAim = ChestOf(m_pAimTarget);
        gunner.m_vAIFocusPos = m_vAim;
        // The gunner only shoots: the vehicle stays where it stands.
        if (gunner.m_pDrivable is Vehicle v) gunner.m_vAIDestination = v.LocalPosCache;
        int before = gun.m_pCurrentData.m_iMagAmmo;
        if (interval <= 0f)
        {
            if (!gunner.m_bPressA) gunner.OnTouchDownA();
            gunner.OnPressedA();
        }
        else if (GameManager.m_fTime >= m_fNextPress)
        {
            m_fNextPress = GameManager.m_fTime + interval;
            gunner.OnTouchDownA();
            gunner.OnTouchUpA();
        }
        return Math.Max(0, before - gun.m_pCurrentData.m_iMagAmmo);
    }

    protected override void LateUpdate()
    {
        var gunner = m_pGunner;
        if (gunner == null || m_pTank == null || m_pHelicopter == null) return;
        m_fTargetDamage = LineDamage();
        switch (m_eStep)
        {
            case EStep.Start:
                // The line walks to its marks first.
                if (Elapsed < 0.5f || (!LineInPlace() && Elapsed < 12f)) break;
                PlaceBeside(m_pTank, new Vector3(-2.5f, 0f, 0f));
                if (m_pTank.IsUsable()) m_pTank.DriverEnter(gunner);
                m_pAimTarget = m_pTargets[2];
                gunner.m_vAIDestination = m_pTank.LocalPosCache;
                gunner.m_vLookAtPos = gunner.m_vAIFocusPos = ChestOf(m_pAimTarget);
                Next(EStep.Tank);
                break;
            case EStep.Tank:
                if (m_pTank.m_pTurret is { } cannon && Elapsed > 0.8f) m_iCannonShots += Shoot(cannon, 1.6f);
                if (Elapsed < TankTime) break;
                Exit();
                Next(EStep.Walk);
                break;
            case EStep.Walk:
                if (Elapsed < WalkTime) break;
                PlaceBeside(m_pHelicopter, new Vector3(2.5f, 0f, 0f));
                if (m_pHelicopter.IsUsable()) m_pHelicopter.DriverEnter(gunner);
                m_pAimTarget = m_pTargets[0];
                gunner.m_vAIDestination = m_pHelicopter.LocalPosCache;
                gunner.m_vLookAtPos = gunner.m_vAIFocusPos = ChestOf(m_pAimTarget);
                Next(EStep.Helicopter);
                break;
            case EStep.Helicopter:
                if (m_pHelicopter.m_pTurret is { } gun && Elapsed > 0.8f) m_iHelicopterShots += Shoot(gun, 0f);
                if (Elapsed < HelicopterTime) break;
                Exit();
                Next(EStep.MachineGun);
                break;
            case EStep.MachineGun:
                MachineGunStep(gunner);
                break;
        }
    }

    /// <summary>The carried machine gun, set down and fired, when its kind has a record; otherwise skipped once.</summary>
    private void MachineGunStep(Role gunner)
    {
        if (m_pMachineGun == null && !m_bMachineGunSkipped)
        {
            if (StaticInfo.Instance.GetItemData(EItemType.M2Browning) == null)
            {
                m_bMachineGunSkipped = true;
                Log.Info("Turret range: the item table has no M2Browning record; the machine-gun step is skipped.");
                Next(EStep.Done);
                return;
            }
            PlaceBeside(m_pTank!, new Vector3(-6f, 0f, 0f));
            var stack = StackItem.AddToList(gunner.m_pBackPackDataList, EItemType.M2Browning, 1, 0);
            if (stack == null || gunner.MakeLiveItem(stack) is not MachineGun mg)
            {
                m_bMachineGunSkipped = true;
                Next(EStep.Done);
                return;
            }
            gunner.m_iDesireSlotIndex = stack.m_iIndex;
            gunner.SwitchItem();
            m_pMachineGun = mg;
            gunner.OnTouchDownA();
            gunner.OnTouchUpA();
            ((IDrivable)mg).DriverEnter(gunner);
            m_fStepStart = GameManager.m_fTime;
            return;
        }
        if (m_pMachineGun == null) return;
        if (Elapsed < MachineGunTime)
        {
            m_iMachineGunShots += Shoot(m_pMachineGun, 0f);
            return;
        }
        Exit();
        Next(EStep.Done);
    }
}
