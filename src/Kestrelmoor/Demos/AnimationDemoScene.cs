/*
 * Sets up an animation showcase that runs on timers rather than on player input. Build creates the
 * ground, the characters and the camera and connects their components; after that the nested
 * components do the work frame by frame. FighterDirector and HorseDirector advance an angle round
 * the origin, write the root transform from it and feed the speed to the animators. The fighter's
 * loop hands the body to the ragdoll puppet in KnockDown and takes it back through the puppet's
 * RegainBalance event. ShowcaseCamera reads the fighter's position in LateUpdate.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Demos;

/// <summary>
/// The animation showcase: a fighter walks, runs, swings its weapon, spins, is knocked down into its
/// ragdoll and gets up (face up and face down in turn) while its cape swings and its head follows the
/// camera; a horse walks and gallops round a wider ring. A label over the fighter names what it does.
/// </summary>
public static class AnimationDemoScene
{
    public const string Name = "AnimationDemo";
    public const int BuildIndex = 92;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static readonly Color Skin = new(0.93f, 0.74f, 0.58f);
    private static readonly Color Tunic = new(0.2f, 0.38f, 0.86f);
    private static readonly Color Trousers = new(0.25f, 0.24f, 0.3f);
    private static readonly Color Coat = new(0.5f, 0.33f, 0.2f);
    private static readonly Color Mane = new(0.18f, 0.12f, 0.08f);

    /// <summary>
    /// Picks by bone name; a bone not listed here, such as the chest, falls through to the tunic
    /// colour.
    /// </summary>
    private static Color FighterColour(BoneDefinition b) => b.Name switch
    {
        HumanoidSkeleton.Head or HumanoidSkeleton.Neck or HumanoidSkeleton.LeftHand or HumanoidSkeleton.RightHand
            or HumanoidSkeleton.LeftLowerArm or HumanoidSkeleton.RightLowerArm => Skin,
        HumanoidSkeleton.Hips or HumanoidSkeleton.LeftUpperLeg or HumanoidSkeleton.RightUpperLeg
            or HumanoidSkeleton.LeftLowerLeg or HumanoidSkeleton.RightLowerLeg => Trousers,
        HumanoidSkeleton.LeftFoot or HumanoidSkeleton.RightFoot => new Color(0.15f, 0.1f, 0.08f),
        _ => Tunic,
    };

    /// <summary>
    /// The suffix test is ordinal, so a bone counts as a hoof only if its name ends in "Foot" with
    /// exactly that casing.
    /// </summary>
    private static Color HorseColour(BoneDefinition b) => b.Name switch
    {
        QuadrupedSkeleton.Tail or QuadrupedSkeleton.Neck => Mane,
        _ when b.Name.EndsWith("Foot", StringComparison.Ordinal) => new Color(0.12f, 0.1f, 0.08f),
        _ => Coat,
    };

    private static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.95f;

        // A negative lookup result becomes layer 0. The number is used as a shift count for
        // groundMask below, where -1 would select bit 31 instead.
        int groundLayer = Math.Max(0, LayerMask.NameToLayer("Ground"));
        var ground = new SceneObject("Ground") { Layer = groundLayer };
        // A collider 1 high centred at -0.5 has its top at y = 0, level with the visible plane,
        // which has no collider of its own.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        var plane = new SceneObject("GroundPlane");
        plane.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        var planeRenderer = plane.AddComponent<MeshRenderer>();
        planeRenderer.Mesh = Primitives.Plane;
        planeRenderer.Color = new Color(0.42f, 0.6f, 0.32f);
        for (int i = 0; i < 8; i++)
        {
            var post = new SceneObject("Post" + i);
            // Eight posts 45 degrees apart at radius 11, outside the rings of the fighter (4) and
            // the horse (8); post 2, for example, stands at x = 0, z = 11.
            float a = i * MathF.Tau / 8f;
            post.Transform.Position = new Vector3(MathF.Cos(a) * 11f, 0.6f, MathF.Sin(a) * 11f);
            post.Transform.LocalScale = new Vector3(0.25f, 1.2f, 0.25f);
            var r = post.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box;
            r.Color = new Color(0.55f, 0.4f, 0.25f);
        }

        var groundMask = 1 << groundLayer;
        var caster = new PhysicsGroundCaster(groundMask);

        // The fighter.
        var fighter = new SceneObject("Fighter");
        // This is angle 0 on a ring of radius 4, which matches the starting _angle and _radius of
        // FighterDirector, so its first Update does not make the fighter jump.
        fighter.Transform.Position = new Vector3(4f, 0f, 0f);
        int ragdollLayer = Math.Max(0, LayerMask.NameToLayer("Ragdoll"));
        // The bones must exist before the look, grounding, cape and puppet set-up below, which all
        // take them from this skeleton.
        var skeleton = HumanoidSkeleton.Create(1.8f).Instantiate(fighter, SkeletonVisuals.Dresser(FighterColour));
        var animator = fighter.AddComponent<Animator>();
        // The characters' own controller and clips: the demo shows what a fighter in a match plays.
        animator.Controller = CharacterAnimations.Fighter();
        AddProps(skeleton);
        var look = fighter.AddComponent<LookAtIK>();
        look.Head = skeleton.GetBone(HumanoidSkeleton.Head);
        look.Body.Add(skeleton.GetBone(HumanoidSkeleton.Neck)!);
        look.ClampWeight = 0.55f;
        var grounder = fighter.AddComponent<GrounderIK>().BindHumanoid(skeleton);
        // The same caster serves the puppet further down, so foot placement and ragdoll test
        // against the same ground mask.
        grounder.Caster = caster;
        AddCape(fighter, skeleton, animator);
        var puppet = RagdollPuppet.Create(skeleton, animator, 70f, ragdollLayer, ragdollLayer, ragdollLayer);
        puppet.Ground = caster;
        var label = fighter.AddComponent<WorldLabel>();
        label.Color = new Color(1f, 0.95f, 0.6f);
        // The director's Start subscribes to the puppet's events, so Puppet has to be assigned
        // before Start runs.
        var director = fighter.AddComponent<FighterDirector>();
        director.Puppet = puppet;
        director.Label = label;
        director.Look = look;

        // The horse.
        var horse = new SceneObject("Horse");
        horse.Transform.Position = new Vector3(0f, 0f, 8f);
        QuadrupedSkeleton.Create(1.6f, 1.3f).Instantiate(horse, SkeletonVisuals.Dresser(HorseColour));
        var horseAnimator = horse.AddComponent<Animator>();
        horseAnimator.Controller = CharacterAnimations.Horse();
        horse.AddComponent<HorseDirector>();
        var horseLabel = horse.AddComponent<WorldLabel>();
        horseLabel.Offset = new Vector3(0, 2.6f, 0);
        horseLabel.Color = new Color(0.9f, 0.9f, 1f);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().FarClip = 200f;
        var follow = cameraObject.AddComponent<ShowcaseCamera>();
        follow.Target = fighter.Transform;
    }

    private static void AddProps(Skeleton skeleton)
    {
        var sword = new SceneObject("Sword");
        sword.Transform.SetParent(skeleton.GetHangPoint(HumanoidSkeleton.RightHandPoint)!, false);
        // The blade is 0.9 long and centred 0.45 ahead, so it runs from the hang point (z = 0) to
        // z = 0.9 and not through the hand.
        sword.Transform.LocalPosition = new Vector3(0f, 0f, 0.45f);
        sword.Transform.LocalScale = new Vector3(0.05f, 0.03f, 0.9f);
        var sr = sword.AddComponent<MeshRenderer>();
        sr.Mesh = Primitives.Box;
        sr.Color = new Color(0.8f, 0.82f, 0.86f);
        var shield = new SceneObject("Shield");
        shield.Transform.SetParent(skeleton.GetBone(HumanoidSkeleton.LeftLowerArm)!, false);
        shield.Transform.LocalPosition = new Vector3(-0.06f, -0.15f, 0f);
        shield.Transform.LocalScale = new Vector3(0.04f, 0.45f, 0.4f);
        var sh = shield.AddComponent<MeshRenderer>();
        sh.Mesh = Primitives.Box;
        sh.Color = new Color(0.62f, 0.2f, 0.16f);
    }

    /// <summary>
    /// Builds three joints, each the child of the one before, and lists them in the chain from the
    /// chest downwards.
    /// </summary>
    private static void AddCape(SceneObject fighter, Skeleton skeleton, Animator animator)
    {
        var chest = skeleton.GetBone(HumanoidSkeleton.Chest)!;
        var chain = fighter.AddComponent<SecondaryChain>();
        chain.Anchor = chest;
        chain.Animator = animator;
        // The last joint has no child to mark its lower end; this offset repeats the 0.2 spacing
        // of the joints.
        chain.TipOffset = new Vector3(0f, -0.2f, 0f);
        Transform parent = chest;
        for (int i = 0; i < 3; i++)
        {
            var seg = new SceneObject("Cape" + i);
            seg.Transform.SetParent(parent, false);
            seg.Transform.LocalPosition = i == 0 ? new Vector3(0f, 0.22f, -0.13f) : new Vector3(0f, -0.2f, 0f);
            // The visible box is a separate child so that its scale does not reach the next joint,
            // whose 0.2 offset would otherwise shrink with it.
            var cloth = new SceneObject("Cloth");
            cloth.Transform.SetParent(seg.Transform, false);
            cloth.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
            // Widths run 0.36, 0.33, 0.30. A height of 0.21 over a spacing of 0.2 makes
            // neighbouring pieces overlap by 0.01, which hides the seam when the cape is straight.
            cloth.Transform.LocalScale = new Vector3(0.36f - i * 0.03f, 0.21f, 0.02f);
            var r = cloth.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box;
            r.Color = new Color(0.7f, 0.12f, 0.12f);
            chain.Segments.Add(seg.Transform);
            parent = seg.Transform;
        }
    }

    /// <summary>Runs the fighter through its showcase on a loop and names each step on its label.</summary>
    private sealed class FighterDirector : Component
    {
        public RagdollPuppet? Puppet;
        public WorldLabel? Label;
        public LookAtIK? Look;
        private Animator _animator = null!;
        /// <summary>
        /// Seconds into the current loop; it stands still while the fighter is down or getting up,
        /// because Update returns before adding to it.
        /// </summary>
        private float _clock;
        private float _angle;
        private float _speed;
        /// <summary>
        /// Differs from Radius only after a knock-down, when the walk resumes from where the body
        /// lay and eases back to the ring.
        /// </summary>
        private float _radius = Radius;
        /// <summary>
        /// Set in KnockDown and cleared by RegainBalance; while it is set, Update leaves the root
        /// transform alone.
        /// </summary>
        private bool _down;
        private bool _rising;
        private bool _faceDown;
        /// <summary>
        /// The last step announced; -1 matches no step, so the next Update announces its step even
        /// if it is step 0.
        /// </summary>
        private int _step = -1;

        private const float Radius = 4f;

        protected override void Start()
        {
            _animator = GetComponent<Animator>()!;
            if (Puppet != null)
            {
                Puppet.RegainBalance += () =>
                {
                    Puppet.Mode = PuppetMode.Disabled;
                    _down = false;
                    _rising = true;
                    // Carry on round the ring from wherever the body got up.
                    var p = Transform.Position;
                    // Inverts the cosine and sine used in Update: a body at x = 0, z = 3 gives an
                    // angle of a quarter turn and radius 3, which then takes 2 s to grow back to
                    // 4.
                    _angle = MathF.Atan2(p.Z, p.X);
                    // The floor of 0.5 keeps the division of speed by radius in Update finite when
                    // the body gets up at the centre.
                    _radius = MathF.Max(0.5f, new Vector2(p.X, p.Z).Length());
                    _clock = 0f;
                    _step = -1;
                };
                Puppet.GetUpStarted += prone => Say(prone ? "gets up (face down)" : "gets up (face up)");
            }
        }

        private void Say(string text)
        {
            if (Label != null) Label.Text = text;
        }

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            // Done before the early returns, so the look target keeps following the camera while
            // the fighter lies or gets up.
            if (Look != null && Camera.Main != null) Look.TargetPosition = Camera.Main.Transform.Position;
            if (_down) return;
            if (_rising)
            {
                // Let the get-up clip finish before walking on.
                if (_animator.GetCurrentAnimatorStateInfo(0).ShortNameHash != Animator.StringToHash("Move")) return;
                _rising = false;
            }
            _clock += dt;
            // 0-4 s walk, 4-8 run, 8-9.5 slow down, 9.5-12 two swings, 12-13.5 spin, 14 knocked down.
            float wantSpeed = _clock < 4f ? 1.4f : _clock < 8f ? 5.2f : 0f;
            // At 6 units per second squared, stopping from 5.2 takes about 0.87 s, so the fighter
            // stands still by about 8.9 s, ahead of the first swing at 9.5 s.
            _speed = MathX.MoveTowards(_speed, wantSpeed, 6f * dt);
            _radius = MathX.MoveTowards(_radius, Radius, 0.5f * dt);
            _angle += _speed / _radius * dt;
            Transform.Position = new Vector3(MathF.Cos(_angle) * _radius, Transform.Position.Y, MathF.Sin(_angle) * _radius);
            // The derivative of the position by angle, so the fighter faces the way it moves; at
            // angle 0 that is +Z.
            var tangent = new Vector3(-MathF.Sin(_angle), 0f, MathF.Cos(_angle));
            Transform.Rotation = MathX.LookRotation(tangent);
            // Maps 0 to 1.4 onto 0 to 1 and 1.4 to 5.2 onto 1 to 4, meeting at 1; a speed of 3.3
            // gives 1 + 1.9 / 3.8 * 3 = 2.5.
            float z = _speed <= 1.4f ? _speed / 1.4f : 1f + (_speed - 1.4f) / (5.2f - 1.4f) * 3f;
            _animator.SetFloat(Animator.StringToHash("MovementZ"), z, 0.15f, dt);
            _animator.SetFloat(Animator.StringToHash("MovementX"), 0f, 0.15f, dt);

            // The two swings need different numbers, 3 and 4, because the code below acts only
            // when the number changes; with one number the second trigger at 10.8 s would not be
            // set.
            int step = _clock < 4f ? 0 : _clock < 8f ? 1 : _clock < 9.5f ? 2 : _clock < 10.8f ? 3 : _clock < 12f ? 4 : _clock < 14f ? 5 : 6;
            if (step == _step) return;
            _step = step;
            switch (step)
            {
                case 0: Say("walks"); break;
                case 1: Say("runs"); break;
                case 2: Say("stops"); break;
                case 3:
                case 4:
                    Say("attacks");
                    _animator.SetTrigger("IdleToSkillA");
                    break;
                case 5:
                    Say("spin slash");
                    _animator.SetTrigger("IdleToSkillD");
                    break;
                case 6:
                    KnockDown();
                    break;
            }
        }

        private void KnockDown()
        {
            // Without a puppet nothing would ever clear _down, so the loop simply starts again
            // with the walk.
            if (Puppet == null) { _clock = 0f; return; }
            _down = true;
            _faceDown = !_faceDown;
            Say("knocked down");
            Puppet.SceneObject.SetActive(true);
            // The RegainBalance handler leaves the puppet Disabled, so it is switched back on
            // before the hits are applied.
            Puppet.Mode = PuppetMode.Active;
            var chest = Puppet.Skeleton.GetBone(HumanoidSkeleton.Chest)!;
            // A knock-down blow: the chest is unpinned and shoved, and the hips lose their pin with it.
            var push = Transform.Forward * (_faceDown ? 8000f : -8000f);
            Puppet.Hit(chest, 10f, push, chest.Position + Vector3.UnitY * 0.15f);
            // Zero force: this hit adds no push of its own and only passes on the same strength of
            // 10.
            Puppet.Hit(Puppet.RootMuscle.Target, 10f, Vector3.Zero, Vector3.Zero);
        }
    }

    /// <summary>Walks the horse round a wide ring, breaking into a gallop and back.</summary>
    private sealed class HorseDirector : Component
    {
        private Animator _animator = null!;
        private WorldLabel? _label;
        private float _clock, _angle, _speed;

        protected override void Start()
        {
            _animator = GetComponent<Animator>()!;
            _label = GetComponent<WorldLabel>();
        }

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            _clock = (_clock + dt) % 16f;
            // In each 16 s cycle the horse walks for 6 s, gallops for 6 s and walks for the last 4
            // s, which joins smoothly onto the next cycle.
            float want = _clock < 6f ? 1.6f : _clock < 12f ? 7f : 1.6f;
            _speed = MathX.MoveTowards(_speed, want, 3f * dt);
            const float radius = 8f;
            // The angle decreases, so the horse circles against the fighter's direction, and the
            // facing below is the negated tangent.
            _angle -= _speed / radius * dt;
            Transform.Position = new Vector3(MathF.Cos(_angle) * radius, 0f, MathF.Sin(_angle) * radius);
            Transform.Rotation = MathX.LookRotation(new Vector3(MathF.Sin(_angle), 0f, -MathF.Cos(_angle)));
            // The horse's controller takes its speed as a share of the top speed (a walk near a quarter).
            float share = _speed / 7f;
            _animator.SetFloat("MovementZ", share);
            // The label follows the actual speed, not the wanted one: 0.6 of 7 is 4.2, reached
            // about 0.87 s after the change from 1.6.
            if (_label != null) _label.Text = share > 0.6f ? "horse gallops" : "horse walks";
        }
    }

    /// <summary>Keeps the camera at an angle behind and above the fighter, looking at the ring.</summary>
    private sealed class ShowcaseCamera : Component
    {
        public Transform? Target;
        /// <summary>
        /// Zero means not set yet, and the first frame then jumps straight to the focus. A fighter
        /// at ground level gives a focus height of 0.9, so a real focus is not mistaken for it.
        /// </summary>
        private Vector3 _smoothed;

        protected override void LateUpdate()
        {
            if (Target == null) return;
            // Pulled a fifth of the way to the ring's centre: a fighter at x = 4 gives a focus at
            // x = 3.2.
            var focus = Vector3.Lerp(Target.Position, Vector3.Zero, 0.2f) + new Vector3(0f, 0.9f, 0f);
            // The exponential makes the easing independent of frame rate, since two half-length
            // frames leave the same remainder as one whole frame.
            _smoothed = _smoothed == Vector3.Zero ? focus : Vector3.Lerp(_smoothed, focus, 1f - MathF.Exp(-3f * Time.DeltaTime));
            // The offset is fixed in world axes, so the camera does not swing round when the
            // fighter turns.
            Transform.Position = _smoothed + new Vector3(-4.5f, 3.2f, -6.5f);
            Transform.LookAt(_smoothed);
        }
    }
}
