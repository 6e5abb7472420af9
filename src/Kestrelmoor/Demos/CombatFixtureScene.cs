using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Demos;

/// <summary>
/// A walled field where two teams of three fight with swords, bows and staffs until one team is down.
/// Every blow goes through the roles' own button A (pressed and released by the director, as a touch
/// would), their animations and the real hit tests; a powder keg between the lines bursts when a fire ball
/// strikes it. The blue mage lays a heal circle and the red one a celerity spell at the start.
/// </summary>
public static class CombatFixtureScene
{
    public const string Name = "CombatFixture";
    public const int BuildIndex = 97;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f)) };
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f), new Color(0.52f, 0.58f, 0.36f), GameLayers.Ground);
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
        matchObject.AddComponent<CombatFixtureDirector>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 200f;
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(6f, 4f, -6.5f);
        cameraObject.Transform.LookAt(new Vector3(-0.5f, 0.8f, -0.5f), Vector3.UnitY);
        cameraObject.AddComponent<AudioListener>();
        CameraView.Source = CameraView.MainCamera;
    }

    private static SceneObject Box(string name, Vector3 center, Vector3 size, Color colour, int layer)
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

    /// <summary>The powder keg: a prop that bursts into a blast once its health is gone.</summary>
    public static PowderKeg BuildKeg(Vector3 at, Character? owner)
    {
        var keg = Box("PowderKeg", at + new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.45f, 0.28f, 0.14f), GameLayers.Prop);
        var unit = keg.AddComponent<DestructibleUnit>();
        unit.m_fInitialHealth = unit.m_fCurrentHealth = 5f;
        var k = keg.AddComponent<PowderKeg>();
        k.m_pUnit = unit;
        k.m_pOwner = owner;
        return k;
    }
}

/// <summary>Casts a blast where it stands when its prop's health is gone, then disappears.</summary>
public sealed class PowderKeg : Component
{
    public DestructibleUnit? m_pUnit;
    public Character? m_pOwner;
    public float m_fDamage = 160f;
    public float m_fRadius = 5f;
    public bool m_bBurst;

    protected override void Update()
    {
        if (m_bBurst || m_pUnit == null || !m_pUnit.IsDie()) return;
        m_bBurst = true;
        var at = Transform.Position;
        var blast = Match.Instance?.m_pExplosionPool.Pop(3f);
        if (blast != null)
        {
            blast.Transform.Position = at;
            blast.CastDamage(m_pOwner, at, m_fDamage, m_fRadius);
        }
        Log.Info($"CombatFixture: frame {GameManager.m_iTimeframeCount} the powder keg bursts");
        SceneObject.SetActive(false);
    }
}

/// <summary>
/// Drives the two teams through button A: each fighter takes the nearest living rival, walks up to it
/// (swordsmen to striking distance, archers and mages to shooting distance), turns to it and presses A
/// at its weapon's pace. Records the first arrow in flight, the first blow that lands, the blast and the
/// first fighter knocked down, and ends when one team is down.
/// </summary>
public sealed class CombatFixtureDirector : Component
{
    public sealed class Fighter
    {
        public Role Role = null!;
        public bool Ranged;
        public float NextPress;
        public bool Held;
    }

    public readonly List<Fighter> m_pFighters = new();
    public PowderKeg? m_pKeg;
    public ETeam m_eWinner = ETeam.None;
    public bool m_bFinished;
    public int m_iFirstArrowFrame = -1, m_iFirstBlowFrame = -1, m_iFirstKnockDownFrame = -1, m_iBlastFrame = -1;
    private readonly Dictionary<Role, float> m_pLastHealth = new();

    /// <summary>Game seconds after which the fight is called off (a fault, logged as an error).</summary>
    public const float TimeLimit = 150f;

    protected override void Start()
    {
        var match = Match.Instance!;
        Add(match, 101, ECharacterType.Chivalrous, ETeam.TeamA, new Vector3(-1.2f, 0f, -5f), EItemType.ChivalrousKatana, false);
        Add(match, 102, ECharacterType.Captain, ETeam.TeamA, new Vector3(1.5f, 0f, -7f), EItemType.Bow_Blue, true);
        var blueMage = Add(match, 103, ECharacterType.Dwarf, ETeam.TeamA, new Vector3(-3.5f, 0f, -7f), EItemType.SkeletonMageStaff, true);
        Add(match, 201, ECharacterType.Demon, ETeam.TeamB, new Vector3(1.2f, 0f, 5f), EItemType.DemonSword, false);
        Add(match, 202, ECharacterType.OrcWarrior, ETeam.TeamB, new Vector3(-1.5f, 0f, 7f), EItemType.Bow, true);
        var redMage = Add(match, 203, ECharacterType.HeavyKnight, ETeam.TeamB, new Vector3(3.5f, 0f, 7f), EItemType.UndeadStaff, true);
        m_pKeg = CombatFixtureScene.BuildKeg(new Vector3(-2.6f, 0f, -1.2f), blueMage.Role);
        // The mages' skills at the start: the casting step of a skill, done here by hand.
        match.m_pHealCirclePool.Pop(30f)?.CastDamage(blueMage.Role);
        match.m_pCeleritySpellPool.Pop(30f)?.CastDamage(redMage.Role);
        foreach (var f in m_pFighters) m_pLastHealth[f.Role] = f.Role.m_pCurrentData.m_fHealth;
    }

    private Fighter Add(Match match, int id, ECharacterType kind, ETeam team, Vector3 at, EItemType weapon, bool ranged)
    {
        float yaw = team == ETeam.TeamA ? 0f : 180f;
        var role = (Role)match.CreateCharacter(id, kind, team, at, MathX.Euler(0f, yaw, 0f))!;
        role.UnLoadAllItem();
        RoleBackPack.ResetBackPack(role.m_pBackPackDataList, 15);
        var stack = StackItem.AddToList(role.m_pBackPackDataList, weapon, 1, 0)!;
        role.MakeLiveItem(stack);
        // Spares: weapons wear out and break, and a long fight outlasts one.
        for (int i = 0; i < 3; i++) StackItem.AddToList(role.m_pBackPackDataList, weapon, 1, 0);
        // Enough ammunition that two archers left facing each other shoot until one falls.
        if (ranged && StaticInfo.Instance.GetItemData(weapon)?.m_eConsumeItemType is { } ammo && ammo != EItemType.None)
            for (int i = 0; i < 4; i++) StackItem.AddToList(role.m_pBackPackDataList, ammo, 30, 0);
        role.m_iDesireSlotIndex = stack.m_iIndex;
        role.SwitchItem();
        role.m_bIsAi = true;
        role.m_vAIDestination = at;
        var f = new Fighter { Role = role, Ranged = ranged, NextPress = GameManager.m_fTime + 0.8f + m_pFighters.Count * 0.15f };
        m_pFighters.Add(f);
        return f;
    }

    private Role? NearestRival(Role me)
    {
        Role? best = null;
        float bestD = float.MaxValue;
        foreach (var f in m_pFighters)
        {
            var r = f.Role;
            if (r.m_eTeam == me.m_eTeam || r.IsDie()) continue;
            float d = Vector3.DistanceSquared(r.LocalPosCache, me.LocalPosCache);
            if (d < bestD)
            {
                bestD = d;
                best = r;
            }
        }
        return best;
    }

    protected override void Update()
    {
        if (m_bFinished) return;
        Record();
        bool aDown = m_pFighters.Where(f => f.Role.m_eTeam == ETeam.TeamA).All(f => f.Role.IsDie());
        bool bDown = m_pFighters.Where(f => f.Role.m_eTeam == ETeam.TeamB).All(f => f.Role.IsDie());
        if (aDown || bDown || GameManager.m_fTime > TimeLimit)
        {
            m_bFinished = true;
            m_eWinner = aDown && !bDown ? ETeam.TeamB : bDown && !aDown ? ETeam.TeamA : ETeam.None;
            foreach (var f in m_pFighters)
            {
                if (f.Held) f.Role.OnTouchUpA();
                f.Role.m_vAIDestination = f.Role.LocalPosCache;
            }
            if (m_eWinner == ETeam.None)
                Log.Error($"CombatFixture: no team was down after {TimeLimit} s: " + string.Join("; ", m_pFighters.Select(f =>
                    $"{f.Role.m_eCharacterType} {f.Role.m_eTeam} health {f.Role.m_pCurrentData.m_fHealth:F0}{(f.Role.m_bIsFallen ? " fallen" : "")} at {f.Role.LocalPosCache} holding {(f.Role.ActiveItem?.m_eItemType.ToString() ?? "nothing")}")));
            else Log.Info($"CombatFixture: frame {GameManager.m_iTimeframeCount} {m_eWinner} wins");
            return;
        }
        foreach (var f in m_pFighters) Drive(f);
    }

    private void Drive(Fighter f)
    {
        var me = f.Role;
        if (f.Held)
        {
            // A press lasts one frame: the use starts, and the release lets the animation strike.
            f.Held = false;
            me.OnTouchUpA();
        }
        if (me.IsDie()) return;
        if (me.m_pAcitveItem == null && !me.LoseControl()) TakeSpare(me);
        var rival = NearestRival(me);
        if (rival == null) return;
        var to = rival.LocalPosCache - me.LocalPosCache;
        to.Y = 0f;
        float distance = to.Length();
        float reach = f.Ranged ? 9f : 0.9f;
        me.m_vAIDestination = distance > reach ? rival.LocalPosCache : me.LocalPosCache;
        me.m_vAIFocusPos = rival.LocalPosCache + new Vector3(0f, rival.m_bIsFallen ? 0.3f : 1.2f, 0f);
        if (f.Ranged && m_pKeg is { m_bBurst: false } keg && me.ActiveItem is StaffWeapon && me.m_eTeam == ETeam.TeamA)
            me.m_vAIFocusPos = keg.Transform.Position;
        if (distance > reach + 0.3f) return;
        var facing = me.m_vAIFocusPos - me.LocalPosCache;
        facing.Y = 0f;
        if (facing.LengthSquared() > 1e-4f)
        {
            var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Z));
            me.LocalQuaternionCache = Quaternion.Slerp(me.LocalQuaternionCache, want, MathX.Clamp01(10f * GameManager.m_fDeltaTime));
        }
        if (GameManager.m_fTime < f.NextPress || me.m_eChargeState is EChargeState.Start or EChargeState.Damage or EChargeState.Charging) return;
        me.m_vLookAtPos = me.m_vAIFocusPos;
        me.OnTouchDownA();
        me.OnPressedA();
        f.Held = true;
        f.NextPress = GameManager.m_fTime + (f.Ranged ? 1.3f : 1.0f);
    }

    /// <summary>A fighter whose weapon broke takes the next one from its backpack.</summary>
    private static void TakeSpare(Role me)
    {
        foreach (var stack in me.m_pBackPackDataList)
        {
            var data = stack.m_eItemType == EItemType.None ? null : StaticInfo.Instance.GetItemData(stack.m_eItemType);
            if (data == null || data.m_fAttack <= 0f || data.m_eRootItemType == ERootItemType.None) continue;
            if (data.m_eItemType == EItemType.AmmoArrow) continue;
            if (stack.m_pItem == null) me.MakeLiveItem(stack);
            me.m_iDesireSlotIndex = stack.m_iIndex;
            me.SwitchItem();
            return;
        }
    }

    private void Record()
    {
        int frame = GameManager.m_iTimeframeCount;
        var match = Match.Instance;
        if (m_iFirstArrowFrame < 0 && match != null && m_pFighters.Any(f => f.Ranged && f.Role.ActiveItem is Bow && f.Role.m_eChargeState == EChargeState.Damage))
        {
            m_iFirstArrowFrame = frame;
            Log.Info($"CombatFixture: frame {frame} first arrow shot");
        }
        if (m_iBlastFrame < 0 && m_pKeg is { m_bBurst: true }) m_iBlastFrame = frame;
        foreach (var f in m_pFighters)
        {
            var r = f.Role;
            float h = r.m_pCurrentData.m_fHealth;
            if (m_iFirstBlowFrame < 0 && !f.Ranged && r.ActiveItem is MeleeWeapon { m_iResolvedHitCount: > 0 })
            {
                m_iFirstBlowFrame = frame;
                Log.Info($"CombatFixture: frame {frame} a blow of {r.m_eCharacterType} lands");
            }
            if (m_iFirstKnockDownFrame < 0 && (r.m_bIsFallen || r.m_bActivePuppetMasterGO) && !r.IsDie())
            {
                m_iFirstKnockDownFrame = frame;
                Log.Info($"CombatFixture: frame {frame} {r.m_eCharacterType} is knocked down");
            }
            m_pLastHealth[r] = h;
        }
    }
}
