/*
 * Checks the inverse kinematics laid over an animated humanoid: two-bone limbs, aiming, looking,
 * foot grounding, recoil and a hanging chain. Tests get a host, a skeleton and an animator from
 * Humanoid, put IK components on the animator's scene object and step the host to bring the pose
 * up to date. Several record the animated pose first and compare it with the pose under IK. The
 * limb test alone calls the solver directly, and HeightFieldCaster gives the grounding test its
 * ground.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Animation;

/// <summary>Ground made of a height function, standing in for physics ray casts.</summary>
internal sealed class HeightFieldCaster : IGroundCaster
{
    public Func<float, float, float> Height = (_, _) => 0f;

    /// <summary>
    /// The point and normal are filled in on a miss too, so only the return value tells a hit. From
    /// y = 1 over ground at 0.2 the drop is 0.8: a hit for distance 1, a miss for 0.5. An origin
    /// below the ground is a miss as well.
    /// </summary>
    public bool CastDown(Vector3 origin, float distance, out Vector3 point, out Vector3 normal)
    {
        float h = Height(origin.X, origin.Z);
        point = new Vector3(origin.X, h, origin.Z);
        normal = Vector3.UnitY;
        return origin.Y >= h && origin.Y - h <= distance;
    }
}

public class IKTests
{
    private static (HeadlessHost Host, Skeleton Skeleton, Animator Animator) Humanoid(Action<AnimatorController>? extra = null)
    {
        var host = new HeadlessHost();
        // Single keys at time 0 make a pose that holds still, so a change between frames comes
        // from IK. The bent elbow keeps the hand nearer than the full arm length.
        var stand = new AnimationClip("Stand", 1f, true).Key(HumanoidSkeleton.RightLowerArm, 0f, -30, 0, 0)
            .Key(HumanoidSkeleton.LeftLowerLeg, 0f, 5, 0, 0).Key(HumanoidSkeleton.RightLowerLeg, 0f, 5, 0, 0)
            .Key(HumanoidSkeleton.LeftUpperLeg, 0f, -5, 0, 0).Key(HumanoidSkeleton.RightUpperLeg, 0f, -5, 0, 0);
        var c = new AnimatorController("Stand");
        c.AddLayer("Base").AddState("Stand", stand);
        extra?.Invoke(c);
        var model = new SceneObject("Model");
        var sk = HumanoidSkeleton.Create().Instantiate(model);
        var a = model.AddComponent<Animator>();
        a.Controller = c;
        return (host, sk, a);
    }

    public static IEnumerable<object[]> LimbTargets() => new[]
    {
        // target relative to the shoulder, weight, whether it is within reach
        new object[] { new Vector3(0.2f, -0.2f, 0.3f), 1f, true },
        new object[] { new Vector3(0.0f, 0.1f, 0.35f), 1f, true },
        new object[] { new Vector3(0.3f, -0.4f, 0.05f), 1f, true },
        new object[] { new Vector3(0.0f, 0.0f, 1.5f), 1f, false },
        new object[] { new Vector3(0.2f, -0.2f, 0.3f), 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(LimbTargets))]
    public void Two_bone_IK_puts_the_hand_on_the_target_and_keeps_bone_lengths(Vector3 relative, float weight, bool reachable)
    {
        var (host, sk, _) = Humanoid();
        using var _h = host;
        host.RunFrame();
        var upper = sk.GetBone(HumanoidSkeleton.RightUpperArm)!;
        var mid = sk.GetBone(HumanoidSkeleton.RightLowerArm)!;
        var end = sk.GetBone(HumanoidSkeleton.RightHand)!;
        float l1 = Vector3.Distance(upper.Position, mid.Position), l2 = Vector3.Distance(mid.Position, end.Position);
        var start = end.Position;
        var target = upper.Position + relative;

        // No frame runs after this call, so the animator can't write its own pose over the result
        // before it is checked.
        IKMath.SolveTwoBone(upper, mid, end, target, null, weight);

        Assert.Equal(l1, Vector3.Distance(upper.Position, mid.Position), 3);
        Assert.Equal(l2, Vector3.Distance(mid.Position, end.Position), 3);
        if (weight < 1f)
        {
            // At weight 0.5 the hand must close more than a fifth of the gap yet stay over 1 cm
            // short, so neither no effect nor full effect passes.
            float before = Vector3.Distance(start, target), after = Vector3.Distance(end.Position, target);
            Assert.True(after < before * 0.8f && after > 0.01f, $"half weight: {before} -> {after}");
        }
        else if (reachable)
        {
            Assert.True(Vector3.Distance(end.Position, target) < 2e-3f, $"missed by {Vector3.Distance(end.Position, target)}");
        }
        else
        {
            // The target is 1.5 m away, beyond the arm, so the arm must point at it and be
            // stretched to l1 + l2, at most 1 cm short, with 1 mm over for rounding.
            var dir = Vector3.Normalize(target - upper.Position);
            var reached = end.Position - upper.Position;
            Assert.True(MathX.Angle(dir, reached) < 1f);
            Assert.InRange(reached.Length(), l1 + l2 - 0.01f, l1 + l2 + 1e-3f);
        }
    }

    /// <summary>
    /// The tolerance counts only when the clamp is 0. The clamped row is checked against the
    /// animated direction instead, so its 999 is never compared.
    /// </summary>
    [Theory]
    // target, iterations, clamp weight, largest angle left between aim and target (degrees)
    [InlineData(2f, 1.5f, 3f, 4, 0f, 1.5f)]
    [InlineData(-3f, 0.5f, 4f, 4, 0f, 1.5f)]
    [InlineData(0f, 1.2f, -5f, 4, 0.65f, 999f)]
    public void Aim_turns_the_spine_until_the_aim_points_at_the_target(float x, float y, float z, int iterations, float clamp, float tolerance)
    {
        var (host, sk, a) = Humanoid();
        using var _h = host;
        var aimPoint = new SceneObject("Muzzle");
        aimPoint.Transform.SetParent(sk.GetBone(HumanoidSkeleton.RightHand)!, false);
        aimPoint.Transform.LocalPosition = new Vector3(0.05f, -0.1f, 0.2f);
        var aim = a.SceneObject.AddComponent<AimIK>();
        aim.AddBone(sk.GetBone(HumanoidSkeleton.Spine)!, 0.5f).AddBone(sk.GetBone(HumanoidSkeleton.Chest)!, 1f);
        aim.AimTransform = aimPoint.Transform;
        aim.TargetPosition = new Vector3(x, y, z);
        aim.Iterations = iterations;
        aim.ClampWeight = clamp;
        // The first frame runs without IK to record where the animation alone points the muzzle;
        // two later checks compare with it.
        aim.Enabled = false;
        host.RunFrame();
        var animated = aimPoint.Transform.Forward;
        aim.Enabled = true;
        host.RunFrame();

        var dir = aimPoint.Transform.Forward;
        var want = aim.TargetPosition - aimPoint.Transform.Position;
        float left = MathX.Angle(dir, want);
        // The lower bound of 55 makes sure a clamped aim still turns almost to its limit instead
        // of giving up on the target.
        if (clamp > 0f)
        {
            // Behind the character: the clamp holds the aim within (1 - 0.65) x 180 = 63 degrees of the animation.
            Assert.InRange(MathX.Angle(animated, dir), 55f, 64f);
        }
        else
        {
            Assert.True(left < tolerance, $"aim off by {left} degrees");
        }

        // Switched off, the pose is the animation's again on the next frame.
        aim.Enabled = false;
        host.RunFrame();
        Assert.True(MathX.Angle(animated, aimPoint.Transform.Forward) < 0.5f);
    }

    [Fact]
    public void Look_at_turns_the_head_towards_the_point_and_IK_is_skipped_in_cheap_mode()
    {
        var (host, sk, a) = Humanoid();
        using var _h = host;
        var look = a.SceneObject.AddComponent<LookAtIK>();
        look.Head = sk.GetBone(HumanoidSkeleton.Head);
        look.Body.Add(sk.GetBone(HumanoidSkeleton.Neck)!);
        // With no clamp the head may turn the whole way: the target is 3 m to the side and 3 m
        // ahead, about 45 degrees off the forward axis.
        look.ClampWeight = 0f;
        look.TargetPosition = new Vector3(3f, 1.7f, 3f);
        host.RunFrame();
        var head = sk.GetBone(HumanoidSkeleton.Head)!;
        Assert.True(MathX.Angle(head.Forward, look.TargetPosition - head.Position) < 2f);

        a.CheapMode = true;
        // A rotation set by hand serves as a marker: if the look-at still ran in cheap mode, it
        // would turn the head away from identity.
        head.LocalRotation = Quaternion.Identity;
        host.RunFrame();
        Assert.Equal(Quaternion.Identity, head.LocalRotation);
    }

    /// <summary>
    /// The expected drop is the lowest of left, right and 0. With 0.1 and -0.15 the hips sink 0.15
    /// so that the right foot can reach down, while the left foot stands 0.25 higher than the
    /// right. Raised ground alone leaves the hips where they are.
    /// </summary>
    [Theory]
    // ground under the left foot, under the right foot; expected pelvis drop
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0f, -0.2f, -0.2f)]
    [InlineData(0.1f, -0.15f, -0.15f)]
    [InlineData(0f, 0f, 0f)]
    public void The_grounder_puts_each_foot_on_the_ground_under_it(float left, float right, float pelvisDrop)
    {
        var (host, sk, a) = Humanoid();
        using var _h = host;
        host.RunFrame();
        var lf = sk.GetBone(HumanoidSkeleton.LeftFoot)!;
        var rf = sk.GetBone(HumanoidSkeleton.RightFoot)!;
        // Rest heights are taken before the grounder exists, so a foot's expected height is its
        // rest height plus the ground under it.
        float lRest = lf.Position.Y, rRest = rf.Position.Y;
        float hips = sk.GetBone(HumanoidSkeleton.Hips)!.Position.Y;

        var caster = new HeightFieldCaster { Height = (x, _) => x < 0f ? left : right };
        var g = a.SceneObject.AddComponent<GrounderIK>().BindHumanoid(sk);
        g.Caster = caster;
        host.RunSeconds(1f);

        Assert.Equal(lRest + left, lf.Position.Y, 2);
        Assert.Equal(rRest + right, rf.Position.Y, 2);
        Assert.Equal(hips + pelvisDrop, sk.GetBone(HumanoidSkeleton.Hips)!.Position.Y, 2);
    }

    [Fact]
    public void Recoil_kicks_the_hands_along_its_curve_and_dies_away_at_its_length()
    {
        var (host, sk, a) = Humanoid();
        using var _h = host;
        var hand = a.SceneObject.AddComponent<LimbIK>().Bind(sk, HumanoidSkeleton.RightUpperArm, HumanoidSkeleton.RightLowerArm, HumanoidSkeleton.RightHand);
        var grip = new SceneObject("Grip");
        grip.Transform.Position = new Vector3(0.15f, 1.2f, 0.35f);
        hand.Target = grip.Transform;
        var recoil = a.SceneObject.AddComponent<RecoilIK>();
        recoil.Hands.Add(hand);
        recoil.Spine.Add(sk.GetBone(HumanoidSkeleton.Chest)!);
        host.RunFrame();
        var end = sk.GetBone(HumanoidSkeleton.RightHand)!;
        Assert.True(Vector3.Distance(end.Position, grip.Transform.Position) < 2e-3f);
        Assert.True(recoil.IsFinished);

        // Fire's second argument stretches the kick in time: 1 gives 0.3 s or 18 frames, 2 gives
        // 0.6 s or 36. The second round also shows that a finished recoil can fire again.
        foreach (float speed in new[] { 1f, 2f })
        {
            recoil.Fire(1f, speed);
            float length = recoil.Length;
            Assert.Equal(0.3f * speed, length, 3);
            float most = 0f;
            int frames = 0;
            while (!recoil.IsFinished && frames < 200)
            {
                host.RunFrame();
                frames++;
                most = MathF.Max(most, Vector3.Distance(end.Position, grip.Transform.Position));
            }
            Assert.InRange(frames / 60f, length - 2f / 60f, length + 2f / 60f);
            // The same bounds serve both speeds, so a recoil that lasts twice as long must not
            // throw the hand far beyond the usual peak.
            Assert.InRange(most, 0.05f, 0.12f);
            host.RunFrame();
            Assert.True(Vector3.Distance(end.Position, grip.Transform.Position) < 2e-3f);
        }
    }

    [Fact]
    public void A_secondary_chain_swings_when_its_anchor_moves_and_settles_hanging()
    {
        var (host, sk, a) = Humanoid();
        using var _h = host;
        var chest = sk.GetBone(HumanoidSkeleton.Chest)!;
        var chain = a.SceneObject.AddComponent<SecondaryChain>();
        chain.Anchor = chest;
        Transform parent = chest;
        for (int i = 0; i < 3; i++)
        {
            var seg = new SceneObject("Cape" + i);
            seg.Transform.SetParent(parent, false);
            seg.Transform.LocalPosition = i == 0 ? new Vector3(0, 0.2f, -0.12f) : new Vector3(0, -0.2f, 0);
            chain.Segments.Add(seg.Transform);
            parent = seg.Transform;
        }
        host.RunFrames(5);
        var tipRest = chain.Points[^1];
        // The body runs forward at 3 m/s for 10 frames: the cape's tip lags behind it.
        for (int i = 0; i < 10; i++)
        {
            a.Transform.Position += new Vector3(0f, 0f, 0.05f);
            host.RunFrame();
        }
        // The body has moved 10 x 0.05 = 0.5 m, so a tip fixed rigidly to it would be at +0.5;
        // staying under 0.45 proves a lag of more than 5 cm.
        Assert.True(chain.Points[^1].Z < tipRest.Z + 0.45f, $"tip {tipRest} -> {chain.Points[^1]}");
        Assert.True(chain.Points[^1].Y < chain.Points[0].Y);
        host.RunSeconds(4f);
        Assert.True(Vector3.Distance(chain.Points[^1], tipRest + new Vector3(0, 0, 0.5f)) < 0.02f);
        for (int i = 1; i < chain.Points.Count; i++)
            Assert.Equal(0.2f, Vector3.Distance(chain.Points[i], chain.Points[i - 1]), 2);
    }
}
