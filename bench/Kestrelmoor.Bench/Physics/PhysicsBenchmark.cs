/*
 * Measures what a physics world costs per frame under a steady crowd load, and prints the averages
 * with garbage collection figures. Run builds the whole level from one seeded generator, then
 * repeats the same frame: steer the characters, step the world, cast rays, run overlaps. The first
 * 60 frames are simulated but kept out of the times and GC figures. The order of random draws
 * fixes both the layout and the walk, so an added or moved draw changes the load and makes results
 * incomparable with earlier ones.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Bench.Physics;

/// <summary>A level with 600 character capsules and 200 loose bodies; per frame one physics step plus 1,000 rays and 100 sphere overlaps.</summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    public string Description => "600 capsules + 200 loose bodies, 1000 rays + 100 overlaps per frame: physics ms/frame (one core)";

    public void Run(string[] args)
    {
        // A missing or non-numeric first argument gives 600 measured frames; the warm-up frames
        // come on top of this number.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        using var world = new PhysicsWorld();
        const int ground = 6, obstacle = 7, body = 8, prop = 12;
        var rng = SeededRandom.Create(7);

        // The box is 1 high and centred at -0.5, so its top lies at y = 0; the obstacles, 3 high
        // and centred at 1.5, stand on that plane.
        var level = world.CreateBody(BodyKind.Static, new Vector3(0, -0.5f, 0));
        level.AddCollider(new BoxGeometry(new Vector3(200, 1, 200)), layer: ground);
        for (int i = 0; i < 80; i++)
        {
            var b = world.CreateBody(BodyKind.Static, new Vector3(rng.Next(-90, 90), 1.5f, rng.Next(-90, 90)), Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 3f, 0, 0));
            b.AddCollider(new BoxGeometry(new Vector3(2 + rng.Next(6), 3, 1 + rng.Next(3))), layer: obstacle);
        }

        var characters = new List<PhysicsBody>();
        for (int i = 0; i < 600; i++)
        {
            var c = world.CreateBody(BodyKind.Dynamic, new Vector3(rng.Next(-95, 95), 0.02f, rng.Next(-95, 95)));
            // The 0.9 offset is half the capsule's height of 1.8, which puts the body's position
            // at the feet.
            c.AddCollider(new CapsuleGeometry(0.35f, 1.8f), new Vector3(0, 0.9f, 0), null, body);
            c.Mass = 65f;
            // Characters are driven by velocity alone; with free rotation the capsules would tip
            // over on contact.
            c.Constraints = BodyConstraints.FreezeRotation;
            characters.Add(c);
        }
        for (int i = 0; i < 200; i++)
        {
            var p = world.CreateBody(BodyKind.Dynamic, new Vector3(rng.Next(-95, 95), 1f + rng.Next(4), rng.Next(-95, 95)));
            if (i % 2 == 0)
                p.AddCollider(new BoxGeometry(new Vector3(0.6f)), layer: prop);
            else
                p.AddCollider(new SphereGeometry(0.35f), layer: prop);
        }

        var hits = new PhysicsCollider[10];
        // Bit n selects layer n: 64 + 128 + 256 + 4096 = 4544 for layers 6, 7, 8 and 12. A layer
        // added to the level needs its bit here to be seen by the queries.
        int rayMask = (1 << ground) | (1 << obstacle) | (1 << body) | (1 << prop);
        var headings = characters.Select(_ => (float)(rng.NextDouble() * MathF.Tau)).ToArray();
        double stepMs = 0, queryMs = 0, rayMs = 0;
        long rayHits = 0;
        var sw = new Stopwatch();
        int warm = 60;
        int gc0 = 0, gc1 = 0, gc2 = 0;
        long allocated = 0;
        for (int frame = 0; frame < frames + warm; frame++)
        {
            // Baselines are taken at the first measured frame, so level building and warm-up do
            // not show in the GC figures.
            if (frame == warm)
            {
                gc0 = GC.CollectionCount(0);
                gc1 = GC.CollectionCount(1);
                gc2 = GC.CollectionCount(2);
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            // Characters walk by velocity, turning now and then.
            for (int i = 0; i < characters.Count; i++)
            {
                // One chance in 120 per frame means a new heading about every two simulated
                // seconds.
                if (rng.Next(120) == 0)
                    headings[i] = (float)(rng.NextDouble() * MathF.Tau);
                var v = characters[i].Velocity;
                // Keeps the vertical speed, so that steering does not cancel falling; sine and
                // cosine give a horizontal speed of 2.5 for any heading.
                characters[i].Velocity = new Vector3(MathF.Sin(headings[i]) * 2.5f, v.Y, MathF.Cos(headings[i]) * 2.5f);
            }
            sw.Restart();
            world.Step(1f / 60f);
            double s = sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            for (int r = 0; r < 1000; r++)
            {
                // With 600 characters, rays 600 to 999 start again from characters 0 to 399, at
                // other angles. A ray from 1.5 above the floor drops 0.05 per unit and so meets y
                // = 0 after about 30 units, within the 60 limit.
                var from = characters[r % characters.Count].Position + new Vector3(0, 1.5f, 0);
                float a = r * 0.37f + frame * 0.01f;
                var dir = new Vector3(MathF.Sin(a), -0.05f, MathF.Cos(a));
                if (world.Raycast(from, dir, out _, 60f, rayMask, TriggerRule.Ignore))
                    rayHits++;
            }
            // The watch keeps running through the overlaps, so the later reading covers both kinds
            // of query and the overlap time is the difference.
            double rq = sw.Elapsed.TotalMilliseconds;
            for (int o = 0; o < 100; o++)
                world.OverlapSphere(characters[(o * 7) % characters.Count].Position, 3f, hits, rayMask);
            double q = sw.Elapsed.TotalMilliseconds;
            if (frame >= warm)
            {
                stepMs += s;
                queryMs += q;
                rayMs += rq;
            }
        }
        // Read before the report is formatted, so that its strings are not counted. The counter
        // covers this thread only, while the collection counts are for the whole process.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double per1000 = 1000.0 / frames;
        // Ray hits are counted in warm-up frames too, hence the divisor of frames + warm; the
        // times are divided by the measured frames alone.
        Console.WriteLine($"frames {frames}: step {stepMs / frames:F2} ms, queries {queryMs / frames:F2} ms (rays {rayMs / frames:F2}, overlaps {(queryMs - rayMs) / frames:F2}), physics total {(stepMs + queryMs) / frames:F2} ms/frame (target < 4); ray hit rate {rayHits / (double)((frames + warm) * 1000):P0}");
        Console.WriteLine($"GC per 1000 frames: gen0 {(GC.CollectionCount(0) - gc0) * per1000:F1}, gen1 {(GC.CollectionCount(1) - gc1) * per1000:F1}, gen2 {(GC.CollectionCount(2) - gc2) * per1000:F1}; allocated on the stepping thread {allocated / (double)frames:F0} bytes/frame");
    }
}
