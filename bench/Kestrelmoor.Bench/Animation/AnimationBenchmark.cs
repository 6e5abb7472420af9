/*
 * Builds a grid of animated fighters in a headless host and times the animation system on them,
 * once with all of them posed and once with those out of view in cheap mode. Run calls Measure for
 * each setting, and Measure sets up the fighters, warms them up, times whole animation steps and
 * then repeats the work phase by phase. Its local function Drive changes the animator inputs
 * before each step, so that state changes and events keep happening. EventCounter sits on each
 * fighter and adds to one static count, which Measure resets at its start.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Bench.Animation;

/// <summary>
/// Milliseconds per frame of the animation phase for 600 fighters on four layers (locomotion blend,
/// shield arm, weapon arm with repeated attacks, full-body skill): state machines, clip events, pose
/// blending and bone writes for all, IK (aim, look-at, grounder, hand on a grip) only for the quarter
/// in view. A second run puts the out-of-view fighters in cheap mode (events only).
/// Arguments: [characters] [frames].
/// </summary>
public sealed class AnimationBenchmark : IBenchmark
{
    public string Name => "animation";
    public string Description => "ms per frame animating 600 humanoids on four layers, IK only for those in view";

    private sealed class FlatGround : IGroundCaster
    {
        public bool CastDown(Vector3 origin, float distance, out Vector3 point, out Vector3 normal)
        {
            point = new Vector3(origin.X, 0.05f * MathF.Sin(origin.X * 0.7f), origin.Z);
            normal = Vector3.UnitY;
            // The point is filled in either way; the result tells whether it lies within reach.
            // From 0.5 m above the floor a cast of 0.4 m fails and one of 0.6 m succeeds.
            return origin.Y - point.Y <= distance;
        }
    }

    public void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 600;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 600;
        // The full run comes first, so the two printed blocks can be compared directly.
        foreach (bool cheapOutOfView in new[] { false, true })
        {
            var r = Measure(count, frames, cheapOutOfView);
            Console.WriteLine($"  {count} fighters, {count / 4} in view with IK, out of view {(cheapOutOfView ? "in cheap mode" : "posed without IK")}:");
            Console.WriteLine($"    mean {r.Mean:F3} ms/frame, median {r.Median:F3}, 95th percentile {r.P95:F3}, worst {r.Worst:F3}");
            Console.WriteLine($"    per fighter {r.Mean * 1000.0 / count:F2} us; allocated {r.BytesPerFrame:F0} bytes/frame; collections gen0 {r.Gen0}, gen1 {r.Gen1}, gen2 {r.Gen2}; events {r.Events}");
            Console.WriteLine($"    split: state machines {r.StateMachines:F3} ms, poses {r.Poses:F3} ms, IK {r.IK:F3} ms");
        }
    }

    private readonly record struct Result(double Mean, double Median, double P95, double Worst, double BytesPerFrame, int Gen0, int Gen1, int Gen2, long Events,
        double StateMachines, double Poses, double IK);

    private sealed class EventCounter : Component, IAnimationEventReceiver
    {
        /// <summary>
        /// Static, so events from all fighters add up in one number.
        /// </summary>
        public static long Count;
        public void OnAnimationEvent(int id) => Count++;
    }

    private static Result Measure(int count, int frames, bool cheapOutOfView)
    {
        // The seeds are fixed so that both settings start from the same random speeds and clip
        // times.
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 7 });
        var rnd = SeededRandom.Create(11);
        var controller = CharacterAnimations.Fighter();
        var def = HumanoidSkeleton.Create();
        var ground = new FlatGround();
        var animators = new Animator[count];
        // The smallest square grid that holds everyone: 600 fighters give 25 columns, and fighter
        // 30 stands in column 5 of row 1, at (10, 0, 2).
        int cols = (int)MathF.Ceiling(MathF.Sqrt(count));
        int xHash = Animator.StringToHash("MovementX");
        int zHash = Animator.StringToHash("MovementZ");
        int attack = Animator.StringToHash("IdleToSkillA");
        int skill = Animator.StringToHash("IdleToSkillD");
        EventCounter.Count = 0;

        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Fighter" + i);
            o.Transform.Position = new Vector3(i % cols * 2f, 0f, i / cols * 2f);
            var sk = def.Instantiate(o);
            o.AddComponent<EventCounter>();
            var a = o.AddComponent<Animator>();
            a.Controller = controller;
            a.SetFloat(zHash, (float)rnd.NextDouble() * 4f);
            a.SetFloat(xHash, (float)rnd.NextDouble() * 2f - 1f);
            // A random start time per fighter spreads the clip events over the frames instead of
            // firing them all at once.
            a.Play(Animator.StringToHash("Move"), 0, (float)rnd.NextDouble());
            animators[i] = a;
            // Every fourth fighter carries the IK components: 150 of 600.
            bool inView = i % 4 == 0;
            if (inView)
            {
                var aim = o.AddComponent<AimIK>();
                aim.AddBone(sk.GetBone(HumanoidSkeleton.Spine)!, 0.4f).AddBone(sk.GetBone(HumanoidSkeleton.Chest)!, 0.8f);
                aim.AimTransform = sk.GetHangPoint(HumanoidSkeleton.RightHandPoint);
                // The IK targets are set once, relative to the fighter's starting position, and
                // stay there during the run.
                aim.TargetPosition = o.Transform.Position + new Vector3(3f, 1.4f, 8f);
                aim.ClampWeight = 0.65f;
                var look = o.AddComponent<LookAtIK>();
                look.Head = sk.GetBone(HumanoidSkeleton.Head);
                look.Body.Add(sk.GetBone(HumanoidSkeleton.Neck)!);
                look.TargetPosition = o.Transform.Position + new Vector3(-2f, 1.7f, 6f);
                var grounder = o.AddComponent<GrounderIK>().BindHumanoid(sk);
                grounder.Caster = ground;
                var hand = o.AddComponent<LimbIK>().Bind(sk, HumanoidSkeleton.LeftUpperArm, HumanoidSkeleton.LeftLowerArm, HumanoidSkeleton.LeftHand);
                hand.UseTargetPosition = true;
                hand.TargetPosition = o.Transform.Position + new Vector3(-0.25f, 1.15f, 0.3f);
            }
            else if (cheapOutOfView)
            {
                a.CheapMode = true;
            }
        }
        // From here on the code calls the animation system directly, so the host's other per-frame
        // work stays out of the figures.
        host.RunFrames(2);
        var system = host.Engine.GetSystem<AnimationSystem>();
        const float dt = 1f / 60f;

        void Drive(int frame)
        {
            // Game-side writes every frame: movement floats; attacks and skills now and then.
            for (int i = 0; i < count; i++)
            {
                var a = animators[i];
                // The offset of 7 frames per fighter puts neighbours at different points of the
                // same sine curves.
                float phase = (frame + i * 7) * dt;
                a.SetFloat(zHash, 2f + 2f * MathF.Sin(phase * 0.3f));
                a.SetFloat(xHash, 0.5f * MathF.Sin(phase * 0.7f));
                // Each fighter attacks every 60 frames, shifted by its index, so 600 fighters give
                // 10 attacks in each frame rather than 600 in one.
                if ((frame + i) % 60 == 0) a.SetTrigger(attack);
                // Each fighter casts every 240 frames. Because of the factor 3, casts fall only on
                // frames divisible by 3, with 7 or 8 of 600 fighters at a time.
                if ((frame + i * 3) % 240 == 0) a.SetTrigger(skill);
            }
        }

        // Two seconds of game time are run untimed, so that JIT work and first-use allocations are
        // mostly over before measuring.
        for (int w = 0; w < 120; w++)
        {
            Drive(w);
            system.Animate(dt);
        }
        // Allocated before the byte baseline is read, so the array does not count as animation
        // garbage.
        var times = new double[frames];
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long events = EventCounter.Count;
        var sw = new Stopwatch();
        for (int fr = 0; fr < frames; fr++)
        {
            // The frame number carries on from the warm-up, which keeps the sine inputs and
            // trigger rhythm unbroken.
            Drive(120 + fr);
            // The clock starts after Drive, so the times hold only the animation step; the byte
            // and collection counts cover Drive as well.
            sw.Restart();
            system.Animate(dt);
            sw.Stop();
            times[fr] = sw.Elapsed.TotalMilliseconds;
        }
        // Counts allocations of this thread only.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Read before the phase loop below, which would otherwise add its own collections and
        // events to the result.
        int g0End = GC.CollectionCount(0), g1End = GC.CollectionCount(1), g2End = GC.CollectionCount(2);
        long eventCount = EventCounter.Count - events;

        // The same work phase by phase, to see where the time goes.
        double sm = 0, pose = 0, ik = 0;
        // A separate pass, so that restarting the watch between phases does not disturb the
        // per-frame times above. The three means need not add up exactly to the overall one.
        for (int fr = 0; fr < frames; fr++)
        {
            Drive(120 + frames + fr);
            sw.Restart();
            foreach (var a in animators) a.StepStateMachine(dt);
            sm += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            // Cheap fighters step their state machines but get no pose, which is the saving the
            // second run shows.
            foreach (var a in animators) if (!a.CheapMode) a.EvaluatePose();
            pose += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            foreach (var a in animators) a.RunIK();
            ik += sw.Elapsed.TotalMilliseconds;
        }
        // Sorting lets the percentiles be read by index: of 600 frames, entry 300 is the median,
        // 570 the 95th percentile and 599 the worst.
        Array.Sort(times);
        return new Result(times.Average(), times[frames / 2], times[(int)(frames * 0.95)], times[^1], (double)bytes / frames,
            g0End - g0, g1End - g1, g2End - g2, eventCount, sm / frames, pose / frames, ik / frames);
    }
}
