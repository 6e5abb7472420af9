/*
 * Stages a line-up of character kinds and a yard where three fighters repeatedly beat dummies.
 * Build only places scenery, the Match and the camera; CharacterDemoDirector creates the
 * characters through the Match on its first Update and afterwards replaces dummies that have been
 * taken away. Each CharacterDemoFighter walks and triggers attacks in Update, but damage is dealt
 * in OnClipEvent, when the animator reports the strike. That handler may call KnockDown on the
 * dummy's CharacterDemoDummy, which starts the ragdoll and later ends it. The fighter reads the
 * dummy's state again every frame to decide whether to strike, wait or go home.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Demos;

/// <summary>
/// A yard that shows the characters: the twelve kinds side by side, and three fighters who walk up to
/// the other side's dummies and beat them: the dummies flinch and bleed, are knocked down as ragdolls,
/// get up, and finally die and come back. The camera shows the line-up first and then the yard; keys 1
/// and 2 choose the view, 0 returns to the timed tour.
/// </summary>
public static class CharacterDemoScene
{
    public const string Name = "CharacterDemo";
    public const int BuildIndex = 100;

    /// <summary>Seconds the tour shows the line-up before it turns to the yard.</summary>
    public const float LineupSeconds = 4f;

    public static readonly Vector3 LineupCenter = new(0f, 0f, 6f);
    /// <summary>Where the camera stands for the line-up; the kinds stand on an arc around it.</summary>
    public static readonly Vector3 LineupEye = new(0f, 1.9f, -3f);
    /// <summary>
    /// The fence, crates, bouts and yard camera are all placed relative to this point, so moving it
    /// moves them together; the ground box does not follow.
    /// </summary>
    public static readonly Vector3 YardCenter = new(0f, 0f, 22f);

    /// <summary>The fighter kind and the dummy kind of each bout.</summary>
    public static readonly (ECharacterType Fighter, ECharacterType Dummy)[] Bouts =
    {
        (ECharacterType.Captain, ECharacterType.Barbarian),
        (ECharacterType.OrcWarrior, ECharacterType.Dwarf),
        (ECharacterType.HeavyKnight, ECharacterType.VampireKnight),
    };

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        var rs = Engine.Current.GetSystem<RenderSystem>();
        rs.Settings.FogStart = 60f;
        rs.Settings.FogEnd = 180f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        // The top face lies at y = 0, and the box reaches from z = -25 to z = 55, under both the
        // line-up and the yard.
        ground.Transform.Position = new Vector3(0f, -0.5f, 15f);
        ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Primitives.Box;
        gr.Color = new Color(0.42f, 0.56f, 0.30f);
        ground.AddComponent<BoxCollider>();

        // The yard: a sand floor, a low fence and a few crates.
        var sand = new SceneObject("Yard");
        // Raised by 5 mm because two surfaces at exactly the same height would flicker against
        // each other.
        sand.Transform.Position = YardCenter + new Vector3(0f, 0.005f, 0f);
        sand.Transform.LocalScale = new Vector3(22f, 1f, 12f);
        var sr = sand.AddComponent<MeshRenderer>();
        sr.Mesh = Primitives.Plane;
        sr.Color = new Color(0.80f, 0.70f, 0.50f);
        for (int i = 0; i < 12; i++)
        {
            var post = new SceneObject("Post" + i);
            // Twelve posts 2 apart run from x = -11 to x = 11 along the back edge of the sand,
            // which is 12 deep.
            post.Transform.Position = YardCenter + new Vector3(-11f + i * 2f, 0.45f, 6f);
            post.Transform.LocalScale = new Vector3(0.15f, 0.9f, 0.15f);
            var pr = post.AddComponent<MeshRenderer>();
            pr.Mesh = Primitives.Box;
            pr.Color = new Color(0.45f, 0.30f, 0.18f);
        }
        var rail = new SceneObject("Rail") { Layer = GameLayers.Obstacle };
        rail.Transform.Position = YardCenter + new Vector3(0f, 0.75f, 6f);
        rail.Transform.LocalScale = new Vector3(22.5f, 0.12f, 0.1f);
        var rr = rail.AddComponent<MeshRenderer>();
        rr.Mesh = Primitives.Box;
        rr.Color = new Color(0.50f, 0.34f, 0.20f);
        rail.AddComponent<BoxCollider>();
        foreach (var (p, yaw) in new[] { (new Vector3(-9f, 0.5f, 27f), 15f), (new Vector3(-8f, 0.5f, 27.6f), 40f), (new Vector3(9.5f, 0.5f, 17f), 5f) })
        {
            var crate = new SceneObject("Crate") { Layer = GameLayers.Obstacle };
            // The crate positions are written for a yard centred at z = 22; taking that off and
            // adding YardCenter keeps them in place relative to the yard.
            crate.Transform.Position = YardCenter + p - new Vector3(0, 0, 22f);
            crate.Transform.Rotation = MathX.Euler(0, yaw, 0);
            var cr = crate.AddComponent<MeshRenderer>();
            cr.Mesh = Primitives.Box;
            cr.Color = new Color(0.72f, 0.55f, 0.32f);
            crate.AddComponent<BoxCollider>();
        }

        var matchObject = new SceneObject("Match");
        var match = matchObject.AddComponent<Match>();
        match.m_eMatchState = EMatchState.Start;
        match.m_ePlayerTeam = ETeam.TeamA;
        // Must sit on the same object as the Match, because the director finds it with
        // GetComponent.
        matchObject.AddComponent<CharacterDemoDirector>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().FarClip = 300f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<CharacterDemoCamera>();
        CameraView.Source = CameraView.MainCamera;
    }
}

/// <summary>Spawns the line-up and the bouts, and brings dead dummies back.</summary>
public sealed class CharacterDemoDirector : Component
{
    private readonly List<CharacterDemoFighter> _fighters = new();
    private bool _spawned;
    /// <summary>
    /// Line-up ids count up from 100, and fighters and dummies from 200. Replacement dummies also
    /// take a new number, so this counter does not hand out an id twice.
    /// </summary>
    private int _nextId = 200;

    protected override void Update()
    {
        var match = GetComponent<Match>();
        if (match == null) return;
        // Spawning waits for the first Update that finds a Match and then happens once.
        if (!_spawned)
        {
            _spawned = true;
            SpawnLineup(match);
            SpawnBouts(match);
        }
        foreach (var f in _fighters)
        {
            var dummy = f.m_pDummy;
            // Being dead is not enough: the body stays until its object has been switched off and
            // its collect state is Inactive. A fighter with no dummy is passed over.
            if (dummy != null && dummy.m_eCollectState == ECollectState.Inactive && !dummy.SceneObject.ActiveSelf)
                f.m_pDummy = SpawnDummy(match, f.m_eDummyType, f.m_vDummyPosition, f.m_pCharacter!);
        }
    }

    private void SpawnLineup(Match match)
    {
        // An arc facing the camera: the eleven fighters, then the horse side-on at the end.
        var eye = CharacterDemoScene.LineupEye;
        int index = 0;
        // The loop runs up to and including End, and that last round is used for the horse, which
        // is placed by its own angle and radius.
        for (var type = ECharacterType.Assassin; type <= ECharacterType.End; type++, index++)
        {
            var kind = type == ECharacterType.End ? ECharacterType.Horse : type;
            // Angles are measured at the camera from +Z towards +X: index 0 stands at -41 degrees,
            // index 10 at +25, and the horse beyond them at 35 and further out.
            float angle = (kind == ECharacterType.Horse ? 35f : -41f + index * 6.6f) * MathX.Deg2Rad;
            float radius = kind == ECharacterType.Horse ? 10.5f : 9f;
            var at = new Vector3(eye.X + MathF.Sin(angle) * radius, 0f, eye.Z + MathF.Cos(angle) * radius);
            // Turns the character to the camera: one standing straight ahead at z = 6 gets half a
            // turn. The horse gets a quarter turn more, so it shows its side.
            float yaw = MathF.Atan2(eye.X - at.X, eye.Z - at.Z) + (kind == ECharacterType.Horse ? MathF.PI * 0.5f : 0f);
            var c = match.CreateCharacter(100 + index, kind, ETeam.TeamA, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            Label(c, kind.ToString());
        }
    }

    private static void Label(Character? c, string text)
    {
        if (c?.m_pModel == null) return;
        var o = new SceneObject("Label");
        o.Transform.SetParent(c.m_pModel, false);
        o.Transform.LocalPosition = new Vector3(0f, c.m_fFocusOffset + 0.45f, 0f);
        var label = o.AddComponent<WorldLabel>();
        // The holder object already carries the height above the model, so the label's own offset
        // has to be cleared or it would be added on top.
        label.Offset = Vector3.Zero;
        label.Text = text;
        label.Color = new Color(1f, 0.95f, 0.7f);
    }

    private void SpawnBouts(Match match)
    {
        var bouts = CharacterDemoScene.Bouts;
        for (int i = 0; i < bouts.Length; i++)
        {
            // Gives -4.5, 0 and 4.5 for the three bouts.
            float x = (i - 1) * 4.5f;
            var dummyPos = CharacterDemoScene.YardCenter + new Vector3(x, 0f, 2f);
            var start = CharacterDemoScene.YardCenter + new Vector3(x + 1.5f, 0f, -3.5f);
            var fighter = match.CreateCharacter(_nextId++, bouts[i].Fighter, ETeam.TeamA, start, Quaternion.Identity);
            if (fighter == null) continue;
            // Reuses a driver already on the object, since a second one would move the character
            // and strike twice per frame.
            var driver = fighter.SceneObject.GetComponent<CharacterDemoFighter>() ?? fighter.SceneObject.AddComponent<CharacterDemoFighter>();
            driver.m_pCharacter = fighter;
            driver.m_vHome = start;
            driver.m_eDummyType = bouts[i].Dummy;
            driver.m_vDummyPosition = dummyPos;
            // Comes after the fighter is created because the dummy is turned towards the fighter's
            // position.
            driver.m_pDummy = SpawnDummy(match, bouts[i].Dummy, dummyPos, fighter);
            _fighters.Add(driver);
        }
    }

    /// <summary>
    /// Used for the first dummy and for each replacement; the facing is taken from where the
    /// fighter stands at that moment.
    /// </summary>
    private Character? SpawnDummy(Match match, ECharacterType type, Vector3 position, Character fighter)
    {
        var toward = fighter.LocalPosCache - position;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toward.X, toward.Z));
        // On the fighters' side: a knocked-down dummy then lies while a team mate stands, as a role does.
        var dummy = match.CreateCharacter(_nextId++, type, ETeam.TeamA, position, rot);
        if (dummy == null) return null;
        // The dummies come in already worn down, so the first blows knock them over.
        dummy.m_pCurrentData.m_fHealth = dummy.MaxHealth() * 0.55f;
        if (dummy.SceneObject.GetComponent<CharacterDemoDummy>() is not { } d) d = dummy.SceneObject.AddComponent<CharacterDemoDummy>();
        d.m_pCharacter = dummy;
        return dummy;
    }
}

/// <summary>The dummy's side of the bout: switches the ragdoll off again after a knock-down, as a role does.</summary>
public sealed class CharacterDemoDummy : Component
{
    public Character? m_pCharacter;

    protected override void Update()
    {
        var c = m_pCharacter;
        // A dead dummy is left alone, so its ragdoll is not switched off here and the body stays
        // down.
        if (c == null || c.IsDie()) return;
        // The clock is asked last, so it is polled only while the ragdoll is active and balance is
        // not lost.
        if (c.m_bActivePuppetMasterGO && !c.m_bLoseBalance && c.m_pRagdollClock.ExpiredOnce()) c.UseRagdoll(false);
        // Up again once the ragdoll lets go, as a role that a mate helps up.
        if (c is Role role && role.m_bIsFallen && !c.m_bActivePuppetMasterGO) role.Fallen(false);
    }

    /// <summary>A knock-down: the ragdoll takes over and the blow throws the body.</summary>
    public void KnockDown(Vector3 push)
    {
        var c = m_pCharacter;
        if (c?.m_pPuppetMaster == null) return;
        // The ragdoll is switched on before the blow, so that the hit acts on a body that is
        // already loose.
        c.UseRagdoll(true);
        c.m_pLoseControlClock.RestartWithLifetime(1f);
        var hips = c.m_pPuppetMaster.MuscleBones[0];
        // The push is applied 0.3 above the hips, so it tips the body as well as moving it.
        c.m_pPuppetMaster.Hit(hips, 1f, push, hips.Position + new Vector3(0, 0.3f, 0));
    }
}

/// <summary>
/// A fighter that walks up to its dummy, strikes it with one-handed blows and full-body combos, waits
/// while it lies, and cheers when it is down for good.
/// </summary>
public sealed class CharacterDemoFighter : Component
{
    public Character? m_pCharacter;
    /// <summary>
    /// The director puts a new character here once the old dummy is gone, so read it afresh each
    /// frame and do not keep a copy.
    /// </summary>
    public Character? m_pDummy;
    public ECharacterType m_eDummyType;
    public Vector3 m_vDummyPosition;
    public Vector3 m_vHome;

    private const float WalkSpeed = 1.6f;
    /// <summary>
    /// Measured on the ground plane for walking up; OnClipEvent allows 0.6 more, so a blow still
    /// lands at up to 1.95.
    /// </summary>
    private const float StrikeDistance = 1.35f;
    private DemoWeapon? _weapon;
    private int _blows;
    private float _nextAttack;
    /// <summary>
    /// Allows one cheer per dead dummy; it is cleared as soon as a living, active dummy is there
    /// again.
    /// </summary>
    private bool _cheered;
    private bool _subscribed;

    protected override void Update()
    {
        var c = m_pCharacter;
        if (c == null || c.IsDie() || c.m_pModel == null) return;
        // Tried each frame until the animator is there, then done once; a second subscription
        // would deal every blow twice.
        if (!_subscribed && c.m_pAnimator is CharacterAnimator view)
        {
            view.Animator.EventRaised += OnClipEvent;
            _subscribed = true;
        }
        _weapon ??= DemoWeapon.Of(c);
        c.m_pAcitveItem = _weapon;

        var dummy = m_pDummy;
        // False while the dummy is a ragdoll, which makes the fighter hold off and keep its
        // distance.
        bool dummyUp = dummy != null && !dummy.IsDie() && !dummy.m_bActivePuppetMasterGO && dummy.SceneObject.ActiveSelf;
        var pos = c.LocalPosCache;
        Vector3 goal;
        if (dummy == null || dummy.IsDie() || !dummy.SceneObject.ActiveSelf) goal = m_vHome;
        else
        {
            var d = dummy.LocalPosCache;
            var away = pos - d;
            away.Y = 0f;
            float keep = dummyUp ? StrikeDistance : StrikeDistance + 1.5f;
            // The goal lies on the line from the dummy to the fighter, 1.35 away while it stands
            // and 2.85 while it lies, so the fighter steps back after a knock-down. If both share
            // one spot, +Z replaces a direction that could not be normalised.
            goal = d + (away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ) * keep;
            _cheered = false;
        }

        var to = goal - pos;
        to.Y = 0f;
        // An unfinished attack or emotion blocks both walking and the next attack.
        bool busy = c.CurrentState(StaticInfo.RightArmLayer) != ECharacterState.Idle
                    || c.CurrentState(StaticInfo.FullBodyLayer) != ECharacterState.Idle
                    || c.CurrentState(StaticInfo.BaseLayer) != ECharacterState.Move;
        var velocity = Vector3.Zero;
        // The same 0.15 tolerance decides below whether the fighter has arrived and may strike; a
        // step is about 0.027 at 60 frames per second, so it does not overshoot and tremble.
        if (!busy && to.Length() > 0.15f)
        {
            velocity = Vector3.Normalize(to) * WalkSpeed;
            c.m_pModel.Position = pos + velocity * GameManager.m_fDeltaTime;
            Face(c, velocity);
        }
        else if (dummy != null && dummy.SceneObject.ActiveSelf)
        {
            Face(c, dummy.LocalPosCache - pos);
        }
        c.m_bIsVisable = true;
        // The velocity is zero when standing or busy, so the walk animation stops with the
        // movement.
        c.UpdateMovementAnimation(velocity);
        // Runs before Attack, so the weight that a combo raises is not taken away again in the
        // same frame.
        if (c.CurrentState(StaticInfo.FullBodyLayer) == ECharacterState.Idle) c.SetLayerWeightFullBodyAnimator = 0;

        if (dummyUp && !busy && to.Length() <= 0.15f && GameManager.m_fTime >= _nextAttack) Attack(c);
        // A dead dummy sets the goal to home, so the fighter walks back first and cheers there.
        if (dummy != null && dummy.IsDie() && !_cheered && !busy && to.Length() <= 0.15f)
        {
            _cheered = true;
            c.SynchronizeTriggerToOthers(ECharacterState.Emotion, StaticInfo.BaseLayer);
        }
    }

    private static void Face(Character c, Vector3 direction)
    {
        direction.Y = 0f;
        // Too short a direction gives no usable angle, so the present facing is kept.
        if (direction.LengthSquared() < 1e-4f) return;
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
        // Turns about 13 percent of the remaining way per frame at 60 frames per second; the clamp
        // stops frames longer than 0.125 s from turning past the target.
        c.LocalQuaternionCache = Quaternion.Slerp(c.LocalQuaternionCache, want, MathX.Clamp01(8f * GameManager.m_fDeltaTime));
    }

    private void Attack(Character c)
    {
        _blows++;
        _nextAttack = GameManager.m_fTime + 0.4f;
        // Blows 1 and 2 use only the right arm, blow 3 is a full-body combo, and the count carries
        // over to the next dummy.
        if (_blows % 3 == 0)
        {
            c.SetLayerWeightFullBodyAnimator = 1;
            c.SynchronizeTriggerToOthers(ECharacterState.SkillD, StaticInfo.FullBodyLayer);
        }
        else
        {
            c.SynchronizeTriggerToOthers(ECharacterState.SkillA, StaticInfo.RightArmLayer);
        }
    }

    /// <summary>The damage point of a swing lands on the dummy.</summary>
    private void OnClipEvent(Animator animator, int id)
    {
        var c = m_pCharacter;
        var dummy = m_pDummy;
        if (id != StaticInfo.SkillStartAEvent || c == null || dummy == null || dummy.IsDie() || _weapon == null) return;
        if (Vector3.Distance(c.LocalPosCache, dummy.LocalPosCache) > StrikeDistance + 0.6f) return;
        var zones = dummy.m_pHitZoneList;
        if (zones.Count == 0) return;
        var zone = zones[GameUtility.SharedRandom.Next(zones.Count)];
        // Read before BeHit, because the crossing test below compares the health before and after
        // the blow.
        float before = dummy.m_pCurrentData.m_fHealth;
        // The small lift keeps the vector from being zero when both stand on one spot, where
        // normalising would give NaN.
        var direction = Vector3.Normalize(dummy.LocalPosCache - c.LocalPosCache + new Vector3(0, 0.01f, 0));
        bool head = dummy.BeHit(c, _weapon.m_pInitialData!.m_fAttack, zone.SceneObject.Layer);
        dummy.BeHitEffect(_weapon, false, zone.WorldCenter, direction, head);
        float max = dummy.MaxHealth();
        // True only for the blow that takes the health from at or above the threshold to below it,
        // so later blows do not count again.
        bool crossedHalf = before >= max * StaticInfo.FallenPercentage && dummy.m_pCurrentData.m_fHealth < max * StaticInfo.FallenPercentage;
        if (dummy.IsDie())
        {
            dummy.RagdollMuscleAddForce(zone.m_pBone!, direction * GameUtility.GetRagdollHitForce(zone.SceneObject.Layer, _weapon.m_pInitialData.m_fAttack) * 0.05f,
                zone.WorldCenter, 0.05f);
        }
        else if (crossedHalf || head && GameUtility.SharedRandom.NextSingle() < 0.3f)
        {
            dummy.SceneObject.GetComponent<CharacterDemoDummy>()?.KnockDown(direction * 900f + new Vector3(0, 250f, 0));
        }
    }

    protected override void OnDestroy()
    {
        // Detaches only what Update attached, so the animator does not go on calling a destroyed
        // fighter.
        if (_subscribed && m_pCharacter?.m_pAnimator is CharacterAnimator view) view.Animator.EventRaised -= OnClipEvent;
    }

    /// <summary>The fighter's signature weapon as the hit rules see it.</summary>
    private sealed class DemoWeapon : ICharacterItem
    {
        public ItemData? m_pInitialData { get; init; }
        public Dictionary<ESkillGroup, ComplexParam>? m_pComplexParamDict => m_pInitialData?.m_pComplexParamDict;
        public ComplexParam? m_pComplexParam { get; set; }
        public bool m_bFullBodyAnimation => false;
        public ERootItemType m_eRootItemType => ERootItemType.Melee;
        public void OnChargeStart() { }
        public HashSet<int> m_pPenetrateUnitHashSet { get; } = new();
        public bool m_bSkipFrame { get; set; }
        public List<Transform> m_pCastStartList { get; } = new();
        public Transform? m_pCastStart => null;
        public void ComplexParamMotion() { }
        public void ComplexParamCastSize() { }

        /// <summary>
        /// Takes the first item in the character's list, or None when the list is missing or empty.
        /// An attack value that is missing or not positive is replaced by 60, so blows always do
        /// damage.
        /// </summary>
        public static DemoWeapon Of(Character c)
        {
            var kind = c.m_pInitialData?.m_pItemXList is { Count: > 0 } list ? list[0] : EItemType.None;
            var data = StaticInfo.Instance.GetItemData(kind);
            return new DemoWeapon
            {
                m_pInitialData = new ItemData
                {
                    m_eItemType = kind,
                    m_fAttack = data != null && data.m_fAttack > 0f ? data.m_fAttack : 60f,
                    m_fStiff = 0.8f,
                },
            };
        }
    }
}

/// <summary>The tour camera: the line-up first, then the yard; keys 1 and 2 choose, 0 resumes the tour.</summary>
public sealed class CharacterDemoCamera : Component
{
    /// <summary>
    /// -1 follows the timed tour; 0 and 1 hold the line-up or the yard.
    /// </summary>
    private int _forced = -1;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.D1)) _forced = 0;
        if (Input.GetKeyDown(Key.D2)) _forced = 1;
        if (Input.GetKeyDown(Key.D0)) _forced = -1;
        // A chosen view beats the clock; otherwise the line-up shows until CurrentTime reaches
        // LineupSeconds, and the yard from then on.
        int view = _forced >= 0 ? _forced : Time.CurrentTime < CharacterDemoScene.LineupSeconds ? 0 : 1;
        Vector3 eye, target;
        if (view == 0)
        {
            eye = CharacterDemoScene.LineupEye;
            // Looks 9 ahead and slightly down, to z = 6, the distance at which the arc of fighters
            // stands.
            target = eye + new Vector3(0f, -0.75f, 9f);
        }
        else
        {
            eye = CharacterDemoScene.YardCenter + new Vector3(1.0f, 2.6f, -4.5f);
            // Aims at z = +2 from the yard's centre, the row where the dummies stand.
            target = CharacterDemoScene.YardCenter + new Vector3(0f, 0.4f, 2f);
        }
        Transform.Position = eye;
        Transform.Rotation = MathX.LookRotation(target - eye, Vector3.UnitY);
    }
}
