/*
 * Builds the combat content in code, with no loaded prefabs. Register hands WeaponOf to the item
 * templates and ties a builder to each template path; a builder receives a root SceneObject, hangs
 * meshes, trails, lights and emitters on it, and adds the behaviour component that drives them.
 * Part, Trail and Emitter are the shared helpers, and callers adjust what they return. The blast
 * and the skill circles also fill an OptimizeGroup with detail levels, and PlayChildren lets a
 * blast level's smoke follow its fire.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat;

/// <summary>
/// The combat content: the weapon class of every weapon kind of the item table, and the templates of the
/// projectiles, the impact, the blast, the rope bolt's flash and the skill units, each with its particle
/// detail levels by camera distance.
/// </summary>
public static class CombatTemplates
{
    /// <summary>A second, deeper blast sound, so that two blasts in a row need not sound the same.</summary>
    public static readonly Lazy<AudioClip> BlastClip = new(() => new AudioClip("Blast", SoundSynth.Normalize(SoundSynth.Mix(
        SoundSynth.Decay(SoundSynth.Noise(1.2f, 31, 0.92f), 0.35f),
        SoundSynth.Decay(SoundSynth.Sweep(70, 28, 1.0f, Waveform.Sine), 0.4f)))));

    /// <summary>
    /// Hands builders over as delegates. A lambda wraps those that need a colour, size or range, so
    /// one generic builder can serve several component types under different paths.
    /// </summary>
    public static void Register(Engine engine)
    {
        ItemTemplates.WeaponClass = WeaponOf;
        var t = engine.Templates;
        t.Register("Projectile/Arrow", BuildArrow);
        t.Register("Projectile/Bullet", root => BuildBullet<Bullet>(root, new Color(1f, 0.85f, 0.4f)));
        t.Register(AssetPathTool.GetProjectilePath("EnergyBullet"), root => BuildBullet<EnergyBullet>(root, new Color(0.3f, 0.8f, 1f)));
        t.Register(AssetPathTool.GetProjectilePath("GammaBullet"), root => BuildBullet<GammaBullet>(root, new Color(0.5f, 1f, 0.3f)));
        t.Register(AssetPathTool.GetProjectilePath("FireBall"), root => BuildOrb<FireBall>(root, new Color(1f, 0.45f, 0.08f), 0.16f));
        t.Register(AssetPathTool.GetProjectilePath("HealBall"), root => BuildOrb<HealBall>(root, new Color(0.35f, 1f, 0.45f), 0.14f));
        t.Register(AssetPathTool.GetProjectilePath("RopeBolt"), root => BuildBlade<RopeBolt>(root, new Color(0.55f, 0.45f, 0.3f), 0.5f));
        t.Register(AssetPathTool.GetProjectilePath("PoisonedDagger"), root => BuildBlade<PoisonedDagger>(root, new Color(0.45f, 0.85f, 0.2f), 0.3f));
        t.Register(AssetPathTool.GetProjectilePath("StunKnife"), root => BuildBlade<StunKnife>(root, new Color(1f, 0.9f, 0.3f), 0.3f));
        t.Register("Impact/Concrete", BuildImpact);
        t.Register("Explosion/Explosion", BuildExplosion);
        t.Register(AssetPathTool.GetProjectilePath("FlashBack"), BuildFlash);
        // The ring is drawn from the unit's own Range constant, so a changed reach shows on the
        // ground without an edit here.
        t.Register(AssetPathTool.GetProjectilePath("CeleritySpell"), root => BuildSkillCircle<CeleritySpell>(root, new Color(0.35f, 0.8f, 1f), CeleritySpell.Range));
        t.Register(AssetPathTool.GetProjectilePath("HealCircle"), root => BuildSkillCircle<HealCircle>(root, new Color(0.35f, 1f, 0.45f), HealCircle.Range));
        SkillTemplates.Register(engine);
    }

    // ---- weapon classes ----

    /// <summary>The class of a weapon kind by its model family; the plain item for anything else (ammunition).</summary>
    public static Item WeaponOf(SceneObject root, ItemData data)
    {
        // None in the asset type means the item is its own model family. SetUpBlade repeats this
        // rule for penetration; change both together, or a weapon's class and its penetration
        // would come from different kinds.
        var family = data.m_eAssetItemType == EItemType.None ? data.m_eItemType : data.m_eAssetItemType;
        // Arms are tried from the top, so the named families win over the general melee arm.
        // HeavyKnightAxe, for example, is named in no arm: it becomes a ComplexMeleeWeapon when
        // its root type is Melee, and a plain Item otherwise.
        Item item = family switch
        {
            EItemType.Bow => root.AddComponent<Bow>(),
            EItemType.SkeletonMageStaff => root.AddComponent<SkeletonMageStaff>(),
            EItemType.UndeadStaff => root.AddComponent<UndeadStaff>(),
            EItemType.Sword or EItemType.TwoHandedSword or EItemType.Katana or EItemType.ChivalrousKatana or EItemType.DemonSword
                or EItemType.VampireSword or EItemType.OrcSword or EItemType.KnightPlateBlueSword or EItemType.SkeletonWarriorSword
                or EItemType.UndeadShortSword or EItemType.FishManSword => root.AddComponent<Sword>(),
            EItemType.Cudgel or EItemType.BearHummer or EItemType.KnightPlateDarkMace or EItemType.FishManClub => root.AddComponent<Cudgel>(),
            EItemType.Spear or EItemType.Halberd or EItemType.ElfSpear or EItemType.FishManSpear => root.AddComponent<Spear>(),
            EItemType.Knife => root.AddComponent<SlashWeapon>(),
            EItemType.ZombieHand0 or EItemType.ZombieHand1 or EItemType.ZombieHand2 or EItemType.ZombieHand3 or EItemType.ZombieHand4
                or EItemType.ZombieHand5 => root.AddComponent<ZombieHand>(),
            EItemType.MonkeyHand or EItemType.GasManHand => root.AddComponent<SimpleMonsterHand>(),
            EItemType.InfectorHand => root.AddComponent<ComplexMonsterHand>(),
            _ when data.m_eRootItemType == ERootItemType.Melee => root.AddComponent<ComplexMeleeWeapon>(),
            _ => root.AddComponent<Item>(),
        };
        // The class that was added decides, not the item table: a new arm that yields a
        // MeleeWeapon gets its hit box here with no further work.
        if (item is MeleeWeapon melee) SetUpBlade(root, melee, data);
        if (item is Bow bow) bow.m_pLineRenderer = root.GetComponentInChildren<LineRenderer>(true);
        return item;
    }

    /// <summary>Heavy two-handed weapons pass through one body to the next.</summary>
    private static int PenetrationOf(EItemType family) => family switch
    {
        EItemType.BearHummer or EItemType.HeavyKnightAxe or EItemType.DemonSword => 1,
        _ => 0,
    };

    /// <summary>The hit box of a blade: the held part of the model beyond the grip, at its middle.</summary>
    private static void SetUpBlade(SceneObject root, MeleeWeapon melee, ItemData data)
    {
        // The shape is looked up by the item's own kind, not by its family, so two items of one
        // family can have hit boxes of different sizes. A missing asset is allowed and leads to
        // the fallbacks below.
        var asset = ItemRigs.AssetOf(data.m_eItemType);
        var family = data.m_eAssetItemType == EItemType.None ? data.m_eItemType : data.m_eAssetItemType;
        var start = new SceneObject("CastStart");
        start.Transform.SetParent(root.Transform, false);
        // The fallback is a thin upright blade: 0.9 high and centred at 0.45, it runs from the
        // grip at 0 up to 0.9. Sizes are halved below, so its width of 0.08 gives 0.04 and is
        // raised to 0.06, while its height gives 0.45 and stays.
        var size = asset?.ColliderSize ?? new Vector3(0.08f, 0.9f, 0.08f);
        var center = asset?.ColliderCenter ?? new Vector3(0f, 0.45f, 0f);
        start.Transform.LocalPosition = center;
        // At least a hand's breadth across, so that a fast blade does not slip between frames.
        melee.m_vPhysicalSize = new Vector3(MathF.Max(size.X * 0.5f, 0.06f), MathF.Max(size.Y * 0.5f, 0.2f), MathF.Max(size.Z * 0.5f, 0.06f));
        // The cast starts from a child of the weapon, so the hit box moves and turns with the
        // weapon without being updated.
        melee.m_pCastStart = start.Transform;
        melee.m_iPenetrateCount = PenetrationOf(family);
        // Stays last, so that it runs with the size, start and penetration already in place.
        melee.SaveDefaultCast();
    }

    // ---- projectiles ----

    internal static MeshRenderer Part(SceneObject root, string name, Mesh mesh, Color colour, Vector3 position, Vector3 scale, Material? material = null)
    {
        // Position and scale are relative to the root. The renderer is returned so that callers
        // can go on to what has no parameter here, such as the turn of the arrow's head or the
        // spin of the ring.
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        // Without a material the renderer keeps the one it was created with; glowing parts pass
        // Material.Effect.
        if (material != null) r.Material = material;
        return r;
    }

    /// <summary>
    /// The trail sits on the root itself and tapers to nothing in both width and alpha. Its visible
    /// length is speed times time: at 40 units a second, 0.25 s leaves 10 units.
    /// </summary>
    internal static TrailRenderer Trail(SceneObject root, Color colour, float width, float time)
    {
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.StartColor = colour;
        trail.EndColor = colour.WithAlpha(0f);
        trail.MinVertexDistance = 0.2f;
        return trail;
    }

    /// <summary>A wooden shaft with a steel head and white fletching, along its flight axis (+Z).</summary>
    private static void BuildArrow(SceneObject root)
    {
        // The root lies near the tip, so the arrow's position is about where it strikes: the
        // shaft, 0.7 long around -0.3, runs from -0.65 to 0.05.
        Part(root, "Shaft", Primitives.Box, new Color(0.55f, 0.4f, 0.22f), new Vector3(0, 0, -0.3f), new Vector3(0.02f, 0.02f, 0.7f));
        // The quarter turn about X carries the cone's +Y onto +Z, the flight axis.
        Part(root, "Head", Primitives.Cone, new Color(0.7f, 0.72f, 0.76f), new Vector3(0, 0, 0.06f), new Vector3(0.05f, 0.05f, 0.1f)).Transform.LocalRotation = MathX.Euler(90, 0, 0);
        Part(root, "Fletch", Primitives.Box, new Color(0.95f, 0.95f, 0.92f), new Vector3(0, 0, -0.6f), new Vector3(0.08f, 0.005f, 0.12f));
        var arrow = root.AddComponent<Arrow>();
        arrow.m_pTrailRenderer = Trail(root, new Color(1f, 1f, 1f, 0.5f), 0.03f, 0.25f);
        arrow.m_pTrailRenderer.Emitting = true;
    }

    private static void BuildBullet<T>(SceneObject root, Color colour) where T : Bullet, new()
    {
        Part(root, "Slug", Primitives.Capsule, colour, Vector3.Zero, new Vector3(0.03f, 0.03f, 0.08f), Material.Effect);
        var bullet = root.AddComponent<T>();
        bullet.m_fSpeedY = 0.02f;
        bullet.m_pTrailRenderer = Trail(root, colour.WithAlpha(0.7f), 0.03f, 0.1f);
        // T is known here only as a Bullet, hence the test at run time. The array holds the same
        // trail as the single field, so a change through either shows in both.
        if (bullet is EnergyBullet energy) energy.m_pTrailRendererArray = new[] { bullet.m_pTrailRenderer };
        // The whiz a near miss plays to the player.
        var whiz = root.AddComponent<AudioSource>();
        whiz.SpatialBlend = 1f;
        bullet.m_pAudioSource = whiz;
        bullet.m_pAudioClipArray = new[] { GunTemplates.Whiz.Value };
    }

    /// <summary>A glowing ball with a trail of sparks and a small light.</summary>
    private static void BuildOrb<T>(SceneObject root, Color colour, float radius) where T : Projectile, new()
    {
        Part(root, "Core", Primitives.Sphere, colour, Vector3.Zero, new Vector3(radius * 2f), Material.Effect);
        // A faint shell around the core: a radius of 0.16 gives a core 0.32 across and a glow
        // 0.512 across.
        Part(root, "Glow", Primitives.Sphere, colour.WithAlpha(0.35f), Vector3.Zero, new Vector3(radius * 3.2f), Material.Effect);
        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(root.Transform, false);
        var e = sparks.AddComponent<ParticleEmitter>();
        // A steady stream instead of a burst: at 40 a second and at most 0.45 s of life, about 18
        // sparks are alive at once.
        e.Loop = true;
        e.PlayOnEnable = true;
        e.Rate = 40;
        e.Burst = 0;
        e.Spread = 180f;
        e.SpeedMin = 0.1f;
        e.SpeedMax = 0.5f;
        e.LifetimeMin = 0.2f;
        e.LifetimeMax = 0.45f;
        e.Gravity = Vector3.Zero;
        e.StartSize = radius * 0.8f;
        e.EndSize = 0.01f;
        e.StartColor = colour;
        e.EndColor = colour.WithAlpha(0f);
        var light = root.AddComponent<Light>();
        light.Intensity = 0.6f;
        var p = root.AddComponent<T>();
        p.m_fSpeedY = 0.05f;
    }

    /// <summary>A thrown blade or bolt, with a faint trail.</summary>
    private static void BuildBlade<T>(SceneObject root, Color colour, float length) where T : Projectile, new()
    {
        Part(root, "Blade", Primitives.Box, colour, new Vector3(0, 0, 0), new Vector3(0.03f, 0.06f, length));
        // Sized from the blade so that the two overlap at any length: at 0.5 the blade ends at
        // -0.25 and the grip runs from -0.375 to -0.225.
        Part(root, "Grip", Primitives.Box, new Color(0.25f, 0.2f, 0.15f), new Vector3(0, 0, -length * 0.6f), new Vector3(0.04f, 0.04f, length * 0.3f));
        Trail(root, colour.WithAlpha(0.5f), 0.04f, 0.2f);
        var p = root.AddComponent<T>();
        p.m_fSpeedY = 0.08f;
    }

    // ---- impact, blast, flash ----

    internal static ParticleEmitter Emitter(SceneObject root, string name, Color from, Color to, int burst, float speedMin, float speedMax,
        float size, float life, Vector3 gravity, float spread = 60f, Mesh? mesh = null)
    {
        // Sets up a one-shot puff: the whole burst at once and no stream. Callers that want a
        // stream set Rate and Duration afterwards, as the skill circle does. Whether it plays on
        // enabling is left untouched, so a caller that depends on that must set it.
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        var e = o.AddComponent<ParticleEmitter>();
        e.Burst = burst;
        e.Rate = 0;
        e.Duration = 0.1f;
        e.Spread = spread;
        e.SpeedMin = speedMin;
        e.SpeedMax = speedMax;
        // Lifetimes vary from 60 to 100 per cent of the given life, so particles do not vanish
        // together: 0.7 gives 0.42 to 0.7 s.
        e.LifetimeMin = life * 0.6f;
        e.LifetimeMax = life;
        e.Gravity = gravity;
        e.StartSize = size;
        e.EndSize = size * 0.3f;
        e.StartColor = from;
        e.EndColor = to;
        if (mesh != null) e.Mesh = mesh;
        return e;
    }

    /// <summary>Dust and chips thrown off the surface (along its forward, the surface normal), and a dark hole mark.</summary>
    private static void BuildImpact(SceneObject root)
    {
        var fx = root.AddComponent<ImpactEffect>();
        fx.m_pDirtDebrisParticlesCollision = Emitter(root, "Debris", new Color(0.55f, 0.5f, 0.42f), new Color(0.45f, 0.4f, 0.35f, 0f),
            14, 1.5f, 4f, 0.05f, 0.8f, new Vector3(0, -9.81f, 0), 45f);
        // One particle with no speed, spread or gravity stays where it appears, so it serves as a
        // mark for 1.8 to 3 s.
        var hole = Emitter(root, "BulletHole", new Color(0.08f, 0.07f, 0.06f, 0.95f), new Color(0.08f, 0.07f, 0.06f, 0.9f),
            1, 0f, 0f, 0.12f, 3f, Vector3.Zero, 0f, Primitives.Disc);
        // Undoes the helper's shrinking, which would take the mark from 0.12 down to 0.036.
        hole.EndSize = 0.12f;
        // Lifted a little along the normal, so that the mark does not flicker against the surface
        // it lies on.
        hole.Transform.LocalPosition = new Vector3(0, 0, 0.01f);
        hole.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        fx.m_pConcreteBulletHoleParticles = hole;
    }

    /// <summary>A fireball with smoke in three detail levels (near, middle, far), and two blast sounds.</summary>
    private static void BuildExplosion(SceneObject root)
    {
        var blast = root.AddComponent<Explosion>();
        var group = root.AddComponent<OptimizeGroup>();
        var fire = new Color(1f, 0.55f, 0.1f);
        var smoke = new Color(0.25f, 0.23f, 0.22f, 0.8f);
        ParticleEmitter Level(string name, int fireCount, int smokeCount)
        {
            var level = Emitter(root, name, fire, new Color(0.9f, 0.2f, 0.05f, 0f), fireCount, 3f, 9f, 0.6f, 0.7f, new Vector3(0, 1.5f, 0), 180f, Primitives.Sphere);
            // The smoke hangs under its fire's object, not under the root, because PlayChildren
            // looks for emitters below its own level.
            var smokeEmitter = Emitter(level.SceneObject, name + "Smoke", smoke, smoke.WithAlpha(0f), smokeCount, 0.8f, 2.5f, 1.1f, 2.2f, new Vector3(0, 1.2f, 0), 180f, Primitives.Sphere);
            // Smoke must wait for its own fire; started on enabling, the smoke of all three levels
            // could show at once.
            smokeEmitter.PlayOnEnable = false;
            return level;
        }
        var near = Level("Near", 70, 30);
        var mid = Level("Middle", 30, 12);
        var far = Level("Far", 10, 4);
        // Limits are squares, of 30, 60 and 150, because Explosion.ShowBlast passes a squared
        // distance. For the local player's own blast it passes 0, whatever the real distance.
        group.m_pOptimizeArray = new[]
        {
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = near, m_fSqrDistance = 900f },
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = mid, m_fSqrDistance = 3600f },
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = far, m_fSqrDistance = 22500f },
        };
        // A level plays its smoke with its fire.
        foreach (var entry in group.m_pOptimizeArray) entry.m_pParticleSystem!.SceneObject.AddComponent<PlayChildren>();
        blast.m_pOptimizeGroup = group;
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 0.8f;
        blast.m_pAudioSource = source;
        var clips = new List<AudioClip>();
        // The bank may have no such sound. The synthesised clip is added either way, so the array
        // is never empty and Explosion.PlaySound has something to choose.
        if (SoundBank.Get(SoundBank.Explosion) is { } boom) clips.Add(boom);
        clips.Add(BlastClip.Value);
        blast.m_pExplosionSounds = clips.ToArray();
    }

    /// <summary>A quick white-blue flash where the rope bolt lands its shooter.</summary>
    private static void BuildFlash(SceneObject root)
    {
        root.AddComponent<ParticlePoolUnit>();
        var e = Emitter(root, "Flash", new Color(0.85f, 0.95f, 1f), new Color(0.4f, 0.6f, 1f, 0f), 30, 1f, 3f, 0.15f, 0.5f, Vector3.Zero, 180f);
        // No component is given this emitter to play, so it has to start by itself when the flash
        // is enabled.
        e.PlayOnEnable = true;
    }

    /// <summary>A ring on the ground the size of the unit's reach, with sparkles in two detail levels.</summary>
    private static void BuildSkillCircle<T>(SceneObject root, Color colour, float range) where T : SkillUnit, new()
    {
        // Scaled to the diameter, so a range of 5 gives 10 across, and raised 0.05 to keep clear
        // of the ground.
        var ring = Part(root, "Ring", Primitives.Ring, colour.WithAlpha(0.75f), new Vector3(0, 0.05f, 0), new Vector3(range * 2f, 1f, range * 2f), Material.Effect);
        // The spin is on the ring's own object; on the root it would carry the sparkles round too.
        ring.SceneObject.AddComponent<AutoRotate>().m_fAngle = 30f;
        var group = root.AddComponent<OptimizeGroup>();
        ParticleEmitter Level(string name, int rate)
        {
            // Integer division sets the opening burst: a rate of 40 starts with 10 sparkles, a
            // rate of 10 with 2.
            var e = Emitter(root, name, colour, colour.WithAlpha(0f), rate / 4, 0.3f, 1.2f, 0.08f, 1.2f, new Vector3(0, 0.8f, 0), 40f);
            // Turns the emitter's forward, +Z, to point straight up.
            e.Transform.LocalRotation = MathX.Euler(-90, 0, 0);
            // Replaces the helper's one-shot settings with a stream of 30 s.
            e.Rate = rate;
            e.Duration = 30f;
            return e;
        }
        // Squared limits again, here of 20 and 70.
        group.m_pOptimizeArray = new[]
        {
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = Level("Near", 40), m_fSqrDistance = 400f },
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = Level("Far", 10), m_fSqrDistance = 4900f },
        };
        root.AddComponent<T>().m_pOptimizeGroup = group;
    }
}

/// <summary>Plays the particle systems under an effect level when the level itself starts (fire and its smoke together).</summary>
public sealed class PlayChildren : Component
{
    /// <summary>
    /// Filled once in Start; emitters added under the level later are not played.
    /// </summary>
    private readonly List<ParticleEmitter> m_pChildren = new();
    private ParticleEmitter? m_pSelf;
    private bool m_bWasPlaying;

    /// <summary>
    /// The search also returns the level's own emitter, which is taken out so that Update does not
    /// restart the fire it reacts to. If there is none, removing null changes nothing and Update
    /// stays idle.
    /// </summary>
    protected override void Start()
    {
        m_pSelf = SceneObject.GetComponent<ParticleEmitter>();
        SceneObject.GetComponentsInChildren(m_pChildren, true);
        m_pChildren.Remove(m_pSelf!);
    }

    /// <summary>
    /// Watches for the change from stopped to playing, so the level needs no call from whoever
    /// plays it. Over four frames of stopped, playing, playing, stopped, the children are started
    /// once, in the second.
    /// </summary>
    protected override void Update()
    {
        bool playing = m_pSelf != null && m_pSelf.IsPlaying;
        if (playing && !m_bWasPlaying)
            foreach (var c in m_pChildren) c.Play();
        // Stored after the comparison; set earlier, the change would never be seen. Going back to
        // false when the fire ends is what lets a reused blast start its smoke again.
        m_bWasPlaying = playing;
    }
}
