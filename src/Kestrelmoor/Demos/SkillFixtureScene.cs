using System.Numerics;
using System.Reflection;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Demos;

/// <summary>
/// Skill records for one role. The character table carries none, so a scene or a test that wants a role to
/// cast gives it its own copy of its kind's record with the skills added (the shared table stays as it is;
/// the role's next life reads the table again), and the current records the skill buttons read.
/// </summary>
public static class SkillRecords
{
    private static readonly MethodInfo s_clone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Adds a skill with a cool-down and a unit limit (0: none) at the next button; returns the role's current record.</summary>
    public static Magic Give(Character role, ESkillGroup group, float cooldown = 0f, int count = 0)
    {
        var table = StaticInfo.Instance.GetCharacterData(role.m_eCharacterType);
        if (role.m_pInitialData == null || ReferenceEquals(role.m_pInitialData, table))
        {
            var own = role.m_pInitialData != null ? (CharacterData)s_clone.Invoke(role.m_pInitialData, null)! : new CharacterData();
            own.m_pMagicDict = null;
            role.m_pInitialData = own;
            // The role's own skills replace those of its kind.
            role.m_pCurrentMagicDict.Clear();
        }
        var record = new Magic(role.m_pInitialData, group, group.ToString(), cooldown, count);
        var current = new Magic(group, 0f, record.m_iIndex);
        role.m_pCurrentMagicDict[group] = current;
        return current;
    }
}

/// <summary>
/// A walled field where three casters of one team cast every skill unit through their skill buttons AA to AD
/// in turn at a row of sturdy rivals: ground waves, a stomp, the assault rage, a shield and a ring barrier,
/// a missile battery, a mine that a rival then walks onto, two bombs, a jet and the summons; the gas, the
/// lightning chain and the revive effect, which no skill names, are laid by hand.
/// </summary>
public static class SkillFixtureScene
{
    public const string Name = "SkillFixture";
    public const int BuildIndex = 98;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f)) };
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f), new Color(0.5f, 0.56f, 0.4f), GameLayers.Ground);
        foreach (var (c, s) in new[]
                 {
                     (new Vector3(0f, 1f, 14.8f), new Vector3(30f, 2f, 0.4f)), (new Vector3(0f, 1f, -14.8f), new Vector3(30f, 2f, 0.4f)),
                     (new Vector3(14.8f, 1f, 0f), new Vector3(0.4f, 2f, 30f)), (new Vector3(-14.8f, 1f, 0f), new Vector3(0.4f, 2f, 30f)),
                 })
        {
            Box("Wall", c, s, new Color(0.7f, 0.64f, 0.55f), GameLayers.Obstacle);
            sources.Add(NavBuildSource.Box(c, s, walkable: false));
        }
        NavMesh.Data = NavMeshBuilder.Build(sources, new NavBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f });

        var matchObject = new SceneObject("Match");
        var match = matchObject.AddComponent<Match>();
        match.m_eMatchState = EMatchState.Start;
        match.m_ePlayerTeam = ETeam.TeamA;
        matchObject.AddComponent<SkillFixtureDirector>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 200f;
        camera.FieldOfView = 55f;
        cameraObject.Transform.Position = new Vector3(9f, 7f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 0.5f), Vector3.UnitY);
        cameraObject.AddComponent<AudioListener>();
        CameraView.Source = CameraView.MainCamera;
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
/// Presses the casters' skill buttons one after another, 1.6 s apart, keeps them facing the rivals, records
/// every unit kind seen out of its pool, and ends when the script has run and the last units had their time.
/// A kind never seen is logged as an error.
/// </summary>
public sealed class SkillFixtureDirector : Component
{
    public readonly List<Role> m_pCasters = new();
    public readonly List<Role> m_pRivals = new();
    public readonly HashSet<string> m_pSeen = new();
    public bool m_bFinished;
    public int m_iStep;
    public float m_fNextStep;
    public SkillLandmine? m_pMine;

    public const float StepInterval = 1.6f;
    public const float RivalHealth = 100000f;

    /// <summary>(caster, button) in the order they are pressed.</summary>
    public static readonly (int Caster, int Button)[] Script =
    {
        (0, 0), (0, 1), (0, 2), (0, 3),
        (1, 0), (1, 1), (1, 2), (1, 3),
        (2, 0), (2, 1), (2, 2), (2, 3),
    };

    /// <summary>The kinds the run must show.</summary>
    public static readonly string[] Expected =
    {
        nameof(Earthshatter), nameof(EchoStomp), nameof(AssaultBuff), nameof(EnergyShield), nameof(ShieldingField), nameof(Barrage),
        nameof(SkillLandmine), nameof(AbsorbBomb), nameof(PushBomb), nameof(PushBombHit), nameof(Jet), nameof(CeleritySpell),
        nameof(PoisonGas), nameof(LightningChain), nameof(Revive), nameof(Missile), nameof(Explosion),
    };

    protected override void Start()
    {
        var match = Match.Instance!;
        var a = Caster(match, 101, ECharacterType.Captain, new Vector3(-3f, 0f, -3f));
        var b = Caster(match, 102, ECharacterType.Dwarf, new Vector3(0f, 0f, -3.5f));
        var c = Caster(match, 103, ECharacterType.Chivalrous, new Vector3(3f, 0f, -3f));
        SkillRecords.Give(a, ESkillGroup.Earthshatter, 1f);
        SkillRecords.Give(a, ESkillGroup.EchoStomp, 1f);
        SkillRecords.Give(a, ESkillGroup.AssaultBuff, 1f);
        SkillRecords.Give(a, ESkillGroup.EnergyShield, 1f);
        SkillRecords.Give(b, ESkillGroup.ShieldingField, 1f);
        SkillRecords.Give(b, ESkillGroup.Barrage, 1f);
        SkillRecords.Give(b, ESkillGroup.SkillLandmine, 1f, 2);
        SkillRecords.Give(b, ESkillGroup.AbsorbBomb, 1f);
        SkillRecords.Give(c, ESkillGroup.PushBomb, 1f);
        SkillRecords.Give(c, ESkillGroup.Jet, 1f);
        SkillRecords.Give(c, ESkillGroup.SummonChupacabra, 1f, 1);
        SkillRecords.Give(c, ESkillGroup.Celerity, 1f);
        for (int i = 0; i < 4; i++)
        {
            var rival = (Role)match.CreateCharacter(201 + i, ECharacterType.OrcWarrior, ETeam.TeamB, new Vector3(-4.5f + 3f * i, 0f, 3.5f), MathX.Euler(0f, 180f, 0f))!;
            rival.m_pCurrentData.m_fHealth = RivalHealth;
            rival.m_bIsAi = true;
            // The director moves everyone here: no behaviour tree takes the rivals off to fight.
            if (rival.m_pBehaviourTree != null) rival.m_pBehaviourTree.Enabled = false;
            rival.m_vAIDestination = rival.LocalPosCache;
            m_pRivals.Add(rival);
        }
        m_fNextStep = GameManager.m_fTime + 1f;
    }

    private Role Caster(Match match, int id, ECharacterType kind, Vector3 at)
    {
        var role = (Role)match.CreateCharacter(id, kind, ETeam.TeamA, at, Quaternion.Identity)!;
        role.UnLoadAllItem();
        role.m_bIsAi = true;
        if (role.m_pBehaviourTree != null) role.m_pBehaviourTree.Enabled = false;
        role.m_vAIDestination = at;
        m_pCasters.Add(role);
        return role;
    }

    protected override void Update()
    {
        if (m_bFinished) return;
        var match = Match.Instance;
        if (match == null) return;
        Aim();
        Record(match);
        if (GameManager.m_fTime < m_fNextStep) return;
        m_fNextStep = GameManager.m_fTime + StepInterval;
        if (m_iStep < Script.Length)
        {
            var (who, button) = Script[m_iStep];
            var caster = m_pCasters[who];
            Log.Info($"SkillFixture: frame {GameManager.m_iTimeframeCount} {caster.m_eCharacterType} presses skill button {button}");
            caster.OnTouchDownMagic(button);
            if (m_iStep == 6) m_fNextStep += 0.5f;
        }
        else if (m_iStep == Script.Length) ByHand(match);
        else if (m_iStep == Script.Length + 1) SendRivalOntoMine();
        else if (m_iStep >= Script.Length + 4) Finish();
        m_iStep++;
    }

    /// <summary>The units no skill names: the gas among the rivals, a lightning chain and a revive effect on a caster.</summary>
    private void ByHand(Match match)
    {
        var owner = m_pCasters[1];
        var gas = match.m_pPoisonGasPool.Pop(6f);
        if (gas != null)
        {
            gas.Place(new Vector3(0f, 0.2f, 3.5f));
            gas.CastDamage(owner);
        }
        var chain = match.m_pLightningChainPool.Pop(1f);
        if (chain != null) chain.Place(m_pRivals[3].OffsetHeadPos());
        match.m_pRevivePool.Pop(2f)?.CastDamage(m_pCasters[0]);
    }

    /// <summary>The nearest rival walks over the mine the second caster laid.</summary>
    private void SendRivalOntoMine()
    {
        if (m_pMine is not { m_bActiveGo: true } mine) return;
        var rival = m_pRivals.OrderBy(r => Vector3.DistanceSquared(r.LocalPosCache, mine.LocalPosCache)).First();
        rival.m_vAIDestination = mine.LocalPosCache + new Vector3(0.3f, 0f, 0f);
    }

    private void Aim()
    {
        foreach (var caster in m_pCasters)
        {
            if (caster.IsDie()) continue;
            var focus = m_pRivals[1].LocalPosCache + new Vector3(0f, 1.2f, 0f);
            caster.m_vAIFocusPos = focus;
            caster.m_vLookAtPos = focus;
            var facing = focus - caster.LocalPosCache;
            facing.Y = 0f;
            if (facing.LengthSquared() > 1e-4f)
                caster.LocalQuaternionCache = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Z));
        }
        foreach (var rival in m_pRivals)
            if (!rival.IsDie() && rival.m_pCurrentData.m_fHealth < RivalHealth * 0.5f) rival.m_pCurrentData.m_fHealth = RivalHealth;
    }

    private void Record(Match match)
    {
        var scene = SceneObject.Scene;
        if (scene != null)
            foreach (var root in scene.Roots)
            {
                if (!root.ActiveSelf) continue;
                var unit = root.GetComponent<PoolUnitBase>();
                if (unit == null || !unit.m_bActiveGo) continue;
                string name = unit.GetType().Name;
                if (m_pSeen.Add(name)) Log.Info($"SkillFixture: frame {GameManager.m_iTimeframeCount} {name} is out");
                if (unit is SkillLandmine mine) m_pMine = mine;
            }
        if (m_pCasters[0].m_pAssaultBuffHolder.IsRunning && m_pSeen.Add(nameof(AssaultBuff)))
            Log.Info($"SkillFixture: frame {GameManager.m_iTimeframeCount} AssaultBuff is out");
    }

    private void Finish()
    {
        m_bFinished = true;
        var missing = Expected.Where(e => !m_pSeen.Contains(e)).ToList();
        if (missing.Count > 0) Log.Error("SkillFixture: never seen: " + string.Join(", ", missing));
        else Log.Info($"SkillFixture: frame {GameManager.m_iTimeframeCount} every skill unit was cast");
    }
}
