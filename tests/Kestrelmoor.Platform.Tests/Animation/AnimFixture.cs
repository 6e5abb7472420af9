/*
 * Builds a headless host and an animated humanoid that records what its animator does, for tests
 * to drive frame by frame. The constructor makes the clips, then the layers with their states and
 * transitions, lets the caller adjust them, and only then creates the model with its skeleton,
 * recorder and animator. While frames run, clip events reach EventRecorder and state changes reach
 * JournalBehaviour, which looks up that recorder on the animator's object. Both append to the same
 * Journal, so a test can check how events and state changes interleave. Disposing the fixture
 * disposes the host.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Animation;

/// <summary>Writes what a state's behaviour receives into a shared journal.</summary>
internal sealed class JournalBehaviour : StateMachineBehaviour
{
    private static void Note(string what, Animator a, AnimatorStateInfo info, int layer)
    {
        // Looked up at each call, because the behaviours come from factories set up before the
        // recorder exists. With no recorder, or with a list left null, nothing is written.
        var r = a.GetComponent<EventRecorder>();
        r?.Journal?.Add(what);
        // Calls takes state changes only; clip events go to Events and Journal.
        r?.Calls?.Add((what, info.Length, layer, Time.FrameCount));
    }

    /// <summary>
    /// The label written after "enter " or "exit ". Base states use their plain name and right-arm
    /// states get an "R" in front, so "enter Idle" and "enter RIdle" stay distinct in one journal.
    /// </summary>
    public string State = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Note("enter " + State, animator, stateInfo, layerIndex);
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Note("exit " + State, animator, stateInfo, layerIndex);
}

/// <summary>Records the clip events the animator's object receives, with the frame and state time.</summary>
internal sealed class EventRecorder : Component, IAnimationEventReceiver
{
    public readonly List<(int Id, int Frame)> Events = new();
    public List<string>? Journal;
    public List<(string What, float Length, int Layer, int Frame)>? Calls;

    public void OnAnimationEvent(int id)
    {
        Events.Add((id, Time.FrameCount));
        Journal?.Add("event " + id);
    }
}

/// <summary>
/// A humanoid with a four-layer controller laid out like a character's: base (Idle, Move, SkillD),
/// left arm, right arm (Idle empty, SkillA, BeHit from any state, BeBlock back to Idle at its end)
/// and full body.
/// </summary>
internal sealed class AnimFixture : IDisposable
{
    /// <summary>
    /// These names serve both as declared triggers and as transition conditions, so a test that
    /// sets one of them takes the matching transition.
    /// </summary>
    public const string IdleToSkillD = "IdleToSkillD";
    public const string IdleToMove = "IdleToMove";
    public const string MoveToIdle = "MoveToIdle";
    public const string AnyStateToBeHit = "AnyStateToBeHit";
    public const string IdleToSkillA = "IdleToSkillA";

    public readonly HeadlessHost Host;
    public readonly AnimatorController Controller;
    public readonly Animator Animator;
    public readonly Skeleton Skeleton;
    public readonly EventRecorder Recorder;
    public readonly List<string> Journal = new();
    public readonly List<(string What, float Length, int Layer, int Frame)> Calls = new();
    public readonly AnimationClip Idle, Walk, SkillD, SkillA, BeHit, BeBlock, ArmWave;

    public AnimFixture(float frameDelta = 1f / 60f, Action<AnimFixture>? configure = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameDelta = frameDelta });
        // Long frames are part of what is tested: let the clock pass them whole.
        Host.Engine.Time.MaximumDeltaTime = 1f;

        Idle = new AnimationClip("Idle", 2f, true).Key(HumanoidSkeleton.Spine, 0f, 2, 0, 0).Key(HumanoidSkeleton.Spine, 0.5f, -2, 0, 0);
        Walk = new AnimationClip("Walk", 1f, true)
            .Key(HumanoidSkeleton.LeftUpperLeg, 0f, -30, 0, 0).Key(HumanoidSkeleton.LeftUpperLeg, 0.5f, 30, 0, 0)
            .Key(HumanoidSkeleton.RightUpperLeg, 0f, 30, 0, 0).Key(HumanoidSkeleton.RightUpperLeg, 0.5f, -30, 0, 0)
            .Event(0.5f, 7);
        SkillD = new AnimationClip("SkillD", 1.2f, false).Key(HumanoidSkeleton.Chest, 0f, 0, 0, 0).Key(HumanoidSkeleton.Chest, 1f, 0, 40, 0).Event(0.5f, 4);
        // Key and event times are fractions of the clip's length: in this 0.8 s clip event 4 at
        // 0.5 falls at 0.4 s, and event 6 at 1 falls on the very end.
        SkillA = new AnimationClip("SkillA", 0.8f, false).Key(HumanoidSkeleton.RightUpperArm, 0f, 0, 0, 0).Key(HumanoidSkeleton.RightUpperArm, 1f, -90, 0, 0).Event(0.5f, 4).Event(1f, 6);
        BeHit = new AnimationClip("BeHit", 0.5f, false).Key(HumanoidSkeleton.RightUpperArm, 0f, 0, 0, 20).Key(HumanoidSkeleton.RightUpperArm, 1f, 0, 0, 0);
        BeBlock = new AnimationClip("BeBlock", 1f, false).Key(HumanoidSkeleton.RightLowerArm, 0f, -60, 0, 0).Key(HumanoidSkeleton.RightLowerArm, 1f, 0, 0, 0);
        ArmWave = new AnimationClip("ArmWave", 1f, true);
        // Keys every bone, although the state that plays this clip sits on a layer masked to the
        // right arm. A bone outside the mask that turns by 25 degrees therefore shows that the
        // mask failed.
        foreach (var b in HumanoidSkeleton.Create().Bones) ArmWave.Key(b.Name, 0f, 0, 0, 25);

        var c = new AnimatorController("Fighter");
        // PressA starts at 1 because it sets the speed of the right arm's SkillA, which so plays
        // at its own rate until a test changes the value.
        c.AddTrigger(IdleToSkillD).AddTrigger(IdleToMove).AddTrigger(MoveToIdle).AddTrigger(AnyStateToBeHit).AddTrigger(IdleToSkillA)
            .AddFloat("MovementX").AddFloat("MovementZ").AddFloat("PressA", 1f).AddBool("Die");

        var baseLayer = c.AddLayer("Base");
        var idle = baseLayer.AddState("Idle", Idle);
        var move = baseLayer.AddState("Move", Walk);
        var skillD = baseLayer.AddState("SkillD", SkillD);
        idle.AddTransition(skillD).If(IdleToSkillD).Over(0.1f);
        idle.AddTransition(move).If(IdleToMove).Over(0.1f);
        move.AddTransition(idle).If(MoveToIdle).Over(0.1f);
        // Has no trigger: SkillD plays to its end and returns to Idle by itself.
        skillD.AddTransition(idle).AtExitTime(1f).Over(0.1f);
        // Covers the states present at this moment; one that configure adds later is not
        // journalled unless it gets its own behaviour. Each lambda captures its own s, so the
        // names do not mix.
        foreach (var s in baseLayer.States) s.AddBehaviour(() => new JournalBehaviour { State = s.Name });

        var leftArm = c.AddLayer("LeftArm", 1f, new BoneMask(HumanoidSkeleton.LeftArmBones));
        leftArm.AddState("Idle");

        var rightArm = c.AddLayer("RightArm", 1f, new BoneMask(HumanoidSkeleton.RightArmBones));
        var rIdle = rightArm.AddState("Idle");
        var rSkillA = rightArm.AddState("SkillA", SkillA);
        rSkillA.SpeedParameter = "PressA";
        var rBeHit = rightArm.AddState("BeHit", BeHit);
        var rBeBlock = rightArm.AddState("BeBlock", BeBlock);
        // No transition set up here leads into ArmWave or BeBlock, so a test has to start them
        // directly. ArmWave has no exit of its own either; only the any-state transition to BeHit
        // leaves it.
        var rWave = rightArm.AddState("ArmWave", ArmWave);
        rIdle.AddTransition(rSkillA).If(IdleToSkillA).Over(0f);
        rSkillA.AddTransition(rIdle).AtExitTime(1f).Over(0f);
        rBeHit.AddTransition(rIdle).AtExitTime(1f).Over(0f);
        rBeBlock.AddTransition(rIdle).AtExitTime(1f).Over(0f);
        rightArm.AddAnyStateTransition(rBeHit).If(AnyStateToBeHit).Over(0.05f);
        foreach (var s in rightArm.States) s.AddBehaviour(() => new JournalBehaviour { State = "R" + s.Name });

        // Starts with weight 0, so it adds nothing to the pose until a test raises the weight.
        var full = c.AddLayer("FullBody", 0f);
        full.AddState("Idle");

        Controller = c;
        // Runs before the animator receives the controller, so added states and parameters are in
        // place from the start. Skeleton, Recorder and Animator are still null here, and the
        // callback must not use them.
        configure?.Invoke(this);

        var model = new SceneObject("Model");
        Skeleton = HumanoidSkeleton.Create().Instantiate(model);
        Recorder = model.AddComponent<EventRecorder>();
        // Both lists are attached before the animator is added, so that even the entry into the
        // first state is recorded.
        Recorder.Journal = Journal;
        Recorder.Calls = Calls;
        Animator = model.AddComponent<Animator>();
        Animator.Controller = Controller;
    }

    public string Current(int layer) => NameOf(layer, Animator.GetCurrentAnimatorStateInfo(layer).ShortNameHash);

    /// <summary>
    /// The animator reports only a hash, and "Idle" exists on all four layers, so the search stays
    /// within the given layer. An unknown hash gives "?", which makes a failed assertion readable.
    /// </summary>
    public string NameOf(int layer, int hash)
        => Controller.Layers[layer].States.FirstOrDefault(s => s.NameHash == hash)?.Name ?? "?";

    public Quaternion LocalRotation(string bone) => Skeleton.GetBone(bone)!.LocalRotation;

    public void Dispose() => Host.Dispose();
}
