/*
 * Builds a walled field in code, fills it with pooled fighters and times the frames of the
 * resulting match. Run calls Measure once for the empty match and once for the requested count,
 * each time with a new host and the same seeds. Measure sets up tables, field, navigation mesh and
 * match, creates the roles, warms up, takes its baselines, times the frames and only then runs a
 * profiled pass. Either Walkers or Fighters steers the roles during those frames, but
 * walkers.Roles holds the roles in both variants and is what the statistics read. One random
 * generator serves walls, positions and destinations, so an added or removed draw changes
 * everything drawn after it.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Bench.Match;

/// <summary>
/// A headless match on a 100 m walled field: fighters of several kinds in two teams, taken from the
/// match's pools as computer-controlled roles, walk by their navigation agents to random points; each
/// that arrives gets a new one. Measures milliseconds per frame, frames per second, bytes allocated per
/// frame and collections per 1,000 frames, first with no characters (the cost of the empty match), then
/// with the fighters. Arguments: [characters] [frames] [warm-up frames] [types]; with "types" the
/// runtime's allocation samples (one per ~100 KB) are counted by type and the most sampled are listed.
/// </summary>
public sealed partial class MatchBenchmark : IBenchmark
{
    public string Name => "match";
    public string Description => "headless match, 100 m field with walls, 60 fighters walking by their paths (or with \"fight\" attacking each other with swords, bows and staffs; with \"physics-hitboxes\" every hit volume also carried as a physics trigger that follows its bone, as before the hit-volume change): ms/frame, fps, bytes/frame, GCs per 1,000 frames (args: characters frames warmup [fight] [physics-hitboxes])";

    /// <summary>The fighter kinds the teams are made of, in turn.</summary>
    private static readonly ECharacterType[] Kinds =
    {
        ECharacterType.Captain, ECharacterType.Barbarian, ECharacterType.OrcWarrior, ECharacterType.Demon,
        ECharacterType.HeavyKnight, ECharacterType.Dwarf, ECharacterType.Assassin, ECharacterType.VampireKnight,
    };

    public void Run(string[] args)
    {
        // Numbers are read by position and fall back to their defaults when they don't parse, so
        // "60 fight" runs 3,000 frames. At least one measured frame is needed, because the median
        // and the mean are taken from the frame times.
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 60;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 3000;
        int warmup = args.Length > 2 && int.TryParse(args[2], out int w) ? w : 600;
        bool types = args.Contains("types");
        bool fight = args.Contains("fight");
        bool physicsHitBoxes = args.Contains("physics-hitboxes");
        // The empty match comes first as the baseline; a requested count of 0 runs it only once.
        var levels = count == 0 ? new[] { 0 } : new[] { 0, count };
        foreach (int n in levels)
        {
            // A new sampler for each pass keeps the counts of the two passes apart.
            using var sampler = types ? new AllocationSampler() : null;
            var r = Measure(n, frames, warmup, sampler, fight, physicsHitBoxes);
            Console.WriteLine($"  {n} characters{(fight ? " fighting" : " walking")}{(physicsHitBoxes ? ", hit volumes also as physics triggers" : "")}, {frames} frames after {warmup} warm-up frames:");
            Console.WriteLine($"    physics candidate pairs: {r.PairsCreated} after creating, {r.PairsSteady} after warming up; pair set swept whole {r.Sweeps} times");
            Console.WriteLine($"    creating the characters {r.CreateMs:F0} ms; warm-up frames {r.WarmupMs:F0} ms (worst {r.WarmupWorst:F1} ms); steady (no frame over twice the median) {r.SteadyMs:F0} ms after the first was created");
            Console.WriteLine($"    ms/frame: mean {r.Mean:F3}, median {r.Median:F3}, 95th percentile {r.P95:F3}, worst {r.Worst:F3}; {1000.0 / r.Mean:F0} frames per second");
            Console.WriteLine($"    allocated per frame: {r.BytesPerFrame:F0} bytes on the frame thread, {r.ProcessBytesPerFrame:F0} bytes in the process");
            Console.WriteLine($"    collections per 1,000 frames: gen0 {r.Gen0 * 1000.0 / frames:F2}, gen1 {r.Gen1 * 1000.0 / frames:F2}, gen2 {r.Gen2 * 1000.0 / frames:F2}");
            if (n > 0)
                Console.WriteLine($"    walking: {r.Arrivals} arrivals, mean speed {r.MeanSpeed:F2} m/s, {r.Alive} of {n} alive, {r.Errors} errors logged{(fight ? $"; {r.Hits} blows landed, {r.Shots} attacks pressed, {r.BodiesTested / Math.Max(1, frames):F1} bodies tested bone by bone per frame" : "")}");
            // The empty match has no shares, since Measure profiles only when there are
            // characters.
            if (r.Shares.Count > 0)
            {
                Console.WriteLine("    share of the frame (from a second, profiled run of the same frames):");
                foreach (var (name, share, ms) in r.Shares)
                    Console.WriteLine($"      {share,5:P1} {ms,7:F3} ms  {name}");
            }
            sampler?.Print();
        }
    }

    /// <summary>
    /// Gen0 to Gen2 are raw counts over the measured frames and are scaled only when printed: 6
    /// collections in 3,000 frames show as 2.00 per 1,000.
    /// </summary>
    private readonly record struct Result(double Mean, double Median, double P95, double Worst, double BytesPerFrame, double ProcessBytesPerFrame,
        int Gen0, int Gen1, int Gen2, int Arrivals, double MeanSpeed, int Alive, int Errors,
        int PairsCreated, int PairsSteady, int Sweeps, double CreateMs, double WarmupMs, double WarmupWorst, double SteadyMs, List<(string Name, double Share, double Ms)> Shares,
        int Hits = 0, int Shots = 0, long BodiesTested = 0);

    /// <summary>The field: a 100 m slab (top at y = 0) with walls (centre, size) standing on it.</summary>
    internal static List<(Vector3 Center, Vector3 Size)> Walls(Random rng)
    {
        var walls = new List<(Vector3, Vector3)>();
        // A low rim round the field, and rows of wall pieces with gaps between them.
        walls.Add((new Vector3(0f, 1f, 49.5f), new Vector3(100f, 2f, 1f)));
        walls.Add((new Vector3(0f, 1f, -49.5f), new Vector3(100f, 2f, 1f)));
        // The side walls are 98 m long because the two 1 m thick end walls already fill the
        // corners.
        walls.Add((new Vector3(49.5f, 1f, 0f), new Vector3(1f, 2f, 98f)));
        walls.Add((new Vector3(-49.5f, 1f, 0f), new Vector3(1f, 2f, 98f)));
        for (int i = 0; i < 30; i++)
        {
            // Each piece takes four draws in a fixed order: direction, length, x and z. Pieces may
            // overlap, as nothing compares their places.
            bool alongX = rng.Next(2) == 0;
            float length = 4f + (float)rng.NextDouble() * 10f;
            // The longest piece reaches just under 7 m from its centre, so with centres within 38
            // m it ends before 45 m, clear of the rim's inner face at 49 m. A centre at 1.5 m
            // stands the 3 m high piece on the ground.
            var centre = new Vector3((float)(rng.NextDouble() * 2 - 1) * 38f, 1.5f, (float)(rng.NextDouble() * 2 - 1) * 38f);
            walls.Add((centre, alongX ? new Vector3(length, 3f, 1f) : new Vector3(1f, 3f, length)));
        }
        return walls;
    }

    /// <summary>
    /// Creates only the physics side of a box. The navigation builder gets its own source, which
    /// must have the same centre and size, or paths and colliders would disagree.
    /// </summary>
    private static void Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Draws points within 45 m of the centre until one lies within 3 m of the mesh, and returns
    /// the place on the mesh. After 50 misses it returns the field's centre. Each try uses two
    /// draws, so a changed mesh can also shift the later random values.
    /// </summary>
    private static Vector3 RandomPoint(NavMeshData mesh, Random rng)
    {
        for (int tries = 0; tries < 50; tries++)
        {
            var p = new Vector3((float)(rng.NextDouble() * 2 - 1) * 45f, 1f, (float)(rng.NextDouble() * 2 - 1) * 45f);
            if (mesh.SamplePosition(p, out var hit, 3f, NavAreas.AllAreas)) return hit.Position;
        }
        return Vector3.Zero;
    }

    /// <summary>Sends each walker to a new random point once it is within 1 m of its destination.</summary>
    private sealed class Walkers : Component
    {
        /// <summary>
        /// Filled in creation order in both variants; Measure pairs it by index with the last known
        /// positions.
        /// </summary>
        public readonly List<Role> Roles = new();
        /// <summary>
        /// Mesh and Rng must be set before the first Update that finds a role, because an arrival
        /// uses both.
        /// </summary>
        public NavMeshData Mesh = null!;
        public Random Rng = null!;
        public int Arrivals;

        protected override void Update()
        {
            foreach (var role in Roles)
            {
                var p = role.LocalPosCache;
                var d = role.m_vAIDestination;
                role.m_vAIFocusPos = d + new Vector3(0f, 1.5f, 0f);
                // Only x and z count, so a height difference between the role and its destination
                // can't prevent an arrival.
                if (new Vector2(p.X - d.X, p.Z - d.Z).Length() < 1f)
                {
                    role.m_vAIDestination = RandomPoint(Mesh, Rng);
                    Arrivals++;
                }
            }
        }
    }

    /// <summary>Counts the runtime's allocation samples by type while it is switched on.</summary>
    private sealed class AllocationSampler : EventListener
    {
        /// <summary>
        /// Events may come in on another thread, hence the lock around each use. The initialiser
        /// runs before the base constructor, which may already report existing event sources.
        /// </summary>
        private readonly Dictionary<string, (int Samples, long Bytes)> _byType = new();
        /// <summary>
        /// Switched by the measuring thread and read in the event callback, so it is volatile.
        /// Events that come in while it is false are dropped.
        /// </summary>
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // GC keyword (1) at verbose level carries the allocation samples.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The prefix test also accepts versioned event names such as GCAllocationTick_V4.
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            // Fields are looked up by name, not by a fixed position. A missing type is counted
            // under "?", and a missing amount adds a sample with 0 bytes.
            int at = e.PayloadNames!.IndexOf("TypeName");
            int size = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
            long bytes = size >= 0 ? Convert.ToInt64(e.Payload[size], System.Globalization.CultureInfo.InvariantCulture) : 0;
            lock (_byType)
            {
                // For a new type this leaves v at zero samples and zero bytes, so the sum below
                // needs no special case.
                _byType.TryGetValue(type, out var v);
                _byType[type] = (v.Samples + 1, v.Bytes + bytes);
            }
        }

        public void Print()
        {
            lock (_byType)
            {
                Console.WriteLine("    allocation samples by type:");
                // Ordered by bytes, not by samples. Each sample's whole amount is credited to the
                // one type it names, so the figures are estimates.
                foreach (var (type, v) in _byType.OrderByDescending(kv => kv.Value.Bytes).Take(25))
                    Console.WriteLine($"      {v.Samples,5} samples, {v.Bytes / 1024,8} KB  {type}");
            }
        }
    }

    private static Result Measure(int count, int frames, int warmup, AllocationSampler? sampler, bool fight = false, bool physicsHitBoxes = false)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 21 });
        // Separate from the host's seed. The walls are drawn first from this new generator, so
        // both passes get the same field.
        var rng = SeededRandom.Create(17);
        // The engine's own tables (the start-up's table steps), with the game's layers.
        LanguageManager.Instance.Init();
        StaticInfo.Instance.Init();
        ItemTable.Instance.Init();
        VehicleTable.Instance.Init();
        CharacterTable.Instance.Init();
        if (GameManager.Instance == null) GameManager.CreatePersistent();
        // The ids given below start at 1 and -1, which leaves 0 without a role.
        StaticInfo.PlayerId = 0;
        CharacterTemplates.Register(host.Engine);
        ItemTemplates.Register(host.Engine);
        CombatTemplates.Register(host.Engine);

        var walls = Walls(rng);
        var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f)) };
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f), GameLayers.Ground);
        foreach (var (centre, size) in walls)
        {
            // Every wall goes in twice with the same numbers, as an unwalkable navigation source
            // and as a collider.
            sources.Add(NavBuildSource.Box(centre, size, walkable: false));
            Box("Wall", centre, size, GameLayers.Obstacle);
        }
        var mesh = NavMeshBuilder.Build(sources, new NavBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.4f, MaxSlope = 45f, CellSize = 0.25f });
        NavMesh.Data = mesh;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 30f, -70f);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * MathX.Deg2Rad);
        camera.AddComponent<Camera>().FarClip = 300f;

        var matchObject = new SceneObject("Match");
        var match = matchObject.AddComponent<Kestrelmoor.Matches.Match>();
        match.m_eMatchState = EMatchState.Start;
        match.m_ePlayerTeam = ETeam.TeamA;
        var walkers = matchObject.AddComponent<Walkers>();
        walkers.Mesh = mesh;
        walkers.Rng = rng;
        // Both components are added, but exactly one is enabled, so only one of them sets the
        // roles' destinations.
        walkers.Enabled = !fight;
        var fighters = matchObject.AddComponent<Fighters>();
        fighters.Enabled = fight;
        // One frame runs with the field and match in place before the creation clock starts, which
        // keeps its cost out of the creation time.
        host.RunFrame();

        var creating = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            // Teams alternate, so the ids run -1, 1, -2, 2 and so on.
            bool teamA = i % 2 == 0;
            // Team A are the player's partners (negative ids), team B the rivals; no role is the local player.
            int id = teamA ? -(i / 2 + 1) : i / 2 + 1;
            // With eight kinds and alternating teams, team A draws on the even entries (Captain,
            // OrcWarrior, HeavyKnight, Assassin) and team B on the odd ones.
            var kind = Kinds[i % Kinds.Length];
            var at = RandomPoint(mesh, rng);
            var role = (Role)match.CreateCharacter(id, kind, teamA ? ETeam.TeamA : ETeam.TeamB, at,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau))!;
            role.m_vAIDestination = RandomPoint(mesh, rng);
            walkers.Roles.Add(role);
            if (physicsHitBoxes) PhysicsHitBox.AddTo(role);
            if (!fight) continue;
            // Halving the index gives each pair of opponents the same loadout: fighters 0 and 1
            // get the katana, 2 and 3 the bow. The cycle repeats after 12 fighters.
            var (weapon, ranged) = Loadouts[i / 2 % Loadouts.Length];
            // The order matters: old items go before the pack is reset, the new weapon needs its
            // stack, and the wanted slot is set from that stack before the switch.
            role.UnLoadAllItem();
            RoleBackPack.ResetBackPack(role.m_pBackPackDataList, 15);
            var stack = StackItem.AddToList(role.m_pBackPackDataList, weapon, 1, 0)!;
            role.MakeLiveItem(stack);
            if (weapon == EItemType.Bow) StackItem.AddToList(role.m_pBackPackDataList, EItemType.AmmoArrow, 30, 0);
            role.m_iDesireSlotIndex = stack.m_iIndex;
            role.SwitchItem();
            // Driven by the fighters' presses, not by a tree.
            role.m_bIsAi = true;
            // Add staggers the first presses by 0.02 s per fighter: the first may press after 0.52
            // s, the sixtieth after 1.7 s.
            fighters.Add(role, ranged);
        }
        // Runs before the creation clock is read, so its time is part of the creation figure.
        if (fight) match.WarmUpArrows(40);

        double createMs = creating.Elapsed.TotalMilliseconds;
        int pairsCreated = Kestrelmoor.Platform.Physics.World.CandidatePairCount;
        var warmTimes = new double[warmup];
        var warmWatch = new Stopwatch();
        for (int frame = 0; frame < warmup; frame++)
        {
            warmWatch.Restart();
            host.RunFrame();
            warmTimes[frame] = warmWatch.Elapsed.TotalMilliseconds;
        }
        double warmupMs = warmTimes.Sum();
        int pairsSteady = Kestrelmoor.Platform.Physics.World.CandidatePairCount;
        walkers.Arrivals = 0;
        var hitTally = new HitTally();
        // The first look only records each weapon's count, so blows from the warm-up aren't added.
        hitTally.Observe(walkers.Roles);
        // Presses and tested bodies are running totals, so their values here are subtracted after
        // the measured frames.
        int presses0 = fighters.Presses;
        long tested0 = HitQuery.m_lBodiesTested;
        var last = new Vector3[count];
        for (int i = 0; i < count; i++) last[i] = walkers.Roles[i].LocalPosCache;
        double travelled = 0;

        // The second collection frees what the finalizers released, so that garbage from setup and
        // warm-up isn't charged to the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Allocated before the baselines are read, which keeps the array out of the bytes per
        // frame.
        var times = new double[frames];
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long processBytes = GC.GetTotalAllocatedBytes(precise: true);
        var sw = new Stopwatch();
        if (sampler != null) sampler.On = true;
        // The stopwatch covers RunFrame alone, but the allocation and collection figures span the
        // whole loop, so added bookkeeping should not allocate.
        for (int frame = 0; frame < frames; frame++)
        {
            sw.Restart();
            host.RunFrame();
            times[frame] = sw.Elapsed.TotalMilliseconds;
            // The walked distance and the blows, outside the timed part.
            if (fight) hitTally.Observe(walkers.Roles);
            for (int i = 0; i < count; i++)
            {
                var p = walkers.Roles[i].LocalPosCache;
                // Adding the step of each frame gives the length of the path walked, not the
                // distance from start to end.
                travelled += Vector3.Distance(last[i], p);
                last[i] = p;
            }
        }
        if (sampler != null) sampler.On = false;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        processBytes = GC.GetTotalAllocatedBytes(precise: true) - processBytes;
        int gen0 = GC.CollectionCount(0) - g0, gen1 = GC.CollectionCount(1) - g1, gen2 = GC.CollectionCount(2) - g2;

        // Read before the profiled pass, whose blows, presses and tests would otherwise be
        // included.
        int hits = hitTally.Hits;
        int shots = fighters.Presses - presses0;
        long tested = HitQuery.m_lBodiesTested - tested0;
        int alive = 0;
        for (int i = 0; i < count; i++)
        {
            var role = walkers.Roles[i];
            if (!role.IsDie()) alive++;
        }
        // This is game time, not elapsed time: 60 walkers covering 6,000 m together in 50 game
        // seconds average 2 m/s.
        double seconds = frames * host.Options.FrameDelta;
        double meanSpeed = count > 0 ? travelled / count / seconds : 0;

        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double median = sorted[frames / 2];
        // Steady from the first warm-up frame after which no warm-up frame took more than twice the measured median.
        int steadyFrom = warmup;
        while (steadyFrom > 0 && warmTimes[steadyFrom - 1] <= 2 * median) steadyFrom--;
        double steadyMs = createMs;
        for (int i = 0; i < steadyFrom; i++) steadyMs += warmTimes[i];

        // A second pass over as many frames with the engine's profile on, for the shares by system.
        var shares = new List<(string, double, double)>();
        if (count > 0)
        {
            // Profiling starts after the timed frames so that its own cost stays out of them, and
            // it runs for at most 1,000 frames.
            var profile = new FrameProfile();
            host.Engine.Profile = profile;
            host.RunFrames(Math.Min(frames, 1000));
            host.Engine.Profile = null;
            double total = profile.FrameMilliseconds;
            double covered = 0;
            foreach (var (name, ms) in profile.Entries())
            {
                // Physics' parts are inside its fixed step: list them, but count the step once.
                if (!name.StartsWith("physics.", StringComparison.Ordinal)) covered += ms;
                // Entries below half a percent aren't listed but still count as covered. Of 8,000
                // ms over 1,000 frames, an entry of 400 ms shows as 5% and 0.4 ms, while one under
                // 40 ms is left out.
                if (ms / total >= 0.005) shares.Add((name, ms / total, ms / profile.Frames));
            }
            // The remainder is held at 0 in case the entries add up to more than the frame total.
            shares.Add(("(engine outside systems and behaviours)", Math.Max(0, total - covered) / total, Math.Max(0, total - covered) / profile.Frames));
        }
        // For 3,000 frames the 95th percentile is the sorted entry at index 2,850; Math.Min keeps
        // the index inside the array. The worst warm-up frame is 0 without a warm-up, because Max
        // throws on an empty array.
        return new Result(times.Average(), median, sorted[Math.Min(frames - 1, (int)(frames * 0.95))], sorted[^1],
            (double)bytes / frames, (double)processBytes / frames, gen0, gen1, gen2, walkers.Arrivals, meanSpeed, alive, host.ErrorCount,
            pairsCreated, pairsSteady, Kestrelmoor.Platform.Physics.World.PairSetRebuilds, createMs, warmupMs, warmup > 0 ? warmTimes.Max() : 0, steadyMs, shares,
            hits, shots, tested);
    }
}
