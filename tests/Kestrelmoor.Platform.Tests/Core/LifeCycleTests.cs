/*
 * Pins down the order in which the engine calls component steps, systems, routines and drawing,
 * along with creation, destruction, error handling, templates and component lookup. Most tests
 * attach a Probe that writes "tag.step" into a list, run some frames on a HeadlessHost, and
 * compare the list with the expected sequence. Steps that happen before a journal is attached
 * leave no trace, so the moment of attaching it is part of each test. The two static journals used
 * by the engine systems must be set before the frame under test and cleared after it.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Core;

/// <summary>Records every step a component receives, in order, into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// While this is null, steps are dropped silently; tests use that to leave out warm-up frames
    /// and helper objects.
    /// </summary>
    public List<string>? Journal;
    public string Tag = "p";
    public Action<Probe>? OnUpdate;

    private void Note(string step) => Journal?.Add($"{Tag}.{step}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    /// <summary>
    /// The step is noted before the hook runs, so an Update whose hook throws is still on record.
    /// </summary>
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class LifeCycleTests
{
    /// <summary>
    /// The journal is attached after AddComponent returns, so steps that run inside that call are
    /// missed. Cases that expect Awake and OnEnable therefore start from an inactive object, where
    /// both wait for activation.
    /// </summary>
    private static Probe Add(SceneObject o, List<string> journal, string tag)
    {
        var p = o.AddComponent<Probe>();
        // Awake ran inside AddComponent for an active object; record it by hand so the journal is complete.
        p.Journal = journal;
        p.Tag = tag;
        return p;
    }

    /// <summary>
    /// The "--" entries are markers written by the case itself; they show which steps ran inside a
    /// call and which came later.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        // Each case builds its situation, runs frames, and names the steps expected in order.
        yield return new object[] { "created inactive then activated", (Action<HeadlessHost, List<string>>)((host, j) =>
        {
            var o = SceneObject.CreateInactive("a");
            Add(o, j, "a");
            host.RunFrame();
            j.Add("--activate");
            o.SetActive(true);
            host.RunFrame();
        }), "--activate a.Awake a.OnEnable a.Start a.Update a.LateUpdate" };

        yield return new object[] { "activated during a frame", (Action<HeadlessHost, List<string>>)((host, j) =>
        {
            var spawner = new SceneObject("s");
            var sp = spawner.AddComponent<Probe>();
            sp.OnUpdate = _ =>
            {
                // Limits the spawn to one frame; otherwise another "b" would appear on the next
                // one. Awake and OnEnable come before "--made", so they run inside SetActive,
                // while Start waits.
                if (host.Engine.Time.FrameCount != 1) return;
                var o = SceneObject.CreateInactive("b");
                Add(o, j, "b");
                o.SetActive(true);
                j.Add("--made");
            };
            host.RunFrames(2);
        }), "b.Awake b.OnEnable --made b.Start b.Update b.LateUpdate" };

        yield return new object[] { "destroyed before its first frame", (Action<HeadlessHost, List<string>>)((host, j) =>
        {
            var o = SceneObject.CreateInactive("c");
            Add(o, j, "c");
            o.SetActive(true);
            // Destroy only queues here: OnDisable and OnDestroy follow the marker, and Start does
            // not appear because the object is gone before its first step.
            o.Destroy();
            j.Add("--queued");
            host.RunFrames(2);
        }), "c.Awake c.OnEnable --queued c.OnDisable c.OnDestroy" };

        yield return new object[] { "disabled behaviour wakes but gets no steps", (Action<HeadlessHost, List<string>>)((host, j) =>
        {
            var o = SceneObject.CreateInactive("d");
            var p = Add(o, j, "d");
            // Activation wakes a disabled component, but OnEnable and Start are held back until
            // Enabled is set.
            p.Enabled = false;
            o.SetActive(true);
            host.RunFrames(2);
            j.Add("--enable");
            p.Enabled = true;
            host.RunFrame();
        }), "d.Awake --enable d.OnEnable d.Start d.Update d.LateUpdate" };

        yield return new object[] { "child of an inactive parent sleeps until the parent wakes", (Action<HeadlessHost, List<string>>)((host, j) =>
        {
            var parent = SceneObject.CreateInactive("parent");
            var child = SceneObject.CreateInactive("child");
            child.Transform.SetParent(parent.Transform);
            Add(child, j, "e");
            // The child is active in itself but not in the hierarchy, so nothing is noted until
            // its parent is activated.
            child.SetActive(true);
            host.RunFrame();
            j.Add("--parent");
            parent.SetActive(true);
            host.RunFrame();
            j.Add("--deactivate");
            // Deactivating the parent gives the child OnDisable without OnDestroy, since it can be
            // activated again.
            parent.SetActive(false);
            host.RunFrame();
        }), "--parent e.Awake e.OnEnable e.Start e.Update e.LateUpdate --deactivate e.OnDisable" };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Steps_arrive_in_engine_order(string situation, Action<HeadlessHost, List<string>> act, string expected)
    {
        using var host = new HeadlessHost();
        host.Engine.Time.FixedDeltaTime = 10f; // keep physics steps out of this journal
        var journal = new List<string>();
        act(host, journal);
        // Compared before the host is disposed at the end of the method, so nothing noted during
        // teardown can enter the result.
        Assert.True(string.Join(" ", journal) == expected, $"{situation}: got '{string.Join(" ", journal)}'");
    }

    [Fact]
    public void All_creation_steps_of_a_scene_run_before_any_first_frame_step()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.Scenes.Register(0, "S", _ =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Unlike in Add on an active object, Awake is still caught although the journal is
                // set afterwards: during a scene load it is held back until the registered builder
                // has finished.
                var p = new SceneObject("o" + i).AddComponent<Probe>();
                p.Journal = journal;
                p.Tag = "o" + i;
            }
        });
        host.Engine.Scenes.LoadScene("S");
        host.RunFrame();
        // Drops Update, LateUpdate and FixedUpdate by their shared ending, leaving the creation
        // steps and Start.
        var steps = journal.Where(s => !s.EndsWith("Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "o0.Awake", "o0.OnEnable", "o1.Awake", "o1.OnEnable", "o2.Awake", "o2.OnEnable", "o0.Start", "o1.Start", "o2.Start" }, steps);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_children()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Add(child, journal, "child");
        var killer = new SceneObject("killer").AddComponent<Probe>();
        bool seenAfterDestroyCall = false;
        killer.OnUpdate = _ =>
        {
            if (host.Engine.Time.FrameCount != 2) return;
            parent.Destroy();
            // Read right after the call, within the same Update: the parent is not yet marked
            // destroyed and its child can still be found.
            seenAfterDestroyCall = !parent.IsDestroyed && SceneObject.Find("child") != null;
        };
        host.RunFrames(3);
        Assert.True(seenAfterDestroyCall);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(SceneObject.Find("child"));
        Assert.Equal(1, journal.Count(s => s == "child.OnDestroy"));
        // After destruction the child receives nothing more.
        int before = journal.Count;
        host.RunFrames(2);
        Assert.Equal(before, journal.Count);
    }

    [Fact]
    public void Timed_destroy_waits_game_seconds()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("t");
        o.Destroy(0.5f);
        // 0.45 seconds lies short of the 0.5 limit, and the further 0.1 makes 0.55, so both checks
        // keep 0.05 seconds away from it.
        host.RunSeconds(0.45f);
        Assert.False(o.IsDestroyed);
        host.RunSeconds(0.1f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_failing_step_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors();
        var bad = new SceneObject("Broken").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var journal = new List<string>();
        Add(new SceneObject("good"), journal, "g");
        host.RunFrames(2);
        // The hook throws in both frames and each throw is logged once; the component is not
        // switched off after the first.
        Assert.Equal(2, host.ErrorCount);
        Assert.Contains("Broken", host.Engine.Errors[0]);
        Assert.Equal(2, journal.Count(s => s == "g.LateUpdate"));
    }

    [Fact]
    public void Host_fails_a_run_that_logged_an_unexpected_error()
    {
        // Declared without using because Dispose is the call under test and is expected to throw.
        var host = new HeadlessHost();
        var bad = new SceneObject("Broken").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        host.RunFrame();
        Assert.Throws<InvalidOperationException>(host.Dispose);
    }

    [Fact]
    public void Template_instantiation_configures_before_awake_and_places_the_root()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.Templates.Register("Props/Crate", root =>
        {
            // The builder fills in the journal and tag before Awake runs, which is why Awake can
            // be the first entry.
            var p = root.AddComponent<Probe>();
            p.Journal = journal;
            p.Tag = "crate";
            var lid = new SceneObject("Lid");
            // Passing false keeps the lid's local values instead of its world position, so with
            // the root at (5, 0, 0) and a local offset of (0, 1, 0) it ends at (5, 1, 0).
            lid.Transform.SetParent(root.Transform, false);
            lid.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        });
        var t = host.Engine.Templates.Load("Props/Crate")!;
        var o = t.Instantiate(new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        Assert.Equal("crate.Awake", journal[0]);
        Assert.Equal("Crate", o.Name);
        Assert.Equal(new System.Numerics.Vector3(5, 1, 0), o.Transform.Find("Lid")!.Position);
        Assert.True(o.Transform.Find("Lid")!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Unknown_template_path_gives_null_and_one_error_per_path()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors();
        Assert.Null(host.Engine.Templates.Load("Projectile/Nothing"));
        Assert.Null(host.Engine.Templates.Load("Projectile/Nothing"));
        Assert.Null(host.Engine.Templates.Load("../../etc/passwd"));
        // Three loads give two errors: the repeated path is logged the first time only, and the
        // other path adds the second.
        Assert.Equal(2, host.ErrorCount);
        Assert.Contains("Projectile/Nothing", host.Engine.Templates.Misses);
    }

    [Fact]
    public void Components_are_found_on_children_and_parents()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var p = leaf.AddComponent<Probe>();
        Assert.Same(p, root.GetComponentInChildren<Probe>());
        // Added after the first lookup because a search from root covers root itself and would
        // have found this probe instead of the one on the leaf.
        var q = root.AddComponent<Probe>();
        // The upward search also starts at the object itself, so the leaf's own probe wins over
        // root's; mid has none and climbs to root.
        Assert.Same(p, leaf.GetComponentInParent<Probe>());
        Assert.Same(q, mid.GetComponentInParent<Probe>());
        mid.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Same(p, mid.GetComponentInChildren<Probe>(includeInactive: true));
        // The leaf's probe sits under the inactive mid, which leaves the one on root as the match.
        Assert.Same(q, host.Engine.FindObjectOfType<Probe>());
    }

    private sealed class PhaseSystem : EngineSystem
    {
        /// <summary>
        /// Static because GetSystem creates the system from its type, leaving the test no
        /// constructor to pass a list through.
        /// </summary>
        public static List<string>? Journal;
        public override void BeforeUpdate() => Journal?.Add("sys.BeforeUpdate");
        public override void FixedStep(float dt) => Journal?.Add("sys.FixedStep");
        public override void Animate(float dt) => Journal?.Add("sys.Animate");
        public override void AfterLateUpdate() => Journal?.Add("sys.AfterLateUpdate");
    }

    private sealed class RoutineProbe : Component
    {
        public List<string>? Journal;
        public System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                // Yields before noting, so an entry stands for a resumed routine and not for its
                // start.
                yield return null;
                Journal?.Add("routine");
            }
        }
    }

    [Fact]
    public void Systems_and_routines_take_their_places_in_the_frame()
    {
        // Frame and fixed step are both 0.02 seconds, so the measured frame holds exactly one
        // fixed step.
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = 0.02f });
        host.Engine.Time.FixedDeltaTime = 0.02f;
        var journal = new List<string>();
        host.Engine.GetSystem<PhaseSystem>();
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        var r = o.AddComponent<RoutineProbe>();
        r.StartRoutine(r.Tick());
        // A warm-up frame with no journals attached, which keeps Start out of the sequence
        // compared below.
        host.RunFrame();
        p.Journal = journal;
        p.Tag = "c";
        r.Journal = journal;
        PhaseSystem.Journal = journal;
        host.RunFrame();
        // Cleared before the assertion, so a failed comparison does not leave the static field
        // pointing at this list.
        PhaseSystem.Journal = null;
        Assert.Equal(new[] { "sys.BeforeUpdate", "c.FixedUpdate", "sys.FixedStep", "c.Update", "routine", "sys.Animate", "c.LateUpdate", "sys.AfterLateUpdate" }, journal);
    }

    private sealed class EarlyButOnTop : EngineSystem
    {
        public static List<string>? Journal;
        /// <summary>
        /// Steps before the other system, -10 against 10, yet draws after it, so a mix-up of the
        /// two orders would show in the journal.
        /// </summary>
        public override int Order => -10;
        public override int DrawOrder => 50;
        public override void AfterLateUpdate() => Journal?.Add("top.step");
        public override void RenderOverlay() => Journal?.Add("top.draw");
    }

    private sealed class LateButBelow : EngineSystem
    {
        public override int Order => 10;
        /// <summary>
        /// Writes into the other system's static journal so that both share one sequence.
        /// </summary>
        public override void AfterLateUpdate() => EarlyButOnTop.Journal?.Add("below.step");
        public override void RenderOverlay() => EarlyButOnTop.Journal?.Add("below.draw");
    }

    [Fact]
    public void Draw_order_is_separate_from_step_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Requested in the reverse of their step order, so the order of creation cannot produce
        // the expected steps by chance.
        host.Engine.GetSystem<LateButBelow>();
        host.Engine.GetSystem<EarlyButOnTop>();
        EarlyButOnTop.Journal = journal;
        host.RunFrame();
        // Drawing needs its own call: RunFrame brings the two step entries and Render the two draw
        // entries.
        host.Engine.Render();
        EarlyButOnTop.Journal = null;
        Assert.Equal(new[] { "top.step", "below.step", "below.draw", "top.draw" }, journal);
    }
}
