/*
 * Hands engine.Templates a builder callback for each resource path, and each callback furnishes
 * the root scene object it is given with components and child objects. Register runs the three
 * groups: characters, whose bodies come from CharacterModels, then buffs, then hit effects. Four
 * of the buffs and the level-up effect share Sparkles, which calls Emitter once per detail level,
 * while the stun stars and blood effects are assembled by their own builders. The sound clips are
 * lazy statics, synthesised at first use and then shared; the blood builder is the one here that
 * reads one of them.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Assets.Characters;

/// <summary>
/// Registers the templates of the characters, their buffs and their hit and level-up effects under the
/// resource paths the game asks for.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>
    /// The blood paths are registered exactly as written, without AssetPathTool, so a lookup has to
    /// use these same constants.
    /// </summary>
    public const string BloodPath = "Impact/Blood";
    public const string HeadBloodPath = "Impact/HeadBlood";

    /// <summary>A short groan: a falling tone under a breath of noise.</summary>
    public static readonly Lazy<AudioClip> DeathClip = new(() => new AudioClip("Death", SoundSynth.Normalize(SoundSynth.Mix(
        SoundSynth.Envelope(SoundSynth.Sweep(220, 90, 0.7f, Waveform.Saw, 0.5f), 0.02f, 0.2f, 0.6f, 0.3f),
        SoundSynth.Decay(SoundSynth.Noise(0.5f, 11, 0.8f, 0.4f), 0.15f)))));

    /// <summary>A wet thud for a hit on flesh.</summary>
    public static readonly Lazy<AudioClip> FleshClip = new(() => new AudioClip("FleshHit", SoundSynth.Normalize(SoundSynth.Mix(
        SoundSynth.Decay(SoundSynth.Sweep(110, 45, 0.2f, Waveform.Sine), 0.06f),
        SoundSynth.Decay(SoundSynth.Noise(0.15f, 12, 0.5f, 0.7f), 0.04f)))));

    /// <summary>Four footsteps on earth: a soft low thump under a short scuff of noise, each a little different.</summary>
    public static readonly Lazy<AudioClip[]> FootstepClips = new(() => Enumerable.Range(0, 4).Select(i =>
        new AudioClip("Footstep" + i, SoundSynth.Normalize(SoundSynth.Mix(
            SoundSynth.Decay(SoundSynth.Sweep(95 + 12 * i, 50, 0.12f, Waveform.Sine, 0.8f), 0.03f),
            SoundSynth.Decay(SoundSynth.Noise(0.1f, 31 + i, 0.6f + 0.05f * i, 0.5f), 0.02f)), 0.6f))).ToArray());

    public static void Register(Engine engine)
    {
        RegisterCharacters(engine);
        RegisterBuffs(engine);
        RegisterHitEffects(engine);
    }

    /// <summary>The horse and the eleven fighter kinds, at their character paths.</summary>
    public static void RegisterCharacters(Engine engine)
    {
        var t = engine.Templates;
        t.Register(AssetPathTool.GetCharacterTypePath(ECharacterType.Horse), root => CharacterModels.BuildHorse(root));
        // Steps through the enum's numeric values, both ends included. The fighter kinds must
        // therefore stay contiguous, and a member placed between these two is registered as a
        // fighter as well.
        for (var type = ECharacterType.Assassin; type <= ECharacterType.VampireKnight; type++)
        {
            // A for loop has one variable shared by all lambdas made in it. Without this copy, a
            // builder run after the loop would see the value one past VampireKnight instead of its
            // own kind.
            var kind = type;
            t.Register(AssetPathTool.GetCharacterTypePath(kind), root => CharacterModels.BuildFighter(root, kind));
        }
    }

    /// <summary>The five buff kinds, at their projectile paths.</summary>
    public static void RegisterBuffs(Engine engine)
    {
        var t = engine.Templates;

        // The left side is evaluated first: the buff component is added, then Sparkles adds the
        // group and its emitters, and only then is the field set. The buff thus has no group yet
        // while it is being added.
        t.Register(AssetPathTool.GetProjectilePath("HealBuff"), root =>
            root.AddComponent<HealBuff>().m_pOptimizeGroup = Sparkles(root, new Color(0.3f, 1f, 0.4f), up: true));
        // With up false the sparkles spread to all sides around the body instead of rising, unlike
        // the other sparkling buffs.
        t.Register(AssetPathTool.GetProjectilePath("CelerityBuff"), root =>
            root.AddComponent<CelerityBuff>().m_pOptimizeGroup = Sparkles(root, new Color(0.35f, 0.8f, 1f), up: false));
        t.Register(AssetPathTool.GetProjectilePath("PoisonBuff"), root =>
            root.AddComponent<PoisonBuff>().m_pOptimizeGroup = Sparkles(root, new Color(0.55f, 0.9f, 0.1f), up: true));
        t.Register(AssetPathTool.GetProjectilePath("AssaultBuff"), root =>
            root.AddComponent<AssaultBuff>().m_pOptimizeGroup = Sparkles(root, new Color(1f, 0.35f, 0.1f), up: true));
        t.Register(AssetPathTool.GetProjectilePath("StunStar"), BuildStunStar);
    }

    /// <summary>The level-up effect and the two blood effects.</summary>
    public static void RegisterHitEffects(Engine engine)
    {
        var t = engine.Templates;
        t.Register(AssetPathTool.GetProjectilePath("LevelUp"), BuildLevelUp);
        t.Register(BloodPath, BuildBlood);
        t.Register(HeadBloodPath, BuildHeadBlood);
    }

    /// <summary>Two detail levels of a rising sparkle: many particles up close, a few from afar.</summary>
    private static OptimizeGroup Sparkles(SceneObject root, Color colour, bool up)
    {
        var group = root.AddComponent<OptimizeGroup>();
        // The limits are squared distances, so 400 stands for 20 units and 4900 for 70. A new
        // limit has to be squared too, and the nearer level comes first.
        group.m_pOptimizeArray = new[]
        {
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = Emitter(root, "Near", colour, 40, up), m_fSqrDistance = 400f },
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = Emitter(root, "Far", colour, 10, up), m_fSqrDistance = 4900f },
        };
        return group;
    }

    /// <summary>
    /// Builds one emitter on its own child object, so its rotation leaves the root and the other
    /// level alone. The count sets both burst and rate: 40 gives a burst of 20 and a rate of 40, 10
    /// gives 5 and 10. The halving is integer division, so a count of 1 would give no burst.
    /// </summary>
    private static ParticleEmitter Emitter(SceneObject root, string name, Color colour, int count, bool up)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        // The -90 degree turn about X carries local +Z onto +Y. The rising variant pairs it with a
        // narrow spread and an upward pull, so these three settings need to change together.
        o.Transform.LocalRotation = up ? MathX.Euler(-90, 0, 0) : Quaternion.Identity;
        var e = o.AddComponent<ParticleEmitter>();
        e.Burst = count / 2;
        e.Rate = count;
        e.Duration = 1.5f;
        e.Spread = up ? 25f : 180f;
        e.SpeedMin = 0.4f;
        e.SpeedMax = 1.4f;
        e.Gravity = up ? new Vector3(0, 0.5f, 0) : Vector3.Zero;
        e.StartSize = 0.08f;
        e.EndSize = 0.01f;
        e.StartColor = colour;
        // Keeps the hue and drops only the alpha, so particles fade out without shifting colour.
        e.EndColor = colour.WithAlpha(0f);
        e.Mesh = Primitives.Sphere;
        return e;
    }

    /// <summary>Three small stars circling over the head.</summary>
    private static void BuildStunStar(SceneObject root)
    {
        root.AddComponent<StunStar>();
        var ring = new SceneObject("Ring");
        ring.Transform.SetParent(root.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        // Only the ring turns; the stars are its children and are carried round, so they need no
        // motion of their own.
        ring.AddComponent<AutoRotate>().m_fAngle = 240f;
        for (int i = 0; i < 3; i++)
        {
            // Spaces the stars a third of a turn apart, at 0, 120 and 240 degrees. For i = 1 the
            // position below is about (-0.11, 0, 0.19), on a circle of radius 0.22.
            float a = i * MathF.Tau / 3f;
            var star = new SceneObject("Star" + i);
            star.Transform.SetParent(ring.Transform, false);
            star.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.22f, 0, MathF.Sin(a) * 0.22f);
            star.Transform.LocalRotation = MathX.Euler(0, 45, 45);
            star.Transform.LocalScale = new Vector3(0.08f, 0.08f, 0.08f);
            var r = star.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box;
            r.Color = new Color(1f, 0.9f, 0.2f);
            r.Material = Material.Effect;
        }
    }

    /// <summary>A golden column of sparks and a ring at the feet.</summary>
    private static void BuildLevelUp(SceneObject root)
    {
        var effect = root.AddComponent<LevelUp>();
        effect.m_pOptimizeGroup = Sparkles(root, new Color(1f, 0.85f, 0.25f), up: true);
        var ring = new SceneObject("Ring");
        ring.Transform.SetParent(root.Transform, false);
        // The slight lift keeps the ring from coinciding with ground at the root's height.
        ring.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        // Widens the ring in X and Z only, leaving its thickness in Y unchanged.
        ring.Transform.LocalScale = new Vector3(1.4f, 1f, 1.4f);
        ring.AddComponent<AutoRotate>().m_fAngle = 90f;
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Ring;
        r.Color = new Color(1f, 0.85f, 0.25f, 0.8f);
        r.Material = Material.Effect;
    }

    private static void BuildBlood(SceneObject root)
    {
        var blood = root.AddComponent<Blood>();
        // This emitter sits on the root itself, so the spray follows the orientation the root is
        // given, and it starts whenever the object is enabled.
        var e = root.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = true;
        e.Burst = 18;
        e.Duration = 0.2f;
        e.Spread = 70f;
        e.SpeedMin = 1.5f;
        e.SpeedMax = 3.5f;
        e.LifetimeMin = 0.3f;
        e.LifetimeMax = 0.7f;
        e.StartSize = 0.06f;
        e.EndSize = 0.02f;
        e.StartColor = new Color(0.7f, 0.02f, 0.02f);
        e.EndColor = new Color(0.4f, 0f, 0f, 0f);
        e.Mesh = Primitives.Sphere;
        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 30f;
        blood.m_pAudioSource = audio;
        // Reading FleshClip.Value synthesises the thud for the first blood object and reuses it
        // afterwards. The ! checks nothing at run time, so the bank must already hold both other
        // clips when this builder runs.
        blood.m_pAudioClipArray = new[] { FleshClip.Value, SoundBank.Get(SoundBank.Hit)!, SoundBank.Get(SoundBank.SwordHit)! };
    }

    /// <summary>
    /// A tighter, faster jet than the body hit: 30 particles within a spread of 25 at speeds of 3
    /// to 6, against 18 within 70 at 1.5 to 3.5. It carries no audio source, so any sound has to
    /// come from elsewhere.
    /// </summary>
    private static void BuildHeadBlood(SceneObject root)
    {
        root.AddComponent<HeadBlood>();
        var e = root.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = true;
        e.Burst = 30;
        e.Duration = 0.2f;
        e.Spread = 25f;
        e.SpeedMin = 3f;
        e.SpeedMax = 6f;
        e.LifetimeMin = 0.3f;
        e.LifetimeMax = 0.8f;
        e.StartSize = 0.05f;
        e.EndSize = 0.015f;
        e.StartColor = new Color(0.8f, 0.05f, 0.05f);
        e.EndColor = new Color(0.45f, 0f, 0f, 0f);
        e.Mesh = Primitives.Sphere;
    }
}
