/*
 * Checks the parts that animation is built from: skeleton definitions, clip curves, clips read
 * from JSON, blend trees and override controllers. Each test builds its own small set of clips and
 * controllers, and those that create scene objects also keep a HeadlessHost alive until they end.
 * Most results are asked for directly, by evaluating a clip or reading a tree's weights. A frame
 * is run only where the animator itself has to produce the value, as with its root offset or the
 * length of its current state.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Animation;

public class ClipAndSkeletonTests
{
    [Theory]
    [InlineData(1.6f)]
    [InlineData(1.8f)]
    [InlineData(2.2f)]
    public void A_humanoid_is_scaled_to_its_height_with_hang_points_on_its_bones(float height)
    {
        using var host = new HeadlessHost();
        var def = HumanoidSkeleton.Create(height);
        // The same height gives the same definition object, so characters of one size share it and
        // a change to it would reach them all.
        Assert.Same(def, HumanoidSkeleton.Create(height));
        var model = new SceneObject("Model");
        var sk = def.Instantiate(model);
        // The model stands at the origin, so this world height is the figure's height. The 3 %
        // margin allows 1.746 to 1.854 for a height of 1.8.
        float top = sk.GetHangPoint(HumanoidSkeleton.HeadPoint)!.Position.Y;
        Assert.InRange(top, height * 0.97f, height * 1.03f);
        // Being children of the bones, the hang points move with them, and so does whatever is
        // attached there.
        Assert.Equal(sk.GetBone(HumanoidSkeleton.RightHand), sk.GetHangPoint(HumanoidSkeleton.RightHandPoint)!.Parent);
        Assert.Equal(sk.GetBone(HumanoidSkeleton.Chest), sk.GetHangPoint(HumanoidSkeleton.BackPoint)!.Parent);
        Assert.NotNull(sk.GetHangPoint(HumanoidSkeleton.HipPoint));
        Assert.NotNull(model.Transform.FindDeep(HumanoidSkeleton.LeftFoot));
        Assert.Equal(19, sk.BoneCount);

        // The same clip plays on every size; its root offset is scaled with the skeleton.
        var bob = new AnimationClip("Bob", 1f, false).RootKey(0f, new Vector3(0, 0.1f, 0)).RootKey(1f, new Vector3(0, 0.1f, 0));
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Bob", bob);
        var a = model.AddComponent<Animator>();
        a.Controller = c;
        // The animator works out the root offset during a frame. Both root keys hold 0.1, so the
        // result does not depend on how far this frame advances the clip.
        host.RunFrame();
        Assert.Equal(0.1f * height / HumanoidSkeleton.ReferenceHeight, a.RootOffset.Y, 4);
    }

    [Fact]
    public void A_four_legged_skeleton_stands_on_its_hooves()
    {
        using var host = new HeadlessHost();
        var sk = QuadrupedSkeleton.Create(1.6f, 1.3f).Instantiate(new SceneObject("Horse"));
        foreach (var leg in new[] { QuadrupedSkeleton.FrontLeftFoot, QuadrupedSkeleton.FrontRightFoot, QuadrupedSkeleton.HindLeftFoot, QuadrupedSkeleton.HindRightFoot })
            Assert.InRange(sk.GetBone(leg)!.Position.Y, 0.1f, 0.2f);
        // Chest minus pelvis is positive, so the animal faces along +Z; the distance must equal
        // the second argument of Create.
        float length = sk.GetBone(QuadrupedSkeleton.Chest)!.Position.Z - sk.GetBone(QuadrupedSkeleton.Pelvis)!.Position.Z;
        Assert.Equal(1.3f, length, 3);
    }

    [Fact]
    public void Clip_curves_pass_through_their_keys_and_loop_smoothly()
    {
        // There is no key at 1: in a looping clip the last span runs from 0.75 round to the key at
        // 0.
        var clip = new AnimationClip("Swing", 1f, true)
            .Key("Arm", 0f, 0, 0, 0).Key("Arm", 0.25f, 40, 0, 0).Key("Arm", 0.5f, 0, 0, 0).Key("Arm", 0.75f, -40, 0, 0);
        // The angle between two rotations has no sign, so the key of -40 at 0.75 is expected as
        // 40.
        foreach (var (t, deg) in new[] { (0f, 0f), (0.25f, 40f), (0.5f, 0f), (0.75f, 40f) })
            Assert.True(MathF.Abs(MathX.Angle(Quaternion.Identity, clip.EvaluateRotation("Arm", t, Quaternion.Identity)) - deg) < 0.05f, $"t={t}");
        // Wrapping: just before 1 is as close to the key at 0 as just after 0.
        float a = MathX.Angle(Quaternion.Identity, clip.EvaluateRotation("Arm", 0.99f, Quaternion.Identity));
        float b = MathX.Angle(Quaternion.Identity, clip.EvaluateRotation("Arm", 0.01f, Quaternion.Identity));
        Assert.Equal(a, b, 1);
        // Smooth: the middle of a span overshoots the straight line towards the peak.
        Assert.True(MathX.Angle(Quaternion.Identity, clip.EvaluateRotation("Arm", 0.125f, Quaternion.Identity)) > 20f);
    }

    [Fact]
    public void A_clip_reads_from_json()
    {
        // Bone rows hold a time and three Euler angles in degrees, root rows a time and an offset,
        // event rows a time and an id. Times are fractions of the length, so 0.5 lies at 0.75 s
        // here.
        var clip = AnimationClip.FromJson("""
            { "name": "Wave", "length": 1.5, "loop": true,
              "bones": { "RightUpperArm": [[0, 0, 0, 90], [0.5, 0, 0, 120]] },
              "root": [[0, 0, 0.02, 0]],
              "events": [[0.5, 4], [1, 6]] }
            """);
        Assert.Equal("Wave", clip.Name);
        Assert.Equal(1.5f, clip.Length);
        Assert.True(clip.Loop);
        Assert.Equal(new[] { 4, 6 }, clip.Events.Select(e => e.Id).ToArray());
        // A single root key holds for the whole clip, so any time gives the same offset.
        Assert.Equal(0.02f, clip.EvaluateRootOffset(0.3f).Y, 4);
        Assert.True(MathX.Angle(MathX.Euler(0, 0, 120), clip.EvaluateRotation("RightUpperArm", 0.5f, Quaternion.Identity)) < 0.05f);
    }

    [Theory]
    [InlineData("not json", "not valid")]
    [InlineData("[1, 2]", "top level")]
    [InlineData("""{ "loop": true }""", "length")]
    [InlineData("""{ "length": -1 }""", "positive")]
    [InlineData("""{ "length": 1, "bones": { "Arm": [[0, 1, 2]] } }""", "4 numbers")]
    [InlineData("""{ "length": 1, "bones": { "Arm": [[1.5, 0, 0, 0]] } }""", "outside 0..1")]
    [InlineData("""{ "length": 1, "events": [[0.5, 2.5]] }""", "whole number")]
    [InlineData("""{ "length": 1, "events": [[0.5, "x"]] }""", "not a number")]
    public void A_damaged_clip_file_is_refused_with_a_clear_message(string json, string fragment)
    {
        // Every kind of damage, even text that is not JSON at all, surfaces as a FormatException,
        // so a caller has one type to catch. The message must name the file passed in as well as
        // the broken rule; only a fragment is compared, which leaves the wording free.
        var ex = Assert.Throws<FormatException>(() => AnimationClip.FromJson(json, "clips/wave.json"));
        Assert.Contains("clips/wave.json", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Theory]
    // MovementX, MovementZ, the motion that should weigh most, its least weight
    [InlineData(0f, 0f, 0, 0.99f)]
    [InlineData(0f, 1f, 1, 0.99f)]
    [InlineData(0f, 3.2f, 2, 0.7f)]
    [InlineData(1f, 0f, 3, 0.99f)]
    [InlineData(0.8f, 0.2f, 3, 0.6f)]
    [InlineData(0f, 9f, 2, 0.99f)]
    public void A_2D_blend_tree_weights_the_motions_nearest_the_parameters(float x, float z, int heaviest, float least)
    {
        using var host = new HeadlessHost();
        var clips = Enumerable.Range(0, 4).Select(i => new AnimationClip("C" + i, 1f, true)).ToArray();
        // The order of Add fixes the index of each weight. For MovementZ 3.2 the neighbours lie at
        // 1 and 4, and a straight split gives the farther one 2.2 / 3, about 0.73, hence the bound
        // of 0.7. At 9 the parameter is beyond the last motion, which then takes practically the
        // full weight.
        var tree = new BlendTree2D("Move", "MovementX", "MovementZ")
            .Add(0, 0, clips[0]).Add(0, 1, clips[1]).Add(0, 4, clips[2]).Add(1, 0, clips[3]);
        var c = new AnimatorController("C");
        c.AddFloat("MovementX").AddFloat("MovementZ");
        c.AddLayer("Base").AddState("Move", tree);
        var a = new SceneObject("A").AddComponent<Animator>();
        a.Controller = c;
        a.SetFloat("MovementX", x);
        a.SetFloat("MovementZ", z);
        // The tree reads the parameters from the animator at the moment of the call, so no frame
        // has to run first.
        var w = tree.Weights(a);
        // The weights must add up to 1 wherever the parameters lie, even outside the area the
        // motions span; otherwise the mixed pose would be too weak or too strong.
        Assert.Equal(1f, w.Sum(), 3);
        Assert.All(w, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(heaviest, Array.IndexOf(w, w.Max()));
        Assert.True(w[heaviest] >= least, $"weight {w[heaviest]}");
    }

    [Fact]
    public void A_1D_blend_tree_mixes_the_two_motions_around_the_parameter_and_its_length_follows()
    {
        using var host = new HeadlessHost();
        var walk = new AnimationClip("Walk", 1f, true);
        var run = new AnimationClip("Run", 0.5f, true);
        var tree = new BlendTree1D("Speed", "Speed").Add(1f, walk).Add(3f, run);
        var c = new AnimatorController("C");
        c.AddFloat("Speed");
        c.AddLayer("Base").AddState("Move", tree);
        var a = new SceneObject("A").AddComponent<Animator>();
        a.Controller = c;
        a.SetFloat("Speed", 2.5f);
        // 2.5 lies three quarters of the way from 1 to 3, so run gets 0.75 and walk the remaining
        // 0.25. Both fractions are exact in binary, which allows a comparison without tolerance.
        Assert.Equal(new[] { 0.25f, 0.75f }, tree.Weights(a));
        host.RunFrame();
        // The state's length is the weighted mean of the clip lengths, 0.25 + 0.375 = 0.625 s; it
        // is read after a frame because the animator supplies it.
        Assert.Equal(0.25f * 1f + 0.75f * 0.5f, a.GetCurrentAnimatorStateInfo(0).Length, 3);
    }

    [Fact]
    public void An_override_names_the_clip_it_swaps_and_refuses_an_unknown_one()
    {
        var idle = new AnimationClip("Idle", 1f, true);
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Idle", idle);
        var sway = new AnimationClip("Sway", 2f, true);
        // A swap can be addressed by the clip's name or by the clip itself, and both lead to the
        // same entry. The name has to belong to a clip of the controller, so "Nope" is refused at
        // once and not silently ignored.
        var o = new AnimatorOverrideController(c) { ["Idle"] = sway };
        Assert.Same(sway, o.Resolve(idle));
        Assert.Same(sway, o[idle]);
        Assert.Throws<ArgumentException>(() => o["Nope"] = sway);
        // An override of an override: its own swap wins, the rest come from the one below.
        var lean = new AnimationClip("Lean", 1f, true);
        var o2 = new AnimatorOverrideController(o);
        // Without a swap of its own, o2 passes the question down to o and gets sway.
        Assert.Same(sway, o2.Resolve(idle));
        o2[idle] = lean;
        Assert.Same(lean, o2.Resolve(idle));
        // BaseController leads through the whole chain to the real controller and does not stop at
        // the override o.
        Assert.Same(c, o2.BaseController);
    }
}
