/*
 * Fills the empty root of a tank or helicopter template with its components and children. The
 * registry is given one build method per path. Each builder puts the vehicle component, body, main
 * collider and path agent on the root, then hangs the visible shapes under a "Model" child and the
 * seat, damage areas, effects and engine sound directly under the root. The small helpers each
 * make one child and return it or its component, which the builder stores in the vehicle's fields;
 * those fields are how the vehicle reaches its parts. Damage areas, effects and engine sound are
 * handed over switched off.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Assets.Vehicles;

/// <summary>
/// The vehicle templates at "Vehicle/{type}": the tank on four wheels a side with its hull, turret mount,
/// flag, seat, ramming areas, smoke and fire and a diesel rumble; the helicopter with its cabin, tail, main
/// and tail rotors, skids, gun mount, seat and turbine whine. Both are built from primitives.
/// </summary>
public static class VehicleTemplates
{
    /// <summary>
    /// The key comes from the enum member's name, so EVehicleType.Tank gives "Vehicle/Tank";
    /// renaming a member changes the path that loaders must ask for.
    /// </summary>
    public static string PathOf(EVehicleType type) => TextFormatter.Format("Vehicle/{0}", type.ToString());

    /// <summary>
    /// The enum is not walked: a new vehicle type needs its own line here, paired with its own
    /// build method.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Templates.Register(PathOf(EVehicleType.Tank), BuildTank);
        engine.Templates.Register(PathOf(EVehicleType.Helicopter), BuildHelicopter);
    }

    /// <summary>A low rumble with a slow beat, looped while the local player drives.</summary>
    public static readonly Lazy<AudioClip> TankEngineClip = new(() => new AudioClip("TankEngine", SoundSynth.Normalize(SoundSynth.Mix(
        SoundSynth.Tone(46f, 2f, Waveform.Saw, 0.6f),
        SoundSynth.Tone(92f, 2f, Waveform.Square, 0.15f),
        SoundSynth.Noise(2f, 31, 0.95f, 0.35f)), 0.6f)));

    /// <summary>A turbine whine over rotor chop, looped while the local player flies.</summary>
    public static readonly Lazy<AudioClip> HelicopterEngineClip = new(() => new AudioClip("HelicopterEngine", SoundSynth.Normalize(SoundSynth.Mix(
        SoundSynth.Tone(620f, 2f, Waveform.Sine, 0.15f),
        SoundSynth.Tone(11f, 2f, Waveform.Square, 0.25f),
        SoundSynth.Noise(2f, 37, 0.85f, 0.5f)), 0.6f)));

    /// <summary>
    /// Makes a shape that is seen but not collided with: a renderer and no collider. Position,
    /// scale and rotation are set after parenting, so they count in the parent's space, and a
    /// scaled parent would stretch the part.
    /// </summary>
    private static SceneObject Part(Transform parent, string name, Mesh mesh, Color colour, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        // Angles are in degrees; null keeps the rotation a new object starts with.
        if (euler is { } e) go.Transform.LocalRotation = MathX.Euler(e);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        return go;
    }

    /// <summary>
    /// Unlike a part it has no mesh and its scale is left alone, so collider sizes and children
    /// added to it keep the measures written by the caller.
    /// </summary>
    private static SceneObject Child(Transform parent, string name, Vector3 position, int layer)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>
    /// The box is a trigger, so it detects overlap without pushing bodies away, and its own layer
    /// lets queries pick seats apart from the vehicle's other colliders.
    /// </summary>
    private static Seat AddSeat(Transform parent, Vector3 position, Vector3 size, Vehicle vehicle)
    {
        var go = Child(parent, "Seat", position, GameLayers.Seat);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var seat = go.AddComponent<Seat>();
        seat.m_pVehicle = vehicle;
        return seat;
    }

    /// <summary>
    /// Makes a trigger box tied to its vehicle. It is switched off last, once the vehicle is set,
    /// and nothing in this class switches it on again; that is done through the field that receives
    /// it.
    /// </summary>
    private static SceneObject DamageArea(Transform parent, string name, Vector3 position, Vector3 size, Vehicle vehicle)
    {
        var go = Child(parent, name, position, GameLayers.Vehicle);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        go.AddComponent<VehicleDamageArea>().m_pVehicle = vehicle;
        go.SetActive(false);
        return go;
    }

    /// <summary>Damage effects: grey smoke below half health, black smoke and fire below a fifth, a burning wreck at none.</summary>
    private static SceneObject[] DamageEffects(Transform parent, Vector3 at)
    {
        // The three effects share spread, lifetime and growth and differ in colour, size, rate and
        // speed. A speed of 1.5 gives particles between 0.9 and 1.5, and a size of 0.25 grows to
        // 0.625.
        SceneObject Effect(string name, Color start, Color end, float size, float rate, float speed)
        {
            var go = new SceneObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            // A turn of -90 degrees about X points the emitter's Z axis straight up.
            go.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
            var e = go.AddComponent<ParticleEmitter>();
            e.Loop = true;
            // Together with the inactive start below, this makes activating the object enough to
            // start the effect.
            e.PlayOnEnable = true;
            e.Rate = rate;
            e.Burst = 4;
            e.Spread = 18f;
            e.SpeedMin = speed * 0.6f;
            e.SpeedMax = speed;
            e.LifetimeMin = 1.0f;
            e.LifetimeMax = 2.0f;
            e.StartSize = size;
            e.EndSize = size * 2.5f;
            e.StartColor = start;
            e.EndColor = end;
            e.Mesh = Primitives.Sphere;
            go.SetActive(false);
            return go;
        }
        // Ordered from light to heavy damage: index 0 is grey smoke, 1 black smoke, 2 fire. The
        // vehicle receives the array in this order, so keep it when changing entries. The end
        // colours have zero alpha, so particles fade out instead of popping away.
        return
        [
            Effect("Smoke", new Color(0.6f, 0.6f, 0.6f, 0.7f), new Color(0.5f, 0.5f, 0.5f, 0f), 0.25f, 12f, 1.5f),
            Effect("BlackSmoke", new Color(0.12f, 0.12f, 0.12f, 0.85f), new Color(0.1f, 0.1f, 0.1f, 0f), 0.35f, 20f, 2.2f),
            Effect("Fire", new Color(1f, 0.55f, 0.1f, 0.95f), new Color(0.9f, 0.15f, 0.05f, 0f), 0.3f, 30f, 2.5f),
        ];
    }

    /// <summary>
    /// A spatial blend of 0 makes the sound play without regard to distance or direction, which
    /// suits a driver's own engine. The source starts disabled, so a vehicle nobody drives is
    /// silent.
    /// </summary>
    private static AudioSource Engine(SceneObject root, AudioClip clip)
    {
        var go = new SceneObject("EngineSound");
        go.Transform.SetParent(root.Transform, false);
        var a = go.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Loop = true;
        a.Volume = 0.5f;
        a.SpatialBlend = 0f;
        a.Enabled = false;
        return a;
    }

    /// <summary>The agent that plans a computer driver's path; it never moves the vehicle itself.</summary>
    private static void AddAgent(SceneObject root)
    {
        var agent = root.AddComponent<NavAgent>();
        // With either flag left on, the agent would write the transform itself and compete with
        // the rigidbody that moves the vehicle.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.Radius = 1.5f;
        agent.Height = 2f;
    }

    /// <summary>
    /// The collider sits on an unscaled child and the tyre is a separate part below it, so the
    /// tyre's scale cannot distort the wheel's radius.
    /// </summary>
    private static WheelCollider Wheel(Transform parent, string name, Vector3 at, float radius, Color colour)
    {
        var go = Child(parent, name, at, GameLayers.Vehicle);
        var w = go.AddComponent<WheelCollider>();
        w.Radius = radius;
        w.SuspensionDistance = 0.25f;
        // The tank's mass of 9000 rests on eight wheels, 1125 each; retune spring and damper
        // together with that mass or the wheel count.
        w.SuspensionSpring = 160000f;
        w.SuspensionDamper = 18000f;
        w.Mass = 80f;
        // The quarter turn about Z lays the cylinder's axis along X, the axle. Its scale across is
        // twice the radius, 0.9 for a radius of 0.45.
        Part(go.Transform, "Tyre", Primitives.Cylinder, colour, Vector3.Zero, new Vector3(radius * 2f, 0.35f, radius * 2f), new Vector3(0f, 0f, 90f));
        return w;
    }

    /// <summary>
    /// Expects a fresh root: a second call on the same one would add every component and child
    /// again.
    /// </summary>
    public static void BuildTank(SceneObject root)
    {
        root.Layer = GameLayers.Vehicle;
        var t = root.Transform;
        // Added early because the cannon builder, the seat and the damage areas below all take a
        // reference to it.
        var tank = root.AddComponent<Tank>();
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 9000f;
        // Heavy rolling resistance keeps the tank at a walking-to-running pace.
        body.Drag = 1.5f;
        body.AngularDrag = 2f;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(2.6f, 1.1f, 4.6f);
        // The box spans heights 0.45 to 1.55, while the wheels reach down to 0.55 - 0.45 = 0.1, so
        // the wheels meet level ground first and carry the tank.
        hull.Center = new Vector3(0f, 1.0f, 0f);
        AddAgent(root);

        var olive = new Color(0.33f, 0.38f, 0.22f);
        var dark = new Color(0.2f, 0.22f, 0.15f);
        var track = new Color(0.12f, 0.12f, 0.12f);
        // The shapes added here with Part are only looks; resizing the hull or tracks changes no
        // collision, which comes from the box above and the wheels below.
        var model = new SceneObject("Model");
        model.Transform.SetParent(t, false);
        var m = model.Transform;
        Part(m, "Hull", Primitives.Box, olive, new Vector3(0f, 1.0f, 0f), new Vector3(2.4f, 0.8f, 4.4f));
        Part(m, "Glacis", Primitives.Wedge, olive, new Vector3(0f, 1.05f, 2.45f), new Vector3(2.4f, 0.6f, 0.6f));
        Part(m, "TrackL", Primitives.Box, track, new Vector3(-1.35f, 0.6f, 0f), new Vector3(0.5f, 0.7f, 4.6f));
        Part(m, "TrackR", Primitives.Box, track, new Vector3(1.35f, 0.6f, 0f), new Vector3(0.5f, 0.7f, 4.6f));
        Part(m, "FenderL", Primitives.Box, dark, new Vector3(-1.35f, 1.0f, 0f), new Vector3(0.6f, 0.08f, 4.7f));
        Part(m, "FenderR", Primitives.Box, dark, new Vector3(1.35f, 1.0f, 0f), new Vector3(0.6f, 0.08f, 4.7f));
        Part(m, "Exhaust", Primitives.Cylinder, dark, new Vector3(0.8f, 1.5f, -2.0f), new Vector3(0.18f, 0.5f, 0.18f));
        Part(m, "Hatch", Primitives.Cylinder, dark, new Vector3(-0.6f, 1.45f, 0.9f), new Vector3(0.6f, 0.08f, 0.6f));

        // The turret ring: the cannon's turret is fitted here; until then it shows the turret housing.
        var mount = Child(m, "TurretMount", new Vector3(0f, 1.4f, -0.2f), GameLayers.Vehicle);
        // Stored first, so the tank passed to the cannon builder already knows its mount.
        tank.m_pTurretMount = mount.Transform;
        tank.m_pTurret = GunTemplates.BuildTankCannon(mount, tank);

        var flagPole = Part(m, "FlagPole", Primitives.Cylinder, dark, new Vector3(-0.9f, 2.2f, -1.9f), new Vector3(0.04f, 1.6f, 0.04f));
        var flag = Part(m, "Flag", Primitives.Box, new Color(0.75f, 0.75f, 0.75f), new Vector3(-0.9f, 2.75f, -2.25f), new Vector3(0.03f, 0.4f, 0.65f));
        _ = flagPole;
        tank.m_pFlagMeshRenderer = flag.GetComponent<MeshRenderer>();

        var left = new List<WheelCollider>();
        var right = new List<WheelCollider>();
        for (int i = 0; i < 4; i++)
        {
            // Four wheels leave three gaps over a length of 3.2, giving z = -1.6, -0.53, 0.53 and
            // 1.6. The divisor counts gaps, so another wheel count needs another divisor as well
            // as another loop bound.
            float z = -1.6f + i * (3.2f / 3f);
            // Both lists run from rear to front, so the same index in each names the two wheels
            // opposite each other.
            left.Add(Wheel(t, "WheelL" + i, new Vector3(-1.35f, 0.55f, z), 0.45f, track));
            right.Add(Wheel(t, "WheelR" + i, new Vector3(1.35f, 0.55f, z), 0.45f, track));
        }
        tank.m_pWheelCollidersLeft = left.ToArray();
        tank.m_pWheelCollidersRight = right.ToArray();

        // The seat box is 0.1 wider than the hull collider on each side and at both ends, so it
        // can be touched from outside the solid hull.
        tank.m_pSeat = [AddSeat(t, new Vector3(0f, 1.2f, 0f), new Vector3(2.8f, 2.0f, 4.8f), tank)];
        // Covers z from 2.3 to 3.1, starting exactly where the hull collider ends (4.6 / 2 = 2.3);
        // the back area mirrors it. If the hull's length changes, move both.
        tank.m_pFrontVehicleDamageArea = DamageArea(t, "FrontDamageArea", new Vector3(0f, 1.0f, 2.7f), new Vector3(2.8f, 1.4f, 0.8f), tank);
        tank.m_pBackVehicleDamageArea = DamageArea(t, "BackDamageArea", new Vector3(0f, 1.0f, -2.7f), new Vector3(2.8f, 1.4f, 0.8f), tank);
        tank.m_pDamageDegreeParticleSystemGoArray = DamageEffects(t, new Vector3(0.3f, 1.6f, -1.2f));
        // Reading the lazy value synthesizes the clip for the first tank; later tanks share that
        // same clip.
        tank.m_pEngineSound = Engine(root, TankEngineClip.Value);
    }

    /// <summary>
    /// Follows the tank's order of work, also on a fresh root, but with a lighter body, rotor
    /// pivots and no wheels.
    /// </summary>
    public static void BuildHelicopter(SceneObject root)
    {
        root.Layer = GameLayers.Vehicle;
        var t = root.Transform;
        var heli = root.AddComponent<Helicopter>();
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 2500f;
        // Contacts and torques can turn the body only about Y, so a bump cannot tip it over.
        body.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        var cabin = root.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(1.8f, 2.1f, 3.6f);
        // The box spans heights 0 to 2.1, so its underside is level with the root and holds the
        // helicopter up in place of wheels. Tail and rotors lie outside it and collide with
        // nothing.
        cabin.Center = new Vector3(0f, 1.05f, 0.2f);
        AddAgent(root);

        var paint = new Color(0.25f, 0.32f, 0.28f);
        var glass = new Color(0.55f, 0.75f, 0.85f);
        var metal = new Color(0.2f, 0.2f, 0.22f);
        var model = new SceneObject("Model");
        model.Transform.SetParent(t, false);
        var m = model.Transform;
        Part(m, "Cabin", Primitives.Sphere, paint, new Vector3(0f, 1.4f, 0.3f), new Vector3(1.8f, 1.7f, 3.4f));
        Part(m, "Canopy", Primitives.Sphere, glass, new Vector3(0f, 1.55f, 1.3f), new Vector3(1.3f, 1.1f, 1.4f));
        // The turn about X lays the cylinder along Z, so the Y scale of 3.4 becomes the boom's
        // length.
        Part(m, "TailBoom", Primitives.Cylinder, paint, new Vector3(0f, 1.6f, -2.6f), new Vector3(0.35f, 3.4f, 0.35f), new Vector3(90f, 0f, 0f));
        Part(m, "Fin", Primitives.Box, paint, new Vector3(0f, 2.05f, -4.2f), new Vector3(0.08f, 0.9f, 0.6f));
        Part(m, "SkidL", Primitives.Box, metal, new Vector3(-0.8f, 0.08f, 0.2f), new Vector3(0.08f, 0.08f, 3.0f));
        Part(m, "SkidR", Primitives.Box, metal, new Vector3(0.8f, 0.08f, 0.2f), new Vector3(0.08f, 0.08f, 3.0f));
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? 1.0f : -0.6f;
            // The tilt leans the strut's top toward the cabin and its foot outward, to about x =
            // -0.75 at height 0.07, close to the skid at -0.8 and 0.08. The right strut mirrors
            // it.
            Part(m, "StrutL" + i, Primitives.Box, metal, new Vector3(-0.65f, 0.35f, z), new Vector3(0.06f, 0.6f, 0.06f), new Vector3(0f, 0f, -20f));
            Part(m, "StrutR" + i, Primitives.Box, metal, new Vector3(0.65f, 0.35f, z), new Vector3(0.06f, 0.6f, 0.06f), new Vector3(0f, 0f, 20f));
        }
        Part(m, "Mast", Primitives.Cylinder, metal, new Vector3(0f, 2.45f, 0.2f), new Vector3(0.2f, 0.4f, 0.2f));
        // An unscaled pivot for the two crossed blades: turning this one transform about Y spins
        // both without distorting them.
        var rotor = new SceneObject("BladeMain");
        rotor.Transform.SetParent(m, false);
        rotor.Transform.LocalPosition = new Vector3(0f, 2.7f, 0.2f);
        Part(rotor.Transform, "Blade0", Primitives.Box, metal, Vector3.Zero, new Vector3(0.25f, 0.04f, 8.5f));
        Part(rotor.Transform, "Blade1", Primitives.Box, metal, Vector3.Zero, new Vector3(8.5f, 0.04f, 0.25f));
        heli.m_pBladeMain = rotor.Transform;
        var tail = new SceneObject("BladeTail");
        tail.Transform.SetParent(m, false);
        // The blades are thin along X, so this rotor turns about X. The sideways offset of 0.12
        // keeps them clear of the fin, whose half thickness is 0.04.
        tail.Transform.LocalPosition = new Vector3(0.12f, 2.1f, -4.3f);
        Part(tail.Transform, "TailBlade0", Primitives.Box, metal, Vector3.Zero, new Vector3(0.03f, 1.3f, 0.12f));
        Part(tail.Transform, "TailBlade1", Primitives.Box, metal, Vector3.Zero, new Vector3(0.03f, 0.12f, 1.3f));
        heli.m_pBladeTail = tail.Transform;

        // The gun's turret is fitted under the nose.
        var mount = Child(m, "TurretMount", new Vector3(0f, 0.55f, 1.7f), GameLayers.Vehicle);
        Part(mount.Transform, "GunHousing", Primitives.Sphere, metal, Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f));
        heli.m_pTurretMount = mount.Transform;
        heli.m_pTurret = GunTemplates.BuildHelicopterGun(mount, heli);

        var flag = Part(m, "Flag", Primitives.Box, new Color(0.75f, 0.75f, 0.75f), new Vector3(0f, 1.9f, -3.0f), new Vector3(0.38f, 0.3f, 0.8f));
        heli.m_pFlagMeshRenderer = flag.GetComponent<MeshRenderer>();

        // It flies by forces on its body: no driven wheels.
        heli.m_pWheelCollidersLeft = [];
        // Empty arrays, unlike null, let a loop over the wheels simply run zero times.
        heli.m_pWheelCollidersRight = [];
        heli.m_pSeat = [AddSeat(t, new Vector3(0f, 1.3f, 0.4f), new Vector3(2.2f, 2.0f, 3.8f), heli)];
        // Covers z from 2.0 to 2.6, beginning at the front face of the cabin collider (0.2 + 1.8).
        // The back area covers -2.3 to -1.7, just behind the rear face at -1.6.
        heli.m_pFrontVehicleDamageArea = DamageArea(t, "FrontDamageArea", new Vector3(0f, 1.2f, 2.3f), new Vector3(2.0f, 1.6f, 0.6f), heli);
        heli.m_pBackVehicleDamageArea = DamageArea(t, "BackDamageArea", new Vector3(0f, 1.2f, -2.0f), new Vector3(2.0f, 1.6f, 0.6f), heli);
        heli.m_pDamageDegreeParticleSystemGoArray = DamageEffects(t, new Vector3(0f, 2.2f, -0.6f));
        heli.m_pEngineSound = Engine(root, HelicopterEngineClip.Value);
    }
}
