/*
 * Checks a physics ragdoll, the puppet, bound to an animated humanoid: dying, being knocked over
 * and getting up, losing the pin of one muscle, and following the animation while disabled. The
 * tests build a Rig, which holds a host, flat ground, a character with a small controller and the
 * puppet created over its skeleton. They then switch the puppet's mode, hit muscles or move the
 * character, and step the host, comparing bodies, bones and the animator's pose. Disposing the rig
 * disposes the host.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Animation;

public class RagdollTests
{
    private const string H = HumanoidSkeleton.Hips;

    /// <summary>A standing humanoid on flat ground with get-up states, and its puppet.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// As a field initialiser this runs before the constructor body, so the host exists when
        /// the first scene object is made.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly Animator Animator;
        public readonly Skeleton Skeleton;
        public readonly RagdollPuppet Puppet;
        public readonly SceneObject Character;

        public Rig()
        {
            var ground = new SceneObject("Ground");
            // The box is 1 m thick and centred at -0.5, which puts its top at y = 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

            var stand = new AnimationClip("Stand", 1f, true).Key(HumanoidSkeleton.Spine, 0f, 0, 0, 0);
            var c = new AnimatorController("Fighter");
            var layer = c.AddLayer("Base");
            var idle = layer.AddState("Idle", stand);
            foreach (var (name, pitch) in new[] { ("GetUpProne", 90f), ("GetUpSupine", -90f) })
            {
                // From lying (hips turned 90 degrees, close to the ground) up to standing.
                var clip = new AnimationClip(name, 1.2f, false)
                    .Key(H, 0f, pitch, 0, 0).Key(H, 0.6f, pitch * 0.4f, 0, 0).Key(H, 1f, 0, 0, 0)
                    .Key(HumanoidSkeleton.LeftUpperLeg, 0f, 0, 0, 0).Key(HumanoidSkeleton.LeftUpperLeg, 0.5f, -80, 0, 0).Key(HumanoidSkeleton.LeftUpperLeg, 1f, 0, 0, 0)
                    .RootKey(0f, new Vector3(0, -0.83f, 0)).RootKey(0.6f, new Vector3(0, -0.4f, 0)).RootKey(1f, Vector3.Zero);
                var s = layer.AddState(name, clip);
                s.AddTransition(idle).AtExitTime(1f).Over(0.2f);
            }

            Character = new SceneObject("Fighter");
            Skeleton = HumanoidSkeleton.Create().Instantiate(Character);
            Animator = Character.AddComponent<Animator>();
            Animator.Controller = c;
            // The animator runs before the puppet is created, so Create gets a skeleton that has
            // already been posed.
            Host.RunFrames(2);
            Puppet = RagdollPuppet.Create(Skeleton, Animator, 70f, 0, 0, 0);
            Host.RunFrames(2);
        }

        public Vector3 HipsBody => Puppet.RootMuscle.Rigidbody.Position;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_dead_ragdoll_falls_and_comes_to_rest_on_the_ground()
    {
        using var rig = new Rig();
        rig.Puppet.RootMuscle.Hit(0f, new Vector3(0f, 0f, -1500f), Vector3.Zero);
        rig.Puppet.Kill();
        rig.Host.RunSeconds(5f);

        foreach (var m in rig.Puppet.Muscles)
        {
            var p = m.Rigidbody.Position;
            // The hips stand at about 0.95, so a limit of 0.45 rules out a body left upright;
            // sinking 2 cm into the ground is allowed.
            Assert.InRange(p.Y, -0.02f, 0.45f);
            Assert.True(m.Rigidbody.Velocity.Length() < 0.15f, $"{m} still moves at {m.Rigidbody.Velocity.Length()}");
        }
        // The shown bones are the bodies', and the character's root lies under the hips.
        Assert.True(Vector3.Distance(rig.Skeleton.GetBone(H)!.Position, rig.HipsBody) < 1e-3f);
        var root = rig.Character.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(root.X, 0, root.Z), new Vector3(rig.HipsBody.X, 0, rig.HipsBody.Z)) < 1e-3f);
        Assert.Equal(0f, root.Y, 3);
    }

    [Theory]
    // push on the chest along the character's forward axis, whether it should get up face down
    [InlineData(-1f, false)]
    [InlineData(1f, true)]
    public void Get_up_picks_face_up_or_down_and_blends_back_to_animation_without_a_jump(float push, bool prone)
    {
        using var rig = new Rig();
        int lost = 0, regained = 0;
        // Stays null until the get-up starts, so it also marks the frame from which jumps are
        // measured.
        bool? proneSeen = null;
        rig.Puppet.LoseBalance += () => lost++;
        rig.Puppet.RegainBalance += () => regained++;
        rig.Puppet.GetUpStarted += p => proneSeen = p;
        rig.Puppet.Mode = PuppetMode.Active;
        rig.Host.RunFrames(3);

        var chest = rig.Skeleton.GetBone(HumanoidSkeleton.Chest)!;
        // The force acts 0.15 m above the chest's origin and tips the body over: pushed forward it
        // lands face down, backward face up.
        rig.Puppet.Hit(chest, 10f, new Vector3(0f, 0f, 4000f * push), chest.Position + new Vector3(0, 0.15f, 0));
        // With zero force this hit adds no push; it only takes away the pin of the hips.
        rig.Puppet.Hit(rig.Puppet.RootMuscle.Target, 10f, Vector3.Zero, Vector3.Zero);

        var lastRoot = rig.Character.Transform.Position;
        var lastHips = rig.Skeleton.GetBone(H)!.Position;
        float rootStep = 0f, hipsStep = 0f;
        // Twelve seconds at 60 frames a second is the limit; if balance has not come back by then,
        // the count below is still 0 and the test fails.
        for (int i = 0; i < 60 * 12 && regained == 0; i++)
        {
            rig.Host.RunFrame();
            var root = rig.Character.Transform.Position;
            var hips = rig.Skeleton.GetBone(H)!.Position;
            // While the body falls the root runs along under the hips; from the get-up on it must not jump.
            if (proneSeen != null) rootStep = MathF.Max(rootStep, Vector3.Distance(root, lastRoot));
            if (proneSeen != null) hipsStep = MathF.Max(hipsStep, Vector3.Distance(hips, lastHips));
            // Updated before the get-up too, so the first measured step is between neighbouring
            // frames and leaves out the fall.
            lastRoot = root;
            lastHips = hips;
        }
        Assert.Equal(1, lost);
        Assert.Equal(1, regained);
        Assert.Equal(prone, proneSeen);
        Assert.True(rootStep < 0.01f, $"root jumped {rootStep} m in a frame");
        Assert.True(hipsStep < 0.12f, $"hips jumped {hipsStep} m in a frame while getting up");
        Assert.Equal(PuppetState.Alive, rig.Puppet.State);
        Assert.False(rig.Puppet.IsSwitchingMode);

        // Back in animation: the bones show the animator's pose, which returns to standing.
        rig.Puppet.Mode = PuppetMode.Disabled;
        // Even a get-up clip that had only just begun would be over: 1.2 s plus the 0.2 s blend
        // into Idle is 1.4 s.
        rig.Host.RunSeconds(1.5f);
        Assert.Equal(Animator.StringToHash("Idle"), rig.Animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        var bones = rig.Skeleton.Bones;
        // Bones and LocalRotations are matched by index, so both must be in the same order.
        for (int b = 0; b < bones.Count; b++)
            Assert.True(MathX.Angle(bones[b].LocalRotation, rig.Animator.LocalRotations[b]) < 0.5f, bones[b].SceneObject.Name);
        Assert.Equal(0.95f, rig.Skeleton.GetBone(H)!.Position.Y, 2);
    }

    [Fact]
    public void A_hit_on_one_muscle_unpins_it_without_losing_balance_and_the_pin_comes_back()
    {
        using var rig = new Rig();
        int lost = 0;
        rig.Puppet.LoseBalance += () => lost++;
        rig.Puppet.Mode = PuppetMode.Active;
        rig.Host.RunFrames(3);
        var arm = rig.Skeleton.GetBone(HumanoidSkeleton.LeftLowerArm)!;
        var muscle = rig.Puppet.FindMuscle(arm)!;
        // The hand has no muscle of its own; looking it up gives the forearm's.
        Assert.Same(muscle, rig.Puppet.FindMuscle(rig.Skeleton.GetBone(HumanoidSkeleton.LeftHand)));

        // The first argument is taken off the pin: 1 - 1 leaves 0 here, and the parent muscle
        // loses half as much, 1 - 0.5 = 0.5. Both are read before a frame runs because pins
        // recover with time.
        muscle.Hit(1f, new Vector3(-300f, 0f, 0f), arm.Position);
        Assert.Equal(0f, muscle.PinWeight);
        Assert.Equal(0.5f, muscle.Parent!.PinWeight, 3);
        float most = 0f;
        for (int i = 0; i < 20; i++)
        {
            rig.Host.RunFrame();
            // The largest distance counts, since the arm may already be on its way back when the
            // 20 frames end.
            most = MathF.Max(most, Vector3.Distance(muscle.Rigidbody.Position, muscle.TargetPosition));
        }
        Assert.True(most > 0.05f, $"the arm moved only {most} m from its pose");
        Assert.Equal(0, lost);

        rig.Host.RunSeconds(3f);
        Assert.Equal(1f, muscle.PinWeight);
        Assert.Equal(PuppetState.Alive, rig.Puppet.State);
        Assert.True(Vector3.Distance(muscle.Rigidbody.Position, muscle.TargetPosition) < 0.05f);
    }

    [Fact]
    public void Disabled_bodies_follow_the_animation_and_deactivating_the_puppet_removes_them()
    {
        using var rig = new Rig();
        rig.Character.Transform.Position = new Vector3(2f, 0f, 1f);
        rig.Host.RunFrames(3);
        foreach (var m in rig.Puppet.Muscles)
        {
            Assert.True(m.Rigidbody.IsKinematic);
            Assert.True(Vector3.Distance(m.Rigidbody.Position, m.Target.Position) < 1e-3f, m.ToString());
        }
        // Deactivation removes the physics bodies but keeps the muscles and their Rigidbody
        // components, which have bodies again after reactivation.
        rig.Puppet.SceneObject.SetActive(false);
        rig.Host.RunFrame();
        Assert.All(rig.Puppet.Muscles, m => Assert.Null(m.Rigidbody.Body));
        rig.Puppet.SceneObject.SetActive(true);
        rig.Host.RunFrames(2);
        Assert.All(rig.Puppet.Muscles, m => Assert.NotNull(m.Rigidbody.Body));
        // The root muscle has no parent to be joined to, so it is left out.
        Assert.All(rig.Puppet.Muscles.Where(m => m.Parent != null), m => Assert.NotNull(m.Joint));
    }
}
