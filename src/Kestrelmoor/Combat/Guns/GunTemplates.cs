/*
 * Builds guns, grenades, projectiles and casings out of primitive meshes and wires their
 * components together. Register puts factories into the engine's templates and hooks
 * ItemTemplates.WeaponClass; both gun routes end in BuildGun, which picks a builder by family. The
 * item builders share Body for the physics shell, Part and Point for children, and CommonItem for
 * references and sound. Vehicle guns take another path: BuildTankCannon and BuildHelicopterGun
 * mount a Turret and finish it in SetUpTurret. Layers are copied from parent to child, so a root's
 * layer must be set before its parts are made.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Guns;

/// <summary>
/// The firearm content: a template for every gun, grenade, rocket launcher and machine-gun kind (at the
/// kind's item path, built when first made so that it reads the kind's record), the rocket, energy rocket
/// and missile with their smoke trails and exhaust, the ejected casing, the muzzle flash with its glow, their
/// synthesised sounds, and each family's recoil curve.
/// </summary>
public static class GunTemplates
{
    /// <summary>The families built here; every grade of each shares its family's template.</summary>
    public static readonly EItemType[] Families =
    {
        EItemType.RocketLauncher, EItemType.Grenade, EItemType.AK47, EItemType.Pistol0, EItemType.AUG, EItemType.Kriss,
        EItemType.M4A1, EItemType.M60E4, EItemType.Pistol1, EItemType.Scar, EItemType.Shotgun, EItemType.UMP, EItemType.UZI,
        EItemType.Val, EItemType.Sniper0, EItemType.M2Browning,
    };

    /// <summary>
    /// Synthesis waits for the first read of Value, after which every gun using this sound shares
    /// the one clip. A shot is two layers, a decaying burst of noise over a falling sine, each
    /// faded separately before they are mixed and normalised.
    /// </summary>
    public static readonly Lazy<AudioClip> RifleShot = new(() => new AudioClip("RifleShot", SoundSynth.Normalize(SoundSynth.Mix(
        SoundSynth.Decay(SoundSynth.Noise(0.25f, 11, 0.55f), 0.04f),
        SoundSynth.Decay(SoundSynth.Sweep(220, 60, 0.2f, Waveform.Sine), 0.05f)))));
    public static readonly Lazy<AudioClip> PistolShot = new(() => new AudioClip("PistolShot", SoundSynth.Normalize(SoundSynth.Mix(
        SoundSynth.Decay(SoundSynth.Noise(0.18f, 12, 0.35f), 0.03f),
        SoundSynth.Decay(SoundSynth.Sweep(420, 120, 0.12f, Waveform.Sine), 0.03f)))));
    /// <summary>
    /// Longer noise and a deeper sweep than RifleShot, 140 down to 40 against 220 down to 60. The
    /// M60E4, the M2Browning and the helicopter gun use it.
    /// </summary>
    public static readonly Lazy<AudioClip> HeavyShot = new(() => new AudioClip("HeavyShot", SoundSynth.Normalize(SoundSynth.Mix(
        SoundSynth.Decay(SoundSynth.Noise(0.35f, 13, 0.75f), 0.07f),
        SoundSynth.Decay(SoundSynth.Sweep(140, 40, 0.3f, Waveform.Sine), 0.08f)))));
    public static readonly Lazy<AudioClip> CannonShot = new(() => new AudioClip("CannonShot", SoundSynth.Normalize(SoundSynth.Mix(
        SoundSynth.Decay(SoundSynth.Noise(0.8f, 14, 0.9f), 0.18f),
        SoundSynth.Decay(SoundSynth.Sweep(90, 25, 0.7f, Waveform.Sine), 0.2f)))));
    /// <summary>
    /// The noise has a shaped envelope instead of a plain decay, so it swells and holds under the
    /// falling saw tone. The launcher plays it as its shot, and BuildRocket gives the same clip to
    /// the projectile.
    /// </summary>
    public static readonly Lazy<AudioClip> RocketLaunch = new(() => new AudioClip("RocketLaunch", SoundSynth.Normalize(SoundSynth.Mix(
        SoundSynth.Envelope(SoundSynth.Noise(0.9f, 15, 0.6f), 0.02f, 0.2f, 0.5f, 0.5f),
        SoundSynth.Decay(SoundSynth.Sweep(300, 80, 0.6f, Waveform.Saw, 0.4f), 0.2f)))));
    /// <summary>
    /// Two clicks with silence between them: the zeroed array is a fifth of a second of samples, so
    /// the sequence lasts 0.05 + 0.2 + 0.06 = 0.31 s. CommonItem and SetUpTurret both hand out this
    /// one clip.
    /// </summary>
    public static readonly Lazy<AudioClip> Reload = new(() => new AudioClip("GunReload", SoundSynth.Normalize(SoundSynth.Sequence(
        SoundSynth.Decay(SoundSynth.Tone(1800, 0.05f, Waveform.Square, 0.5f), 0.01f),
        new float[SoundSynth.SampleRate / 5],
        SoundSynth.Decay(SoundSynth.Tone(1200, 0.06f, Waveform.Square, 0.6f), 0.015f)))));
    /// <summary>
    /// Two tones are mixed first and then faded together, so they die away as one ring; the
    /// explicit 0.4 sets the level it is normalised to.
    /// </summary>
    public static readonly Lazy<AudioClip> CasingClink0 = new(() => new AudioClip("CasingClink0", SoundSynth.Normalize(
        SoundSynth.Decay(SoundSynth.Mix(SoundSynth.Tone(4200, 0.15f), SoundSynth.Tone(6100, 0.15f, Waveform.Sine, 0.5f)), 0.03f), 0.4f)));
    /// <summary>
    /// The same recipe with lower tones and a faster fade; BuildCasing gives Casing both variants.
    /// </summary>
    public static readonly Lazy<AudioClip> CasingClink1 = new(() => new AudioClip("CasingClink1", SoundSynth.Normalize(
        SoundSynth.Decay(SoundSynth.Mix(SoundSynth.Tone(3700, 0.15f), SoundSynth.Tone(5500, 0.15f, Waveform.Sine, 0.5f)), 0.025f), 0.4f)));
    public static readonly Lazy<AudioClip> Whiz = new(() => new AudioClip("BulletWhiz", SoundSynth.Normalize(
        SoundSynth.Envelope(SoundSynth.Sweep(1400, 700, 0.25f, Waveform.Sine), 0.05f, 0.1f, 0.5f, 0.1f), 0.5f)));
    /// <summary>
    /// Noise alone, with no tone under it, shaped to rise, hold and fade over 1.2 s; BuildMissile
    /// attaches it.
    /// </summary>
    public static readonly Lazy<AudioClip> MissileHiss = new(() => new AudioClip("MissileHiss", SoundSynth.Normalize(
        SoundSynth.Envelope(SoundSynth.Noise(1.2f, 16, 0.3f), 0.05f, 0.2f, 0.6f, 0.4f), 0.6f)));

    /// <summary>
    /// Call this after other code has set ItemTemplates.WeaponClass: the handler found there is
    /// kept as a fallback, whereas a handler assigned later without chaining would cut the guns
    /// off.
    /// </summary>
    public static void Register(Engine engine)
    {
        var previous = ItemTemplates.WeaponClass;
        // The conditional binds more loosely than ??, so there are three outcomes: a gun family
        // goes to BuildGun, other records go to the earlier handler, and a plain Item is added
        // when there is no earlier handler or it returns null.
        ItemTemplates.WeaponClass = (root, data) => IsGunFamily(FamilyOf(data)) ? BuildGun(root, data.m_eItemType, data) : previous?.Invoke(root, data) ?? root.AddComponent<Item>();
        var t = engine.Templates;
        foreach (var kind in Kinds())
        {
            var type = kind;
            var path = AssetPathTool.GetItemTypePath(type);
            // A path that is already taken keeps its first template. The record is looked up
            // inside the lambda, when the object is built, and may be null, which BuildGun
            // handles.
            if (!t.Contains(path)) t.Register(path, root => BuildGun(root, type, StaticInfo.Instance.GetItemData(type)));
        }
        // Both rockets use one builder and differ just in body and smoke colour. Unlike the gun
        // paths, these four are registered without first checking Contains.
        t.Register("Projectile/Rocket", root => BuildRocket<Rocket>(root, new Color(0.35f, 0.38f, 0.3f), new Color(0.85f, 0.85f, 0.82f, 0.7f)));
        t.Register(AssetPathTool.GetProjectilePath("EnergyRocket"), root => BuildRocket<Rocket>(root, new Color(0.3f, 0.8f, 1f), new Color(0.3f, 0.8f, 1f, 0.7f)));
        t.Register(AssetPathTool.GetProjectilePath("Missile"), BuildMissile);
        t.Register("Casing/BigCasing", BuildCasing);
    }

    /// <summary>Every gun kind: each family and the grades it has.</summary>
    public static IEnumerable<EItemType> Kinds()
    {
        // This is an iterator, so the grades are looked up as the caller advances. The family
        // itself comes first, followed by grades 0 and 2 to 6 where they exist.
        foreach (var family in Families)
        {
            yield return family;
            for (int g = 0; g < 7; g++)
            {
                // Grade 1 is not looked up; the family's own kind has already been yielded above.
                if (g == 1) continue;
                EItemType graded;
                // An ArgumentException is taken to mean that the family lacks this grade, and the
                // loop goes on. The result is declared outside the try because C# forbids yield
                // return inside a try block that has a catch.
                try { graded = GameUtility.GetGradeItemType(family, g); }
                catch (ArgumentException) { continue; }
                // A lookup may also answer None or the family itself; dropping both keeps the
                // family from being yielded a second time.
                if (graded != EItemType.None && graded != family) yield return graded;
            }
        }
    }

    /// <summary>
    /// An asset kind set in the record wins over the kind's own name, so a record can take its
    /// shape, bullet type and recoil curve from another family. The asset kind is used as it
    /// stands, without passing through BaseOf.
    /// </summary>
    public static EItemType FamilyOf(ItemData data) => data.m_eAssetItemType != EItemType.None ? data.m_eAssetItemType : BaseOf(data.m_eItemType);

    /// <summary>The family of a kind: the name before the grade.</summary>
    public static EItemType BaseOf(EItemType type)
    {
        var name = type.ToString();
        int cut = name.IndexOf('_');
        // A name of the form AK47_x is cut at index 4 and parsed as AK47. A name with no
        // underscore, with one at the very start, or with a prefix that is no enum member comes
        // back as the type unchanged.
        return cut > 0 && Enum.TryParse<EItemType>(name[..cut], out var family) ? family : type;
    }

    /// <summary>
    /// IndexOf gives -1 for a missing family, and 0 is a valid hit (RocketLauncher stands first),
    /// hence the comparison with &gt;= 0.
    /// </summary>
    public static bool IsGunFamily(EItemType family) => Array.IndexOf(Families, family) >= 0;

    /// <summary>The bullet type of a family.</summary>
    public static EBulletType BulletOf(EItemType family) => family switch
    {
        EItemType.RocketLauncher => EBulletType.Rocket,
        EItemType.Pistol0 or EItemType.Pistol1 or EItemType.UMP or EItemType.UZI or EItemType.Kriss => EBulletType.ACP,
        _ => EBulletType.NATO,
    };

    /// <summary>The recoil curve of a family: its last key is the time between automatic shots.</summary>
    public static AnimationCurve RecoilCurveOf(EItemType family) => family switch
    {
        EItemType.UZI or EItemType.Kriss or EItemType.UMP => AnimationCurve.Smooth((0f, 0f), (0.02f, 1f), (0.08f, 0f)),
        EItemType.M60E4 => AnimationCurve.Smooth((0f, 0f), (0.03f, 1f), (0.1f, 0f)),
        EItemType.Pistol0 or EItemType.Pistol1 => AnimationCurve.Smooth((0f, 0f), (0.04f, 1f), (0.25f, 0f)),
        EItemType.Shotgun => AnimationCurve.Smooth((0f, 0f), (0.06f, 1f), (0.7f, 0f)),
        EItemType.Sniper0 => AnimationCurve.Smooth((0f, 0f), (0.06f, 1f), (1.1f, 0f)),
        EItemType.RocketLauncher => AnimationCurve.Smooth((0f, 0f), (0.1f, 1f), (1.2f, 0f)),
        _ => Recoil.DefaultCurve(),
    };

    // ---- item templates ----

    private static SceneObject Part(Transform parent, string name, Mesh mesh, Color colour, Vector3 position, Vector3 scale, Vector3? euler = null, Material? material = null)
    {
        // The layer is copied once, at creation; changing the parent's layer afterwards does not
        // reach this part. Position, scale and rotation are all local to the parent, and the
        // angles are in degrees.
        var o = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.LocalRotation = MathX.Euler(e.X, e.Y, e.Z);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        // Without a material the renderer keeps its default one; the muzzle glow is the caller
        // that passes its own.
        if (material != null) r.Material = material;
        return o;
    }

    /// <summary>
    /// Makes an empty marker with no renderer, used for spawn points, hand targets and the pivots
    /// of mounted guns. It gets no rotation of its own, so it faces the way its parent does.
    /// </summary>
    private static Transform Point(Transform parent, string name, Vector3 position)
    {
        var o = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        return o.Transform;
    }

    // Kinds already reported missing from the item table: one log line each.
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class GunTemplatesRun
    {
        /// <summary>
        /// Resolved through GameState.Current on each read, so a game state must be current
        /// whenever a gun without a record is built.
        /// </summary>
        public static GunTemplatesRun Of => GameState.Current.Get<GunTemplatesRun>();
        public readonly HashSet<EItemType> s_reportedMissing = new();
    }

    /// <summary>
    /// Reads like a field but fetches the current run's set each time; storing the result in a
    /// static would carry one engine's reported kinds over into the next.
    /// </summary>
    private static HashSet<EItemType> s_reportedMissing => GunTemplatesRun.Of.s_reportedMissing;

    /// <summary>Builds the object of a gun kind; without a record the kind is reported once and built as a plain item.</summary>
    public static Item BuildGun(SceneObject root, EItemType type, ItemData? data)
    {
        // Name and layer are set before the record is checked, so the plain fallback item has them
        // too, and the parts built later copy the Item layer from here.
        root.Name = type.ToString();
        root.Layer = GameLayers.Item;
        if (data == null)
        {
            // HashSet.Add returns true just for a kind not yet in the set, so one call both tests
            // and records it.
            if (s_reportedMissing.Add(type)) Log.Info($"The item table has no {type} record; its object is a plain item.");
            return root.AddComponent<Item>();
        }
        // The family comes from the record, not from the type argument, which serves for the name
        // and the log line. Whatever is neither Grenade nor M2Browning falls through to the hand
        // gun builder, including a family missing from Families.
        var family = FamilyOf(data);
        return family switch
        {
            EItemType.Grenade => BuildGrenade(root, data),
            EItemType.M2Browning => BuildMachineGun(root, data),
            _ => BuildHandGun(root, data, family),
        };
    }

    /// <summary>
    /// Makes the part common to the carried items: a Model child to hold the visible pieces, with
    /// the collider and rigid body on the root. The mass of 3 is a default that the grenade and the
    /// machine gun overwrite afterwards.
    /// </summary>
    private static (SceneObject Model, BoxCollider Collider, Rigidbody Body) Body(SceneObject root, Vector3 size, Vector3 centre)
    {
        var model = new SceneObject("Model") { Layer = root.Layer };
        model.Transform.SetParent(root.Transform, false);
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = centre;
        // The collider starts off and the body kinematic, so a newly built item neither blocks
        // anything nor falls. CommonItem passes both references to the item.
        collider.Enabled = false;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.IsKinematic = true;
        return (model, collider, body);
    }

    /// <summary>
    /// Fills in what the carried items share, so call it before setting exceptions: BuildGrenade
    /// clears the shot array and BuildMachineGun replaces the root item type, and both would be
    /// undone if this ran after them.
    /// </summary>
    private static void CommonItem(Item item, SceneObject root, SceneObject model, Collider collider, Rigidbody body, ItemData data, AudioClip shot)
    {
        item.m_pModel = model;
        item.m_pCollider = collider;
        item.m_pRigidbody = body;
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 0.7f;
        item.m_pAudioSourceList.Add(source);
        var second = root.AddComponent<AudioSource>();
        second.SpatialBlend = 0.7f;
        item.m_pAudioSourceList.Add(second);
        item.m_pSkillAAudioClipArray = new[] { shot };
        item.m_pReloadAudioClipArray = new[] { Reload.Value };
        item.m_eRootItemType = data.m_eRootItemType;
    }

    /// <summary>A rifle, pistol, shotgun, sniper rifle or launcher along +Z, held in the right hand with the left on the fore-grip.</summary>
    private static GunWeapon BuildHandGun(SceneObject root, ItemData data, EItemType family)
    {
        bool pistol = family is EItemType.Pistol0 or EItemType.Pistol1;
        bool launcher = family == EItemType.RocketLauncher;
        // The one length from which most hand gun positions and sizes follow: 0.25 for pistols,
        // 1.1 for the launcher, 1.2 for the sniper rifle, 0.55 for the UZI, UMP and Kriss, and 0.9
        // for the rest.
        float length = pistol ? 0.25f : launcher ? 1.1f : family == EItemType.Sniper0 ? 1.2f : family is EItemType.UZI or EItemType.UMP or EItemType.Kriss ? 0.55f : 0.9f;
        // The box is as long as the gun but centred at 0.35 of its length, so it runs from -0.15
        // to 0.85 of it. For a 0.9 rifle that is -0.135 to 0.765, which leaves the bullet spawn
        // point at 0.81 just in front of the collider.
        var (model, collider, body) = Body(root, new Vector3(0.08f, 0.18f, length), new Vector3(0f, 0f, length * 0.35f));
        var m = model.Transform;
        var metal = new Color(0.16f, 0.16f, 0.17f);
        var wood = new Color(0.42f, 0.27f, 0.14f);
        var olive = new Color(0.3f, 0.34f, 0.22f);
        if (launcher)
        {
            // A cylinder's length is its Y scale, so turning it 90 degrees about X lays it along
            // the gun's +Z axis; barrels and rocket bodies use the same turn.
            Part(m, "Tube", Primitives.Cylinder, olive, new Vector3(0f, 0.05f, 0.35f), new Vector3(0.14f, length, 0.14f), new Vector3(90f, 0f, 0f));
            Part(m, "Grip", Primitives.Box, metal, new Vector3(0f, -0.08f, 0.1f), new Vector3(0.04f, 0.14f, 0.05f));
        }
        else
        {
            Part(m, "Receiver", Primitives.Box, metal, new Vector3(0f, 0.02f, length * 0.2f), new Vector3(0.06f, 0.09f, length * 0.5f));
            Part(m, "Barrel", Primitives.Cylinder, metal, new Vector3(0f, 0.04f, length * 0.6f), new Vector3(0.025f, length * 0.5f, 0.025f), new Vector3(90f, 0f, 0f));
            Part(m, "Grip", Primitives.Box, metal, new Vector3(0f, -0.07f, 0f), new Vector3(0.04f, 0.12f, 0.05f), new Vector3(-15f, 0f, 0f));
            if (!pistol)
            {
                Part(m, "Stock", Primitives.Box, family == EItemType.AK47 ? wood : metal, new Vector3(0f, -0.01f, -0.2f), new Vector3(0.05f, 0.1f, 0.25f));
                Part(m, "Magazine", Primitives.Box, metal, new Vector3(0f, -0.1f, length * 0.2f), new Vector3(0.035f, 0.14f, 0.06f), new Vector3(10f, 0f, 0f));
            }
        }
        // The variable is typed GunWeapon in both cases; the pattern match near the end recovers
        // the RocketLauncher to give it its rocket.
        var gun = launcher ? root.AddComponent<RocketLauncher>() : root.AddComponent<GunWeapon>();
        CommonItem(gun, root, model, collider, body, data, launcher ? RocketLaunch.Value : pistol ? PistolShot.Value : family == EItemType.M60E4 ? HeavyShot.Value : RifleShot.Value);
        // The GunWeapon constructor sets m_bAuto to true, so the single-shot families must be
        // switched off here; otherwise OnCharging would go on firing while the trigger is held.
        gun.m_bAuto = family is not (EItemType.Pistol0 or EItemType.Pistol1 or EItemType.Shotgun or EItemType.Sniper0 or EItemType.RocketLauncher);
        gun.m_eBulletType = BulletOf(family);
        // These markers hang from the root and not from Model, so hiding or moving Model leaves
        // them where they are.
        gun.m_pBulletSpawnPoint = Point(root.Transform, "BulletSpawnPoint", new Vector3(0f, 0.05f, length * 0.9f));
        gun.m_pCasingSpawnPoint = Point(root.Transform, "CasingSpawnPoint", new Vector3(0.05f, 0.05f, length * 0.2f));
        gun.m_pRightIkPos = Point(root.Transform, "RightIK", new Vector3(0f, -0.05f, 0f));
        // A pistol's left hand sits 0.02 ahead of the right, for a two-handed grip; on longer guns
        // it goes to 0.45 of the length, which is 0.405 on a 0.9 rifle.
        gun.m_pLeftIkPos = Point(root.Transform, "LeftIK", new Vector3(0f, -0.02f, pistol ? 0.02f : length * 0.45f));
        gun.m_pAim = gun.m_pBulletSpawnPoint;
        gun.m_vPosOffset = new Vector3(0f, 0.02f, 0.05f);
        gun.m_vRotOffset = new Vector3(0f, 90f, 0f);
        gun.m_eAimType = EAimType.Item;
        gun.m_bStrafe = true;
        // The flash is parented to the bullet spawn point, so that point has to exist by now.
        MuzzleFlash(gun, gun.m_pBulletSpawnPoint, launcher ? 1.6f : 1f);
        // The Recoil must sit on the gun's own object: m_pRecoil is not assigned here, and
        // GunWeapon.SetUpMuzzleflashAndRecoil finds it with GetComponent. Its curve also limits
        // the rate of fire, because the trigger waits for isFinished.
        var recoil = root.AddComponent<Recoil>();
        recoil.m_pRecoilWeightCurve = RecoilCurveOf(family);
        if (gun is RocketLauncher rl)
            rl.m_pRocketModel = Part(m, "Rocket", Primitives.Cone, new Color(0.35f, 0.38f, 0.3f), new Vector3(0f, 0.05f, length * 0.95f), new Vector3(0.12f, 0.18f, 0.12f), new Vector3(90f, 0f, 0f));
        return gun;
    }

    /// <summary>The muzzle flash: a burst of sparks in two detail levels and a short glow at the barrel's end.</summary>
    public static void MuzzleFlash(GunWeapon gun, Transform at, float size)
    {
        // Size scales the sparks' speed and starting size but not their number or lifetime. At the
        // tank's size of 3 they fly at 6 to 18 and start 0.24 wide.
        var group = at.SceneObject.AddComponent<OptimizeGroup>();
        ParticleEmitter Level(string name, int count)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(at, false);
            var e = o.AddComponent<ParticleEmitter>();
            // All sparks come from the burst; a rate of 0 means that nothing trickles out after
            // it.
            e.Burst = count;
            e.Rate = 0;
            e.Duration = 0.05f;
            e.Spread = 25f;
            e.SpeedMin = 2f * size;
            e.SpeedMax = 6f * size;
            e.LifetimeMin = 0.03f;
            e.LifetimeMax = 0.08f;
            e.Gravity = Vector3.Zero;
            e.StartSize = 0.08f * size;
            e.EndSize = 0.01f;
            e.StartColor = new Color(1f, 0.85f, 0.4f);
            e.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
            return e;
        }
        // The distances are squared, like the m_fCameraSqrDistance that GunWeapon.Fire passes to
        // PlayByDistance: 400 stands for 20 units and 10000 for 100. The far level makes do with 4
        // sparks instead of 14.
        group.m_pOptimizeArray = new[]
        {
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = Level("FlashNear", 14), m_fSqrDistance = 400f },
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = Level("FlashFar", 4), m_fSqrDistance = 10000f },
        };
        gun.m_pMuzzleflashOptimizeGroup = group;
        var lightObject = new SceneObject("MuzzleLight");
        lightObject.Transform.SetParent(at, false);
        var glow = Part(lightObject.Transform, "Glow", Primitives.Sphere, new Color(1f, 0.8f, 0.4f, 0.55f), Vector3.Zero, new Vector3(0.25f * size), null, Material.Effect);
        var light = lightObject.AddComponent<MuzzleLight>();
        // The glow must be assigned before Range, whose setter rescales it only when it is
        // present. At size 1 the range of 3 gives a scale of 3 * 0.08 = 0.24, replacing the 0.25
        // set by Part.
        light.m_pGlow = glow;
        light.Range = 3f * size;
        // The light has to start off to agree with the gun's cached flag, because the
        // EnabledMuzzleflashLight setter ignores a value equal to the cached one. The glow is
        // hidden explicitly as well, without relying on OnDisable being called.
        light.Enabled = false;
        glow.SetActive(false);
        gun.m_pMuzzleflashLight = light;
    }

    /// <summary>A round olive grenade with a spoon and a pin.</summary>
    private static Grenade BuildGrenade(SceneObject root, ItemData data)
    {
        var (model, collider, body) = Body(root, new Vector3(0.09f, 0.11f, 0.09f), Vector3.Zero);
        body.Mass = 0.5f;
        var m = model.Transform;
        Part(m, "Shell", Primitives.Sphere, new Color(0.3f, 0.36f, 0.2f), Vector3.Zero, new Vector3(0.09f, 0.11f, 0.09f));
        Part(m, "Spoon", Primitives.Box, new Color(0.6f, 0.6f, 0.6f), new Vector3(0.03f, 0.05f, 0f), new Vector3(0.015f, 0.07f, 0.02f));
        Part(m, "Pin", Primitives.Ring, new Color(0.75f, 0.75f, 0.7f), new Vector3(-0.02f, 0.065f, 0f), new Vector3(0.03f, 0.03f, 0.03f));
        var grenade = root.AddComponent<Grenade>();
        CommonItem(grenade, root, model, collider, body, data, PistolShot.Value);
        // CommonItem requires a shot clip, so the one passed in is dropped again here; the reload
        // clip and both audio sources stay.
        grenade.m_pSkillAAudioClipArray = null;
        grenade.m_vPosOffset = new Vector3(0f, 0.02f, 0.05f);
        return grenade;
    }

    /// <summary>The heavy machine gun on its tripod: a yawing cradle and a pitching barrel, grips at the back.</summary>
    private static MachineGun BuildMachineGun(SceneObject root, ItemData data)
    {
        var (model, collider, body) = Body(root, new Vector3(0.6f, 1.1f, 1.6f), new Vector3(0f, 0.55f, 0.2f));
        body.Mass = 40f;
        var gun = root.AddComponent<MachineGun>();
        // The moving parts go under Model, so here the bullet spawn point and hand targets belong
        // to the model's hierarchy, unlike those of a hand gun.
        BuildMountedGun(gun, root.Transform, model.Transform, tripod: true, barrelLength: 1.2f, calibre: 0.05f);
        CommonItem(gun, root, model, collider, body, data, HeavyShot.Value);
        gun.m_eMountedDeployType = EMountedDeployType.Equip;
        // Must follow CommonItem, which has just written the record's own root item type into this
        // field.
        gun.m_eRootItemType = ERootItemType.Deploy;
        gun.m_eBulletType = EBulletType.NATO;
        gun.m_fAngleLimitMaxX = 25f;
        gun.m_fAngleLimitMinX = -30f;
        gun.m_fAngleLimitMaxY = 60f;
        gun.m_fAngleLimitMinY = -60f;
        gun.m_vPosOffset = new Vector3(0f, 0f, 0.1f);
        // The measurements above are before this scaling. The barrel pivot at 0.65 + 0.12 = 0.77
        // ends up 0.462 above the root, and the spawn point 1.224 ahead of the pivot ends up about
        // 0.734 ahead.
        root.Transform.LocalScale = new Vector3(0.6f);
        return gun;
    }

    /// <summary>
    /// The moving parts of a mounted gun under <paramref name="model"/>: a horizontal anchor that yaws, a
    /// vertical anchor on it that pitches, the barrel with its spawn point and flash, and the two grips.
    /// </summary>
    public static void BuildMountedGun(MountedWeapon gun, Transform root, Transform model, bool tripod, float barrelLength, float calibre, float flashSize = 1.4f)
    {
        var metal = new Color(0.14f, 0.15f, 0.15f);
        if (tripod)
        {
            Part(model, "LegF", Primitives.Cylinder, metal, new Vector3(0f, 0.3f, 0.35f), new Vector3(0.04f, 0.75f, 0.04f), new Vector3(30f, 0f, 0f));
            Part(model, "LegL", Primitives.Cylinder, metal, new Vector3(-0.3f, 0.3f, -0.2f), new Vector3(0.04f, 0.75f, 0.04f), new Vector3(-20f, 0f, 30f));
            Part(model, "LegR", Primitives.Cylinder, metal, new Vector3(0.3f, 0.3f, -0.2f), new Vector3(0.04f, 0.75f, 0.04f), new Vector3(-20f, 0f, -30f));
        }
        // The tripod lifts the yaw pivot by 0.65; without it the pivot sits at the origin of the
        // model. The pitch pivot is a child of this one, so yaw carries the barrel round and the
        // yaw axis stays upright however far the barrel is pitched.
        var horizontal = Point(model, "HorizontalAnchor", new Vector3(0f, tripod ? 0.65f : 0f, 0f));
        Part(horizontal, "Cradle", Primitives.Box, metal, new Vector3(0f, 0.05f, 0f), new Vector3(0.2f, 0.1f, 0.25f));
        var vertical = Point(horizontal, "VerticalAnchor", new Vector3(0f, 0.12f, 0f));
        Part(vertical, "Receiver", Primitives.Box, metal, new Vector3(0f, 0f, 0f), new Vector3(calibre * 4f, calibre * 3.5f, barrelLength * 0.4f));
        Part(vertical, "Barrel", Primitives.Cylinder, metal, new Vector3(0f, 0f, barrelLength * 0.6f), new Vector3(calibre, barrelLength * 0.8f, calibre), new Vector3(90f, 0f, 0f));
        Part(vertical, "Jacket", Primitives.Cylinder, new Color(0.2f, 0.21f, 0.2f), new Vector3(0f, 0f, barrelLength * 0.35f), new Vector3(calibre * 1.8f, barrelLength * 0.3f, calibre * 1.8f), new Vector3(90f, 0f, 0f));
        gun.m_pHorizontalAnchor = horizontal;
        gun.m_pVerticalAnchor = vertical;
        // The barrel is centred at 0.6 of barrelLength and is 0.8 of it long, so it ends at 1.0
        // and the spawn point at 1.02 lies just past the muzzle: 1.224 for a barrelLength of 1.2.
        gun.m_pBulletSpawnPoint = Point(vertical, "BulletSpawnPoint", new Vector3(0f, 0f, barrelLength * 1.02f));
        gun.m_pLeftIkPos = Point(vertical, "LeftGrip", new Vector3(-0.12f, -0.02f, -barrelLength * 0.25f));
        gun.m_pRightIkPos = Point(vertical, "RightGrip", new Vector3(0.12f, -0.02f, -barrelLength * 0.25f));
        // The visible grips reuse the hand targets' local positions. This works because both share
        // the vertical anchor as parent; moving one to another parent would pull the hands off the
        // grips.
        Part(vertical, "GripL", Primitives.Cylinder, metal, gun.m_pLeftIkPos.LocalPosition, new Vector3(0.03f, 0.1f, 0.03f));
        Part(vertical, "GripR", Primitives.Cylinder, metal, gun.m_pRightIkPos.LocalPosition, new Vector3(0.03f, 0.1f, 0.03f));
        gun.m_pAim = gun.m_pBulletSpawnPoint;
        MuzzleFlash(gun, gun.m_pBulletSpawnPoint, flashSize);
        _ = root;
    }

    // ---- the vehicles' guns ----

    /// <summary>The tank's cannon on its turret ring: a turret housing that turns, a long barrel that pitches, and its values.</summary>
    public static Turret BuildTankCannon(SceneObject mount, Vehicle tank)
    {
        var olive = new Color(0.33f, 0.38f, 0.22f);
        var dark = new Color(0.2f, 0.22f, 0.15f);
        var turret = mount.AddComponent<Turret>();
        // The anchors are children of the mount, which also carries the Turret component. The
        // barrel pivot sits at the front of the housing, 0.9 ahead and 0.35 up, so at rest the
        // spawn point is 3.9 ahead of the mount.
        var horizontal = Point(mount.Transform, "HorizontalAnchor", Vector3.Zero);
        Part(horizontal, "Housing", Primitives.Box, olive, new Vector3(0f, 0.3f, 0f), new Vector3(1.7f, 0.6f, 2.0f));
        Part(horizontal, "Cupola", Primitives.Cylinder, dark, new Vector3(0.45f, 0.65f, -0.4f), new Vector3(0.45f, 0.15f, 0.45f));
        var vertical = Point(horizontal, "VerticalAnchor", new Vector3(0f, 0.35f, 0.9f));
        Part(vertical, "Mantlet", Primitives.Box, dark, new Vector3(0f, 0f, 0.1f), new Vector3(0.6f, 0.4f, 0.3f));
        Part(vertical, "Barrel", Primitives.Cylinder, dark, new Vector3(0f, 0f, 1.4f), new Vector3(0.2f, 2.6f, 0.2f), new Vector3(90f, 0f, 0f));
        Part(vertical, "Muzzle", Primitives.Cylinder, dark, new Vector3(0f, 0f, 2.7f), new Vector3(0.28f, 0.25f, 0.28f), new Vector3(90f, 0f, 0f));
        turret.m_pHorizontalAnchor = horizontal;
        turret.m_pVerticalAnchor = vertical;
        turret.m_pBulletSpawnPoint = Point(vertical, "BulletSpawnPoint", new Vector3(0f, 0f, 3.0f));
        turret.m_pAim = turret.m_pBulletSpawnPoint;
        MuzzleFlash(turret, turret.m_pBulletSpawnPoint, 3f);
        // The cannon's values are written here instead of being read from the item table, and a
        // new record is made per call, so changing one turret's record does not touch another's.
        SetUpTurret(turret, mount, tank, CannonShot.Value, EBulletType.Rocket, new ItemData
        {
            m_eItemType = EItemType.TankCannon, m_sName = "Tank cannon", m_fHealth = 1f, m_iMagAmmo = 5, m_fAttack = 300f,
            m_fFrequency = 1.5f, m_fBoltFlySpeed = 70f, m_fReloadTime = 4f, m_fRecoilZ = 0.6f, m_iBulletCount = 1,
            m_fBulletScatter = 0f, m_fFieldOfView = 40f, m_eRootItemType = ERootItemType.Primary,
        });
        // Pitch limits alone are set; the yaw limits keep whatever Turret starts with. The
        // helicopter gun does the same.
        turret.m_fAngleLimitMaxX = 10f;
        turret.m_fAngleLimitMinX = -20f;
        turret.m_fAngleSpeed = 1f;
        // Size and centre repeat those of the Housing box above, so change them together.
        turret.m_vWreckSize = new Vector3(1.7f, 0.6f, 2.0f);
        turret.m_vWreckCenter = new Vector3(0f, 0.3f, 0f);
        return turret;
    }

    /// <summary>The helicopter's chin gun: a small turret that turns all round and a rotary barrel that pitches down.</summary>
    public static Turret BuildHelicopterGun(SceneObject mount, Vehicle helicopter)
    {
        var turret = mount.AddComponent<Turret>();
        // The mount serves as both root and model. With no tripod there are no legs, and the yaw
        // pivot lies exactly at the mount's origin.
        BuildMountedGun(turret, mount.Transform, mount.Transform, tripod: false, barrelLength: 0.9f, calibre: 0.06f, flashSize: 1.6f);
        SetUpTurret(turret, mount, helicopter, HeavyShot.Value, EBulletType.NATO, new ItemData
        {
            m_eItemType = EItemType.HelicopterGun, m_sName = "Helicopter gun", m_fHealth = 1f, m_iMagAmmo = 120, m_fAttack = 40f,
            m_fFrequency = 0.1f, m_fBoltFlySpeed = 160f, m_fReloadTime = 3f, m_fRecoilZ = 0.15f, m_iBulletCount = 1,
            m_fBulletScatter = 1.2f, m_fFieldOfView = 45f, m_eRootItemType = ERootItemType.Primary,
        });
        turret.m_fAngleLimitMaxX = 60f;
        turret.m_fAngleLimitMinX = -15f;
        turret.m_fAngleSpeed = 2.5f;
        return turret;
    }

    /// <summary>
    /// The vehicle counterpart of CommonItem: the turret has no model, collider or rigid body of
    /// its own, is marked as deployed from the start, and gets one audio source instead of two. The
    /// callers build the anchors, spawn point and flash themselves.
    /// </summary>
    private static void SetUpTurret(Turret turret, SceneObject mount, Vehicle vehicle, AudioClip shot, EBulletType bullet, ItemData values)
    {
        turret.m_pVehicle = vehicle;
        turret.m_pTemplateData = values;
        turret.m_eBulletType = bullet;
        turret.m_eMountedDeployType = EMountedDeployType.None;
        turret.m_bIsDeployed = true;
        var source = mount.AddComponent<AudioSource>();
        source.SpatialBlend = 0.7f;
        turret.m_pAudioSourceList.Add(source);
        turret.m_pSkillAAudioClipArray = new[] { shot };
        turret.m_pReloadAudioClipArray = new[] { Reload.Value };
        turret.m_bNoRigidbody = true;
    }

    // ---- projectiles and casings ----

    /// <summary>A finned rocket with a lit exhaust and a smoke trail.</summary>
    private static void BuildRocket<T>(SceneObject root, Color body, Color smoke) where T : Rocket, new()
    {
        var mesh = new SceneObject("Body");
        mesh.Transform.SetParent(root.Transform, false);
        // The tube must stay the first child of Body: the GetChild(0) lookup below takes its
        // renderer as the rocket's m_pMeshRenderer, so a part added ahead of it would be picked
        // instead.
        Part(mesh.Transform, "Tube", Primitives.Cylinder, body, Vector3.Zero, new Vector3(0.1f, 0.5f, 0.1f), new Vector3(90f, 0f, 0f));
        Part(mesh.Transform, "Nose", Primitives.Cone, body, new Vector3(0f, 0f, 0.3f), new Vector3(0.1f, 0.15f, 0.1f), new Vector3(90f, 0f, 0f));
        Part(mesh.Transform, "Fins", Primitives.Box, body, new Vector3(0f, 0f, -0.22f), new Vector3(0.25f, 0.02f, 0.1f));
        var renderer = mesh.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>();
        var rocket = root.AddComponent<T>();
        rocket.m_pMeshRenderer = renderer;
        rocket.m_fSpeedY = 0.01f;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.18f;
        trail.EndWidth = 0.5f;
        trail.StartColor = smoke;
        // The same smoke colour with zero alpha, so the trail fades out while it widens from 0.18
        // to 0.5 without changing hue.
        trail.EndColor = smoke.WithAlpha(0f);
        trail.MinVertexDistance = 0.3f;
        rocket.m_pTrailRenderer = trail;
        var exhaust = new SceneObject("Exhaust");
        exhaust.Transform.SetParent(root.Transform, false);
        exhaust.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        // The rocket flies along +Z, so the emitter sits behind the tail and is turned half round
        // to blow backwards.
        exhaust.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        var e = exhaust.AddComponent<ParticleEmitter>();
        // Runs continuously, unlike the muzzle flash's single burst. At 60 particles a second
        // living 0.1 to 0.25 s, roughly 6 to 15 are alive at once.
        e.Loop = true;
        e.Rate = 60;
        e.Burst = 0;
        e.Spread = 12f;
        e.SpeedMin = 1f;
        e.SpeedMax = 3f;
        e.LifetimeMin = 0.1f;
        e.LifetimeMax = 0.25f;
        e.Gravity = Vector3.Zero;
        e.StartSize = 0.15f;
        e.EndSize = 0.02f;
        e.StartColor = new Color(1f, 0.8f, 0.3f);
        e.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        rocket.m_pParticleSystem = e;
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 0.9f;
        rocket.m_pAudioSource = source;
        rocket.m_pAudioClipArray = new[] { RocketLaunch.Value };
    }

    /// <summary>A slim white missile with a thin hot trail.</summary>
    private static void BuildMissile(SceneObject root)
    {
        // The parts hang directly from the root, with no Body child in between, and there is no
        // particle exhaust; of the components added here, the Missile is handed just the audio
        // source.
        Part(root.Transform, "Body", Primitives.Cylinder, new Color(0.85f, 0.85f, 0.82f), Vector3.Zero, new Vector3(0.07f, 0.45f, 0.07f), new Vector3(90f, 0f, 0f));
        Part(root.Transform, "Nose", Primitives.Cone, new Color(0.7f, 0.2f, 0.15f), new Vector3(0f, 0f, 0.26f), new Vector3(0.07f, 0.1f, 0.07f), new Vector3(90f, 0f, 0f));
        var missile = root.AddComponent<Missile>();
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartWidth = 0.08f;
        trail.EndWidth = 0.3f;
        trail.StartColor = new Color(1f, 0.9f, 0.7f, 0.8f);
        trail.EndColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        trail.MinVertexDistance = 0.2f;
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 0.9f;
        missile.m_pAudioSource = source;
        missile.m_pAudioClipArray = new[] { MissileHiss.Value };
    }

    /// <summary>A brass case on a small free body that clinks when it lands.</summary>
    private static void BuildCasing(SceneObject root)
    {
        // Set before the Part call, which copies the root's layer to the brass.
        root.Layer = GameLayers.Ragdoll;
        Part(root.Transform, "Brass", Primitives.Cylinder, new Color(0.85f, 0.65f, 0.25f), Vector3.Zero, new Vector3(0.012f, 0.04f, 0.012f));
        var collider = root.AddComponent<BoxCollider>();
        // Matches the scale of the visible case, so keep the two the same. Unlike in Body, the
        // collider is not switched off and the rigid body is not made kinematic, so the case can
        // fall and land.
        collider.Size = new Vector3(0.012f, 0.04f, 0.012f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.01f;
        var casing = root.AddComponent<Casing>();
        casing.m_pRigidbody = body;
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 0.9f;
        casing.audioSource = source;
        casing.casingSounds = new[] { CasingClink0.Value, CasingClink1.Value };
    }
}
