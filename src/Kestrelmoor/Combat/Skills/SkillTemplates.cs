/*
 * Builds the objects of skill units, skill projectiles and blasts in code and registers a builder
 * for each under a template path. Register has to run on an engine before a template is asked for
 * by one of these paths. A builder receives a root object, hangs meshes and emitters under it and
 * adds the component that drives the unit. Part and Emitter wrap the shared CombatTemplates
 * helpers, and Levels ties a near and a far emitter into one group. Grouped emitters are handed to
 * the unit's component, while a lone emitter is set to play by itself. Sound clips are made on
 * first use and shared from then on.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Skills;

/// <summary>
/// Templates of the skill units, skill projectiles and bomb blasts: their models, particle effects in detail
/// levels by camera distance, sounds, and the energy shield's bullet-blocking body.
/// </summary>
public static class SkillTemplates
{
    /// <summary>A soft rising hiss for the gas.</summary>
    public static readonly Lazy<AudioClip> GasClip = new(() => new AudioClip("GasHiss", SoundSynth.Normalize(
        SoundSynth.Envelope(SoundSynth.Noise(1.4f, 53, 0.6f), 0.15f, 0.4f, 0.6f, 0.6f), 0.6f)));

    /// <summary>A second, lower hiss, so that two gases in a row need not sound the same.</summary>
    public static readonly Lazy<AudioClip> GasClipLow = new(() => new AudioClip("GasHissLow", SoundSynth.Normalize(
        SoundSynth.Envelope(SoundSynth.Noise(1.6f, 71, 0.85f), 0.2f, 0.4f, 0.6f, 0.7f), 0.6f)));

    /// <summary>The absorb bomb's warbling hum.</summary>
    public static readonly Lazy<AudioClip> HumClip = new(() => new AudioClip("AbsorbHum", SoundSynth.Normalize(SoundSynth.Mix(
        SoundSynth.Tone(110f, 1.2f, Waveform.Sine, 0.6f), SoundSynth.Sweep(220f, 160f, 1.2f, Waveform.Triangle, 0.3f)), 0.5f)));

    public const int EarthshatterPenetration = 3;
    /// <summary>
    /// Goes to the wave projectile as its physical size and shapes nothing visible: x is 1 here,
    /// while the crack is drawn 0.35 wide. Changing it alters what the wave touches, not how it
    /// looks.
    /// </summary>
    public static readonly Vector3 EarthshatterSize = new(1f, 0.6f, 0.5f);

    /// <summary>
    /// Pairs paths with builder methods; the builders are private and called from nowhere else, so
    /// a new one has no effect until it is listed here.
    /// </summary>
    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register(AssetPathTool.GetProjectilePath("Earthshatter"), BuildEarthshatter);
        t.Register(AssetPathTool.GetProjectilePath("EchoStomp"), BuildEchoStomp);
        t.Register(AssetPathTool.GetProjectilePath("EnergyShield"), BuildEnergyShield);
        t.Register(AssetPathTool.GetProjectilePath("ShieldingField"), BuildShieldingField);
        // The gas is keyed by a literal path in the explosion group, not through
        // GetProjectilePath, so a lookup has to use this exact text.
        t.Register("Explosion/PoisonGas", BuildPoisonGas);
        t.Register(AssetPathTool.GetProjectilePath("Barrage"), BuildBarrage);
        t.Register(AssetPathTool.GetProjectilePath("SkillLandmine"), BuildLandmine);
        t.Register(AssetPathTool.GetProjectilePath("AbsorbBomb"), BuildAbsorbBomb);
        t.Register(AssetPathTool.GetProjectilePath("PushBomb"), BuildPushBomb);
        t.Register(AssetPathTool.GetProjectilePath("PushBombHit"), BuildPushBombHit);
        t.Register(AssetPathTool.GetProjectilePath("Jet"), BuildJet);
        t.Register(AssetPathTool.GetProjectilePath("Summon"), BuildSummon);
        t.Register(AssetPathTool.GetProjectilePath("LightningChain"), BuildLightningChain);
        t.Register(AssetPathTool.GetProjectilePath("Revive"), BuildRevive);
    }

    /// <summary>
    /// Returns the renderer so that a caller can turn the part or add components to the part's own
    /// object. A null material leaves the choice to CombatTemplates; glowing and see-through parts
    /// pass Material.Effect.
    /// </summary>
    private static MeshRenderer Part(SceneObject root, string name, Mesh mesh, Color colour, Vector3 position, Vector3 scale, Material? material = null)
        => CombatTemplates.Part(root, name, mesh, colour, position, scale, material);

    /// <summary>A burst (or, with a rate, a stream) of particles under <paramref name="root"/>.</summary>
    private static ParticleEmitter Emitter(SceneObject root, string name, Color from, Color to, int burst, float speedMin, float speedMax,
        float size, float life, Vector3 gravity, float spread = 60f, Mesh? mesh = null, int rate = 0, float duration = 0.1f)
    {
        var e = CombatTemplates.Emitter(root, name, from, to, burst, speedMin, speedMax, size, life, gravity, spread, mesh);
        // The shared helper takes no rate or duration, so both are set afterwards. The defaults
        // (rate 0) give a burst only; burst 0 with a rate gives a stream only; the poison gas
        // passes both.
        e.Rate = rate;
        e.Duration = duration;
        return e;
    }

    /// <summary>An effect group of near and far levels.</summary>
    private static OptimizeGroup Levels(SceneObject root, ParticleEmitter near, ParticleEmitter far, float nearSqr = 400f, float farSqr = 6400f)
    {
        var group = root.AddComponent<OptimizeGroup>();
        // The distances are squares, so the defaults of 400 and 6400 stand for 20 m and 80 m. A
        // caller that wants 30 m has to pass 900.
        group.m_pOptimizeArray = new[]
        {
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = near, m_fSqrDistance = nearSqr },
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = far, m_fSqrDistance = farSqr },
        };
        return group;
    }

    /// <summary>A crack torn along the ground the length of the wave's run, and rock dust thrown up along it.</summary>
    private static void BuildEarthshatter(SceneObject root)
    {
        // Speed times active time is the distance the wave covers, so the crack follows any change
        // to either constant.
        float run = Earthshatter.Speed * Earthshatter.ActiveTime;
        // The box is centred on its position, so placing it at half the run makes it start at the
        // caster's end and stop where the wave does.
        Part(root, "Crack", Primitives.Box, new Color(0.22f, 0.16f, 0.1f), new Vector3(0f, 0.1f, run * 0.5f), new Vector3(0.35f, 0.08f, run));
        // Shards alternate sides and stand 1.3 m apart, from 0.9 m to 0.9 + 6 * 1.3 = 8.7 m. This
        // spacing is fixed and does not scale with the run. Heights cycle through 0.35, 0.40 and
        // 0.45.
        for (int i = 0; i < 7; i++)
        {
            var shard = Part(root, "Shard" + i, Primitives.Wedge, new Color(0.45f, 0.38f, 0.3f), new Vector3((i % 2 == 0 ? 0.35f : -0.35f), 0.15f, 0.9f + i * 1.3f),
                new Vector3(0.35f, 0.35f + 0.05f * (i % 3), 0.5f));
            shard.Transform.LocalRotation = MathX.Euler(0f, i * 37f, i % 2 == 0 ? 12f : -12f);
        }
        var dust = Emitter(root, "Dust", new Color(0.6f, 0.52f, 0.4f, 0.9f), new Color(0.6f, 0.52f, 0.4f, 0f), 40, 1f, 4f, 0.35f, 1.2f,
            new Vector3(0f, -2f, 0f), 50f, Primitives.Sphere);
        // Emitters throw along their own forward; pitching by -90 degrees turns that upward. The
        // other builders that need rising particles do the same.
        dust.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        // No level group holds this emitter, so it has to start by itself when the object is
        // enabled.
        dust.PlayOnEnable = true;
        var p = root.AddComponent<Earthshatter>();
        p.m_vPhysicalSize = EarthshatterSize;
        p.m_iPenetrateCount = EarthshatterPenetration;
    }

    /// <summary>A shock ring on the ground the size of the stomp's reach, with dust in two levels.</summary>
    private static void BuildEchoStomp(SceneObject root)
    {
        // The scale is a diameter, hence twice the reach; the ring then shows exactly how far the
        // stomp goes.
        var ring = Part(root, "Shock", Primitives.Ring, new Color(0.95f, 0.85f, 0.6f, 0.7f), new Vector3(0f, 0.12f, 0f),
            new Vector3(EchoStomp.Range * 2f, 1f, EchoStomp.Range * 2f), Material.Effect);
        // The spin sits on the ring's own object, so the root and the dust under it do not turn.
        ring.SceneObject.AddComponent<AutoRotate>().m_fAngle = 90f;
        ParticleEmitter Level(string name, int count)
        {
            var e = Emitter(root, name, new Color(0.7f, 0.6f, 0.45f, 0.9f), new Color(0.7f, 0.6f, 0.45f, 0f), count, 3f, 7f, 0.3f, 0.9f,
                new Vector3(0f, -1f, 0f), 85f, Primitives.Sphere);
            e.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
            return e;
        }
        // C# evaluates the left side first, so the component is added before its emitters and
        // group exist. Code that runs while the component is being added therefore finds the field
        // unset. The same holds for the other builders written this way.
        root.AddComponent<EchoStomp>().m_pOptimizeGroup = Levels(root, Level("Near", 60), Level("Far", 15));
    }

    /// <summary>A glowing pane 2 m wide on the bullet-blocking layer, with a shimmer in two levels.</summary>
    private static void BuildEnergyShield(SceneObject root)
    {
        var pane = Part(root, "Pane", Primitives.Box, new Color(0.35f, 0.75f, 1f, 0.35f), Vector3.Zero, new Vector3(2f, 2f, 0.12f), Material.Effect);
        // The layer and the collider belong to the pane's object alone; the rim and base are added
        // as decoration along its top and bottom edges, at +1 and -1.
        pane.SceneObject.Layer = GameLayers.BulletBlock;
        pane.SceneObject.AddComponent<BoxCollider>();
        Part(root, "Rim", Primitives.Box, new Color(0.6f, 0.9f, 1f, 0.8f), new Vector3(0f, 1f, 0f), new Vector3(2.05f, 0.06f, 0.14f), Material.Effect);
        Part(root, "Base", Primitives.Box, new Color(0.6f, 0.9f, 1f, 0.8f), new Vector3(0f, -1f, 0f), new Vector3(2.05f, 0.06f, 0.14f), Material.Effect);
        ParticleEmitter Level(string name, int rate)
        {
            // No burst, only a stream. Its 30 s exceed the 10 s lifetime the shield is cast with,
            // so the shimmer does not run out first; a longer lifetime needs a longer duration
            // here.
            var e = Emitter(root, name, new Color(0.6f, 0.9f, 1f), new Color(0.3f, 0.6f, 1f, 0f), 0, 0.1f, 0.4f, 0.06f, 0.6f, Vector3.Zero, 180f, rate: rate, duration: 30f);
            return e;
        }
        root.AddComponent<EnergyShield>().m_pOptimizeGroup = Levels(root, Level("Near", 40), Level("Far", 10));
    }

    /// <summary>Two rings on the ground marking the stunning band (3.5 m to 4.5 m) and a faint wall between them.</summary>
    private static void BuildShieldingField(SceneObject root)
    {
        var colour = new Color(0.75f, 0.5f, 1f);
        // The mesh has outer radius 0.5 and is scaled by the outer diameter, so the inner radius
        // is divided by that diameter. With 3.5 m and 4.5 m: 3.5 / 9 = 0.389, which scales back to
        // 3.5 m, and 0.5 * 9 = 4.5 m.
        Part(root, "Band", Primitives.RingWith(ShieldingField.InnerRadius / (ShieldingField.OuterRadius * 2f), 0.5f, 32), colour.WithAlpha(0.45f), new Vector3(0f, 0.12f, 0f), new Vector3(ShieldingField.OuterRadius * 2f, 1f, ShieldingField.OuterRadius * 2f), Material.Effect)
            .SceneObject.AddComponent<AutoRotate>().m_fAngle = 20f;
        // Scaled by the inner diameter of 7 m, this thin ring runs from 0.47 * 7 = 3.29 m to 3.5 m
        // and so ends where the band begins.
        Part(root, "Inner", Primitives.RingWith(0.47f, 0.5f, 32), colour.WithAlpha(0.8f), new Vector3(0f, 0.13f, 0f),
            new Vector3(ShieldingField.InnerRadius * 2f, 1f, ShieldingField.InnerRadius * 2f), Material.Effect);
        // Ground marks sit a little above the feet, which rest a hair below the ground's surface.
        // The barrier: glowing posts round the band's middle.
        var barrier = new SceneObject("Barrier");
        barrier.Transform.SetParent(root.Transform, false);
        // The collider component gets its own child object, apart from the ShieldingField
        // component on the root; the posts hang under that child too.
        barrier.AddComponent<ShieldingFieldCollider>();
        const int posts = 20;
        float middle = (ShieldingField.InnerRadius + ShieldingField.OuterRadius) * 0.5f;
        for (int i = 0; i < posts; i++)
        {
            // Twenty posts make steps of 18 degrees. Post 0 stands straight ahead on z and post 5
            // on x, all 4 m from the centre when the radii are 3.5 m and 4.5 m.
            float a = i * MathF.Tau / posts;
            Part(barrier, "Post" + i, Primitives.Box, colour.WithAlpha(0.55f), new Vector3(MathF.Sin(a) * middle, 0.6f, MathF.Cos(a) * middle),
                new Vector3(0.08f, 1.2f, 0.08f), Material.Effect);
        }
        ParticleEmitter Level(string name, int rate)
        {
            var e = Emitter(root, name, colour, colour.WithAlpha(0f), 0, 0.2f, 0.8f, 0.07f, 1.2f, new Vector3(0f, 0.6f, 0f), 30f, rate: rate, duration: 30f);
            e.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            e.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
            return e;
        }
        root.AddComponent<ShieldingField>().m_pOptimizeGroup = Levels(root, Level("Near", 50), Level("Far", 12));
    }

    /// <summary>A low green cloud 5 m across in two levels, and two hissing start sounds.</summary>
    private static void BuildPoisonGas(SceneObject root)
    {
        ParticleEmitter Level(string name, int rate, float size)
        {
            // The rate also serves as the burst: the near level starts with 30 puffs at once and
            // adds 30 a second, so the cloud is there from the first moment.
            var e = Emitter(root, name, new Color(0.45f, 0.8f, 0.2f, 0.55f), new Color(0.35f, 0.6f, 0.15f, 0f), rate, 0.3f, 2.2f, size, 3f,
                new Vector3(0f, 0.15f, 0f), 88f, Primitives.Sphere, rate: rate, duration: 30f);
            e.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
            // Puffs swell over their life, from 0.9 to 1.62 near and from 1.4 to 2.52 far. The far
            // level has a third of the puffs but larger ones, which keeps the cloud full.
            e.EndSize = size * 1.8f;
            return e;
        }
        var gas = root.AddComponent<PoisonGas>();
        // The squared distances are 2 m and 100 m here, in place of the default 20 m and 80 m.
        gas.m_pOptimizeGroup = Levels(root, Level("Near", 30, 0.9f), Level("Far", 10, 1.4f), 4f, 10000f);
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 0.8f;
        gas.m_pAudioSource = source;
        // The source gets no clip; the component holds both sounds instead. Reading Value creates
        // each clip the first time and returns the same one later.
        gas.m_pExplosionSounds = new[] { GasClip.Value, GasClipLow.Value };
    }

    /// <summary>A small launcher pod with a muzzle glow.</summary>
    private static void BuildBarrage(SceneObject root)
    {
        Part(root, "Pod", Primitives.Box, new Color(0.3f, 0.33f, 0.3f), Vector3.Zero, new Vector3(0.5f, 0.3f, 0.35f));
        // Tubes sit at x = -0.15, -0.05, 0.05 and 0.15, evenly about the middle of the pod.
        for (int i = 0; i < 4; i++)
            Part(root, "Tube" + i, Primitives.Cylinder, new Color(0.15f, 0.15f, 0.15f), new Vector3(-0.15f + 0.1f * i, 0.2f, 0f), new Vector3(0.08f, 0.15f, 0.08f));
        var flash = Emitter(root, "Flash", new Color(1f, 0.8f, 0.4f), new Color(1f, 0.4f, 0.1f, 0f), 0, 0.5f, 1.5f, 0.08f, 0.25f, Vector3.Zero, 30f, rate: 60, duration: 30f);
        flash.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        flash.PlayOnEnable = true;
        root.AddComponent<Barrage>();
    }

    /// <summary>A flat dark mine with a red light on top (its up is the surface normal).</summary>
    private static void BuildLandmine(SceneObject root)
    {
        // The offset is half the height, so the mine's underside lies at the root's origin, which
        // suits the ground point and normal that SkillCasting.Lay passes on.
        Part(root, "Body", Primitives.Cylinder, new Color(0.2f, 0.23f, 0.18f), new Vector3(0f, 0.04f, 0f), new Vector3(0.45f, 0.08f, 0.45f));
        Part(root, "Plate", Primitives.Cylinder, new Color(0.35f, 0.36f, 0.33f), new Vector3(0f, 0.09f, 0f), new Vector3(0.25f, 0.03f, 0.25f));
        Part(root, "Light", Primitives.Sphere, new Color(1f, 0.1f, 0.05f), new Vector3(0f, 0.12f, 0f), new Vector3(0.06f), Material.Effect);
        // Speed, spread and gravity are zero, so each particle stays on the light. Two a second,
        // each living 0.3 s, give 0.3 s lit and 0.2 s dark. The hour-long duration is for a mine
        // that is popped without a lifetime in seconds.
        var blink = Emitter(root, "Blink", new Color(1f, 0.15f, 0.05f, 0.9f), new Color(1f, 0.1f, 0.05f, 0f), 0, 0f, 0f, 0.12f, 0.3f, Vector3.Zero, 0f, Primitives.Sphere, rate: 2, duration: 3600f);
        blink.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        blink.PlayOnEnable = true;
        root.AddComponent<SkillLandmine>();
    }

    /// <summary>A violet orb drawing sparks in, with a hum.</summary>
    private static void BuildAbsorbBomb(SceneObject root)
    {
        var colour = new Color(0.65f, 0.3f, 1f);
        Part(root, "Core", Primitives.Sphere, colour, Vector3.Zero, new Vector3(0.35f), Material.Effect);
        Part(root, "Halo", Primitives.Sphere, colour.WithAlpha(0.25f), Vector3.Zero, new Vector3(0.9f), Material.Effect);
        ParticleEmitter Level(string name, int rate)
        {
            // The sparks stream for 30 s, well beyond the bomb's 6 s lifetime.
            var e = Emitter(root, name, colour, colour.WithAlpha(0f), 0, 0.5f, 1.5f, 0.07f, 0.5f, Vector3.Zero, 180f, rate: rate, duration: 30f);
            return e;
        }
        var bomb = root.AddComponent<AbsorbBomb>();
        bomb.m_pOptimizeGroup = Levels(root, Level("Near", 60), Level("Far", 15));
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        // With a single sound, the clip goes straight on the source, unlike the gas with its two.
        source.Clip = HumClip.Value;
        bomb.m_pAudioSource = source;
    }

    /// <summary>A hot orange orb with a trail.</summary>
    private static void BuildPushBomb(SceneObject root)
    {
        var colour = new Color(1f, 0.6f, 0.15f);
        Part(root, "Core", Primitives.Sphere, colour, Vector3.Zero, new Vector3(0.3f), Material.Effect);
        CombatTemplates.Trail(root, colour.WithAlpha(0.6f), 0.2f, 0.3f);
        // Near and far differ only in rate, 40 against 10 a second.
        ParticleEmitter Level(string name, int rate) => Emitter(root, name, colour, colour.WithAlpha(0f), 0, 0.1f, 0.4f, 0.1f, 0.4f, Vector3.Zero, 180f, rate: rate, duration: 30f);
        var bomb = root.AddComponent<PushBomb>();
        bomb.m_fSpeedY = 0.1f;
        bomb.m_pOptimizeGroup = Levels(root, Level("Near", 40), Level("Far", 10));
    }

    /// <summary>A white-orange shock burst in three levels, without sound.</summary>
    private static void BuildPushBombHit(SceneObject root)
    {
        var blast = root.AddComponent<PushBombHit>();
        var group = root.AddComponent<OptimizeGroup>();
        ParticleEmitter Level(string name, int count) => Emitter(root, name, new Color(1f, 0.9f, 0.6f), new Color(1f, 0.5f, 0.1f, 0f), count, 4f, 10f, 0.4f, 0.5f,
            Vector3.Zero, 180f, Primitives.Sphere);
        // Levels takes just two emitters, so the three entries are written out, nearest first, at
        // 30 m, 60 m and 150 m. The particle count falls from 60 to 25 to 8 with distance.
        group.m_pOptimizeArray = new[]
        {
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = Level("Near", 60), m_fSqrDistance = 900f },
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = Level("Middle", 25), m_fSqrDistance = 3600f },
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = Level("Far", 8), m_fSqrDistance = 22500f },
        };
        blast.m_pOptimizeGroup = group;
    }

    /// <summary>An exhaust flame along the unit's forward (which the jet points down).</summary>
    private static void BuildJet(SceneObject root)
    {
        // Left unturned, so the flame follows the unit's forward, and the spread of 12 keeps it
        // narrow.
        var flame = Emitter(root, "Flame", new Color(1f, 0.85f, 0.4f), new Color(1f, 0.3f, 0.05f, 0f), 0, 4f, 7f, 0.18f, 0.35f, Vector3.Zero, 12f, Primitives.Sphere, rate: 80, duration: 3600f);
        flame.PlayOnEnable = true;
        // The positive y in the gravity lifts the smoke instead of pulling it down.
        var smoke = Emitter(root, "Smoke", new Color(0.5f, 0.5f, 0.5f, 0.5f), new Color(0.4f, 0.4f, 0.4f, 0f), 0, 1f, 2f, 0.3f, 1f, new Vector3(0f, 0.5f, 0f), 25f, Primitives.Sphere, rate: 20, duration: 3600f);
        smoke.PlayOnEnable = true;
        root.AddComponent<Jet>();
    }

    /// <summary>A summoning circle with a column of sparks.</summary>
    private static void BuildSummon(SceneObject root)
    {
        var colour = new Color(1f, 0.35f, 0.3f);
        Part(root, "Circle", Primitives.Ring, colour.WithAlpha(0.8f), new Vector3(0f, 0.12f, 0f), new Vector3(2.4f, 1f, 2.4f), Material.Effect)
            .SceneObject.AddComponent<AutoRotate>().m_fAngle = 60f;
        ParticleEmitter Level(string name, int count)
        {
            // A tight spread of 15, an upward turn and upward gravity together make a column
            // rather than a cloud.
            var e = Emitter(root, name, colour, colour.WithAlpha(0f), count, 1f, 3f, 0.1f, 1.2f, new Vector3(0f, 1f, 0f), 15f);
            e.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
            return e;
        }
        root.AddComponent<Summon>().m_pOptimizeGroup = Levels(root, Level("Near", 80), Level("Far", 20));
    }

    /// <summary>Bright blue-white sparks.</summary>
    private static void BuildLightningChain(SceneObject root)
    {
        // A spread of 180 throws the sparks in every direction, so this emitter needs no turning.
        var e = Emitter(root, "Sparks", new Color(0.8f, 0.9f, 1f), new Color(0.4f, 0.6f, 1f, 0f), 40, 3f, 8f, 0.05f, 0.3f, Vector3.Zero, 180f);
        e.PlayOnEnable = true;
        root.AddComponent<LightningChain>();
    }

    /// <summary>Golden sparkles rising.</summary>
    private static void BuildRevive(SceneObject root)
    {
        var e = Emitter(root, "Rise", new Color(1f, 0.9f, 0.45f), new Color(1f, 0.85f, 0.3f, 0f), 50, 0.5f, 2f, 0.08f, 1.5f, new Vector3(0f, 1f, 0f), 25f);
        e.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        e.PlayOnEnable = true;
        root.AddComponent<Revive>();
    }
}
