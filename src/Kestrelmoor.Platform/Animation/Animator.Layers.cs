/*
 * Steps one controller layer of an animator: it moves the playing states on in time, sends their
 * clip events, takes transitions and calls the state behaviours. A layer plays Current, and during
 * a transition Next beside it; when a transition is itself cut short, a frozen pose takes the
 * place of Current as the source. StepLayer drives a fixed order of pending request, time, events,
 * finish, transition checks and update callbacks. Start and ApplyPending both lead to
 * BeginTransition, which alone decides between an instant switch, a blend and a blend from the
 * frozen pose. State times are normalised, so 1.5 is halfway through the second pass, while
 * transition times are in seconds.
 */
using System.Numerics;

namespace Kestrelmoor.Platform;

public sealed partial class Animator
{
    private enum PendingKind : byte { None, Play, CrossFade }

    /// <summary>A state being played on a layer: normalised time now and one step ago.</summary>
    private struct StateRun
    {
        public AnimatorState? State;
        public float Time;
        public float PrevTime;
        /// <summary>Just entered: events at exactly the start time are still due.</summary>
        public bool Fresh;

        /// <summary>
        /// With PrevTime equal to the start time the event window begins empty, so Fresh is what
        /// lets an event lying exactly on the start time through.
        /// </summary>
        public StateRun(AnimatorState state, float time)
        {
            State = state;
            Time = time;
            PrevTime = time;
            Fresh = true;
        }
    }

    /// <summary>Per-animator state of one controller layer.</summary>
    private sealed class LayerRuntime
    {
        /// <summary>
        /// Only records the default state and sets NeedsEnter; the enter callbacks wait for the
        /// first StepLayer.
        /// </summary>
        public LayerRuntime(AnimatorControllerLayer def)
        {
            Def = def;
            Weight = def.DefaultWeight;
            if (def.DefaultState != null)
            {
                Current = new StateRun(def.DefaultState, 0f);
                NeedsEnter = true;
            }
            // Filled by position in def.States but read through AnimatorState.Index, so the two
            // numberings must agree. The factories run here for every layer runtime, once per
            // state and factory.
            Behaviours = new StateMachineBehaviour[def.States.Count][];
            for (int i = 0; i < def.States.Count; i++)
            {
                var f = def.States[i].BehaviourFactories;
                var arr = new StateMachineBehaviour[f.Count];
                for (int k = 0; k < f.Count; k++) arr[k] = f[k]();
                Behaviours[i] = arr;
            }
        }

        public readonly AnimatorControllerLayer Def;
        public readonly StateMachineBehaviour[][] Behaviours;
        public float Weight;
        public bool[]? Mask;
        public bool NeedsEnter;

        public StateRun Current;
        public StateRun Next;
        public bool InTransition;
        /// <summary>
        /// FinishTransition leaves this set, so it means something only while InTransition is true;
        /// TryList tests both.
        /// </summary>
        public AnimatorStateTransition? RunningTransition;
        public TransitionInterruptionSource InterruptionSourceOfRunning;
        public float TransitionElapsed;
        public float TransitionDuration;

        /// <summary>The source of the running transition is a frozen pose (a transition was cut short).</summary>
        public bool FromSnapshot;
        /// <summary>
        /// Stands in for the state info of the source while FromSnapshot is true.
        /// CurrentLengthSeconds reads its length to turn relative durations into seconds.
        /// </summary>
        public AnimatorStateInfo SnapshotInfo;

        /// <summary>
        /// One slot, not a queue: ApplyPending empties it in the next step.
        /// </summary>
        public PendingKind Pending;
        public AnimatorState? PendingState;
        public float PendingTime;
        public float PendingDuration;
        public bool PendingFixed;

        // The frozen pose (normalised rotation and coverage per bone) a cut-short transition blends from.
        public Quaternion[] SnapRot = Array.Empty<Quaternion>();
        public float[] SnapW = Array.Empty<float>();
        public Vector3 SnapRoot;
        public float SnapRootW;

        /// <summary>
        /// Replaces the arrays with zeroed ones sized to the skeleton, so a pose frozen earlier is
        /// dropped. Mask stays null when the layer defines none.
        /// </summary>
        public void BindPose(SkeletonDefinition def)
        {
            int n = def.BoneCount;
            SnapRot = new Quaternion[n];
            SnapW = new float[n];
            Mask = Def.Mask?.Resolve(def);
        }
    }

    // ---- motion helpers ----

    private Motion? MotionOf(AnimatorState state) => _controller!.Resolve(state.Motion);

    /// <summary>
    /// Advance divides by this result, hence the floor of 0.0001 s. A state without a motion counts
    /// as one second long, so its time still runs and exit times still work.
    /// </summary>
    private float MotionLength(AnimatorState state)
    {
        var m = MotionOf(state);
        if (m == null) return 1f;
        float len = m.GetLength(this, _controller!);
        return len > 1e-4f ? len : 1e-4f;
    }

    private float SpeedMultiplier(AnimatorState state)
        => state.SpeedParameterIndex >= 0 ? _values[state.SpeedParameterIndex] : 1f;

    /// <summary>
    /// Length is the real duration of a pass at the current speed: a 3 s motion with speed 1.5 and
    /// multiplier 2 reports 1 s. At a speed of almost zero the unscaled length is given, which
    /// avoids a division by zero. The sign of the speed does not affect it.
    /// </summary>
    private AnimatorStateInfo Info(in StateRun run)
    {
        var s = run.State!;
        float len = MotionLength(s);
        float mult = SpeedMultiplier(s);
        float eff = MathF.Abs(s.Speed * mult);
        float length = eff > 1e-6f ? len / eff : len;
        bool loop = MotionOf(s)?.IsLooping ?? false;
        return new AnimatorStateInfo(s.FullPathHash, s.NameHash, s.TagHash, run.Time, length, s.Speed, mult, loop);
    }

    // ---- callbacks ----

    private void Enter(LayerRuntime l, int layer, in StateRun run)
    {
        var bs = l.Behaviours[run.State!.Index];
        if (bs.Length == 0) return;
        var info = Info(run);
        for (int i = 0; i < bs.Length; i++)
        {
            // Caught per behaviour, so one that throws stops neither the remaining behaviours nor
            // the layer's step.
            try { bs[i].OnStateEnter(this, info, layer); }
            catch (Exception ex) { Log.Exception(ex, $"Enter of state {run.State} on '{Name}'"); }
        }
    }

    private void Exit(LayerRuntime l, int layer, in StateRun run)
    {
        var bs = l.Behaviours[run.State!.Index];
        if (bs.Length == 0) return;
        var info = Info(run);
        for (int i = 0; i < bs.Length; i++)
        {
            try { bs[i].OnStateExit(this, info, layer); }
            catch (Exception ex) { Log.Exception(ex, $"Exit of state {run.State} on '{Name}'"); }
        }
    }

    private void UpdateCallbacks(LayerRuntime l, int layer, in StateRun run)
    {
        var bs = l.Behaviours[run.State!.Index];
        if (bs.Length == 0) return;
        var info = Info(run);
        for (int i = 0; i < bs.Length; i++)
        {
            try { bs[i].OnStateUpdate(this, info, layer); }
            catch (Exception ex) { Log.Exception(ex, $"Update of state {run.State} on '{Name}'"); }
        }
    }

    // ---- the step of one layer ----

    private void StepLayer(int index, float dt)
    {
        var l = _layers[index];
        if (l.NeedsEnter)
        {
            // Cleared before the callbacks run, so the default state is entered once. This comes
            // ahead of the pending request, which may leave that state at once: its exit then
            // still follows an enter.
            l.NeedsEnter = false;
            if (l.Current.State != null) Enter(l, index, l.Current);
        }
        // Applied before time advances, so a requested state already moves by dt in this step. A
        // state reached through CheckTransitions below starts moving in the next one.
        if (l.Pending != PendingKind.None) ApplyPending(l, index);
        // An empty layer stops here, so even any-state transitions are not tested; only a pending
        // request can start it.
        if (l.Current.State == null && !l.FromSnapshot) return;

        if (!l.FromSnapshot) Advance(ref l.Current, dt);
        if (l.InTransition)
        {
            Advance(ref l.Next, dt);
            // The absolute value lets a transition run to its end under a negative dt too.
            l.TransitionElapsed += MathF.Abs(dt);
        }

        // Sent before the transition may finish, because FinishTransition drops Current and with
        // it the source's events from this last stretch of time.
        if (!l.FromSnapshot) SendEvents(ref l.Current);
        if (l.InTransition) SendEvents(ref l.Next);

        if (l.InTransition && l.TransitionElapsed >= l.TransitionDuration) FinishTransition(l, index);

        CheckTransitions(l, index);

        // Runs after the checks, so a state entered in this step gets its update callback in the
        // same step, and a state just left gets none.
        if (!l.FromSnapshot && l.Current.State != null) UpdateCallbacks(l, index, l.Current);
        if (l.InTransition && l.Next.State != null) UpdateCallbacks(l, index, l.Next);
    }

    private void Advance(ref StateRun run, float dt)
    {
        var s = run.State!;
        run.PrevTime = run.Time;
        // Passes per second: a 2 s motion at speed 1 gives 0.5, so a dt of 0.1 adds 0.05. Time is
        // not wrapped at 1, since exit times and event windows count whole passes. A negative
        // speed runs it backwards, and clips then send no events.
        float rate = s.Speed * SpeedMultiplier(s) / MotionLength(s);
        run.Time += dt * rate;
    }

    private void SendEvents(ref StateRun run)
    {
        // Taken and cleared ahead of the early returns, so the start counts as due only in the
        // first step, whether or not a clip was there to send it.
        bool fresh = run.Fresh;
        run.Fresh = false;
        var m = MotionOf(run.State!);
        if (m == null) return;
        var clip = m.EventClip(this, _controller!);
        if (clip == null || clip.Events.Count == 0) return;
        clip.SendEvents(run.PrevTime, run.Time, fresh, this);
    }

    private void ApplyPending(LayerRuntime l, int index)
    {
        var state = l.PendingState!;
        var kind = l.Pending;
        // The slot is emptied before any callback runs, so a request made from a callback is kept
        // for the next step instead of being wiped.
        l.Pending = PendingKind.None;
        l.PendingState = null;
        if (kind == PendingKind.CrossFade)
        {
            // A duration that is not fixed is a fraction of the source's pass: 0.25 of a 2 s state
            // gives 0.5 s.
            float dur = l.PendingFixed ? l.PendingDuration : l.PendingDuration * CurrentLengthSeconds(l);
            l.RunningTransition = null;
            // With None, no state's own transitions can cut this cross-fade short; any-state
            // transitions and new requests still can.
            l.InterruptionSourceOfRunning = TransitionInterruptionSource.None;
            BeginTransition(l, index, state, dur, l.PendingTime);
            return;
        }
        float time = l.PendingTime;
        // Negative infinity means that no start time was asked for: a state already playing alone
        // simply carries on, and otherwise it starts at 0. An explicit time restarts even the same
        // state.
        if (float.IsNegativeInfinity(time))
        {
            if (!l.FromSnapshot && !l.InTransition && l.Current.State == state) return;
            time = 0f;
        }
        if (float.IsNaN(time) || float.IsInfinity(time)) time = 0f;
        if (!(MotionOf(state)?.IsLooping ?? false)) time = MathX.Clamp01(time);
        LeaveAll(l, index);
        l.Current = new StateRun(state, time);
        Enter(l, index, l.Current);
    }

    private float CurrentLengthSeconds(LayerRuntime l)
    {
        if (l.FromSnapshot) return l.SnapshotInfo.Length;
        return l.Current.State == null ? 0f : Info(l.Current).Length;
    }

    // Exits whatever the layer plays (the source, then the destination of a running transition).
    private void LeaveAll(LayerRuntime l, int index)
    {
        // Works on copies and clears the layer first, so the exit callbacks run when the layer no
        // longer plays these states.
        var cur = l.Current;
        var next = l.Next;
        bool hadCurrent = !l.FromSnapshot && cur.State != null;
        bool hadNext = l.InTransition && next.State != null;
        l.InTransition = false;
        l.FromSnapshot = false;
        l.Next = default;
        l.Current = default;
        if (hadCurrent) Exit(l, index, cur);
        if (hadNext) Exit(l, index, next);
    }

    /// <summary>
    /// No enter callback here: BeginTransition made it when the blend began. Next has been
    /// advancing since, so it carries on at its present time.
    /// </summary>
    private void FinishTransition(LayerRuntime l, int index)
    {
        var left = l.Current;
        bool exitLeft = !l.FromSnapshot && left.State != null;
        l.Current = l.Next;
        l.Next = default;
        l.InTransition = false;
        l.FromSnapshot = false;
        if (exitLeft) Exit(l, index, left);
    }

    private void BeginTransition(LayerRuntime l, int index, AnimatorState destination, float duration, float offset)
    {
        if (float.IsNaN(offset) || float.IsInfinity(offset)) offset = 0f;
        if (l.InTransition)
        {
            // Cut short: the pose shown now becomes the frozen source; both states it blended are left.
            CaptureSnapshot(l);
            // Must be read before Next is cleared. The frozen pose is reported as the destination
            // that was being blended in.
            var snapInfo = l.Next.State != null ? Info(l.Next) : l.SnapshotInfo;
            var cur = l.Current;
            var next = l.Next;
            // Once a snapshot is the source, Current still holds a state that was already exited.
            // Code that uses Current therefore tests FromSnapshot first, or that state would be
            // exited twice.
            bool exitCur = !l.FromSnapshot && cur.State != null;
            l.FromSnapshot = true;
            l.SnapshotInfo = snapInfo;
            l.InTransition = false;
            l.Next = default;
            if (exitCur) Exit(l, index, cur);
            if (next.State != null) Exit(l, index, next);
            if (duration <= 0f)
            {
                l.FromSnapshot = false;
                l.Current = new StateRun(destination, offset);
                Enter(l, index, l.Current);
                return;
            }
        }
        else if (duration <= 0f || (l.Current.State == null && !l.FromSnapshot))
        {
            // An instant switch, also used when the layer plays nothing and so has no pose to
            // blend from, whatever the duration.
            var left = l.Current;
            l.Current = new StateRun(destination, offset);
            l.FromSnapshot = false;
            if (left.State != null) Exit(l, index, left);
            Enter(l, index, l.Current);
            return;
        }
        l.Next = new StateRun(destination, offset);
        l.InTransition = true;
        l.TransitionElapsed = 0f;
        l.TransitionDuration = duration;
        Enter(l, index, l.Next);
    }

    private void CheckTransitions(LayerRuntime l, int index)
    {
        // Any-state transitions come first and ignore the interruption source, so they can cut any
        // running transition short. The first one that passes wins, so list order is priority.
        var any = l.Def.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf)
            {
                // During a transition the destination counts as the current state, which stops an
                // any-state transition from restarting the state it is already blending to.
                var target = l.InTransition ? l.Next.State : l.FromSnapshot ? null : l.Current.State;
                if (target == t.Destination) continue;
            }
            // A frozen source has no time, so transitions with an exit time fail in Passes while
            // those with conditions alone can still pass.
            var src = l.FromSnapshot ? default : l.Current;
            if (Passes(t, src)) { Start(l, index, t); return; }
        }
        if (!l.InTransition)
        {
            if (l.Current.State != null && TryList(l, index, l.Current.State.Transitions, l.Current)) return;
            return;
        }
        var source = l.FromSnapshot ? null : l.Current.State;
        switch (l.InterruptionSourceOfRunning)
        {
            case TransitionInterruptionSource.Source:
                if (source != null) TryList(l, index, source.Transitions, l.Current);
                break;
            case TransitionInterruptionSource.Destination:
                TryList(l, index, l.Next.State!.Transitions, l.Next);
                break;
            case TransitionInterruptionSource.SourceThenDestination:
                if (source != null && TryList(l, index, source.Transitions, l.Current)) break;
                TryList(l, index, l.Next.State!.Transitions, l.Next);
                break;
            case TransitionInterruptionSource.DestinationThenSource:
                if (TryList(l, index, l.Next.State!.Transitions, l.Next)) break;
                if (source != null) TryList(l, index, source.Transitions, l.Current);
                break;
        }
    }

    private bool TryList(LayerRuntime l, int index, IReadOnlyList<AnimatorStateTransition> list, StateRun src)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // A running transition is not restarted by itself.
            if (l.InTransition && l.RunningTransition == t) continue;
            if (Passes(t, src)) { Start(l, index, t); return true; }
        }
        return false;
    }

    private bool Passes(AnimatorStateTransition t, in StateRun src)
    {
        if (t.HasExitTime)
        {
            if (src.State == null) return false;
            float e = t.ExitTime;
            if (e >= 1f)
            {
                // From 1 upwards the exit time counts passes since the start and stays met once
                // reached, so the conditions may come true later.
                if (src.Time < e) return false;
            }
            else
            {
                // Below 1 the exit time comes round once in each pass. With e = 0.75 and time
                // going from 1.7 to 1.8, the crossing is floor(1.05) + 0.75 = 1.75, which passes;
                // in the next step 1.75 is no longer after 1.8, so the chance is gone until 2.75.
                if (src.Time < e) return false;
                // The latest crossing of (pass + e) at or before now must lie in the time just played.
                float crossing = MathF.Floor(src.Time - e) + e;
                if (!(crossing > src.PrevTime)) return false;
            }
        }
        else if (t.Conditions.Count == 0)
        {
            return false; // neither exit time nor conditions: never taken
        }
        var conds = t.Conditions;
        var idx = t.ConditionParameters;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = i < idx.Length ? idx[i] : -1;
            // A condition without a resolved parameter blocks the transition instead of being
            // skipped.
            if (p < 0) return false;
            float v = _values[p];
            var c = conds[i];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Start(LayerRuntime l, int index, AnimatorStateTransition t)
    {
        // Triggers are used up by the transition that tests them.
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = t.ConditionParameters[i];
            if (p >= 0 && _params[p].Type == AnimatorParameterType.Trigger) _values[p] = 0f;
        }
        // Worked out before BeginTransition replaces the source whose length it depends on.
        float dur = t.HasFixedDuration ? t.Duration : t.Duration * CurrentLengthSeconds(l);
        l.RunningTransition = t;
        l.InterruptionSourceOfRunning = t.InterruptionSource;
        BeginTransition(l, index, t.Destination, dur, t.Offset);
        // An instant switch leaves no blend running, so there is no transition to remember.
        if (!l.InTransition) l.RunningTransition = null;
    }
}
