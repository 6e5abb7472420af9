/*
 * Reduces a headless match to short SHA-256 prefixes that can be compared line by line between
 * runs. Run configures the level, steps one frame, hashes a grid of navigation mesh samples, then
 * alternates between advancing the host and hashing the fighters' state. The mesh digest is
 * printed before play goes on, so a difference there can be told apart from one that only arises
 * during the match. Digest text is formatted with the invariant culture, which keeps regional
 * settings out of the hashes.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Bench.Loop;

/// <summary>
/// Plays a level headless from its load with a seed and prints, once a second of game time, a digest of every
/// fighter's position and health: two runs with the same arguments, in two processes, print the same lines
/// when the simulation replays exactly. Arguments: [level filter, default arena] [seed, default 7] [seconds, default 60] [full: print every fighter].
/// </summary>
public sealed class ReplayDigestBenchmark : IBenchmark
{
    public string Name => "replay-digest";
    public string Description => "a seeded headless match, one digest of every fighter's position and health per second, to compare two runs (args: level seed seconds [full])";

    public void Run(string[] args)
    {
        // Level, seed and seconds go by position, while "full" and "frames" are found anywhere. A
        // number that doesn't parse falls back to its default, so "Arena 7 full" still plays 60
        // seconds.
        string filter = args.Length > 0 ? args[0] : "Arena";
        int seed = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int s) ? s : 7;
        int seconds = args.Length > 2 && int.TryParse(args[2], CultureInfo.InvariantCulture, out int n) ? n : 60;
        bool full = args.Contains("full");
        // "frames": a digest after every frame instead of every second.
        int stride = args.Contains("frames") ? 1 : 60;
        // The first level in list order that contains the filter wins, and First throws if none
        // does.
        string level = GameScenes.Levels.First(l => l.Contains(filter, StringComparison.OrdinalIgnoreCase));
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        host.ExpectErrors();
        if (!GameSetup.Configure(host.Engine, level, out var problem)) throw new InvalidOperationException(problem);
        // This frame comes before the counted ones, so the line for second 1 describes the state
        // after 61 frames.
        host.RunFrame();
        if (Kestrelmoor.Platform.Navigation.NavMesh.Data is { } mesh)
        {
            var sb = new StringBuilder();
            var b = mesh.Bounds;
            for (int i = 0; i < 40; i++)
                for (int j = 0; j < 40; j++)
                {
                    // Dividing by 39 puts the first and last of the 40 samples exactly on the
                    // bounds. Each search starts at the top of the mesh, and a point without a hit
                    // adds nothing to the text.
                    var at = new System.Numerics.Vector3(b.Min.X + (b.Max.X - b.Min.X) * i / 39f, b.Max.Y, b.Min.Z + (b.Max.Z - b.Min.Z) * j / 39f);
                    if (mesh.SamplePosition(at, out var hit, 50f, Kestrelmoor.Platform.Navigation.NavAreas.AllAreas)) sb.Append(FormattableString.Invariant($"{hit.Position.X:R},{hit.Position.Y:R},{hit.Position.Z:R};"));
                }
            Console.WriteLine(FormattableString.Invariant($"  navigation mesh: {mesh.PolygonCount} polygons, {mesh.CellCount} cells, samples {Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16]}"));
        }
        // The game time is the same for both strides: 60 seconds give 60 steps of 60 frames, or
        // 3,600 steps of one frame.
        for (int second = 1; second <= seconds * 60 / stride; second++)
        {
            host.RunFrames(stride);
            var lines = new List<string>();
            if (Kestrelmoor.Matches.Match.Instance is { } match)
            {
                foreach (var (team, list) in match.m_pAllCharacterDict)
                {
                    foreach (var c in list)
                    {
                        var p = c.LocalPosCache;
                        string more = "";
                        // These details become part of the hashed line, so compare a "full" run
                        // only with another "full" run.
                        if (full && c.m_pNavMeshAgent is { } agent)
                            more = FormattableString.Invariant($" dest {c.m_vAIDestination} nav {c.m_vNavDestination} focus {c.m_vAIFocusPos} agent {agent.Destination} path {agent.HasPath} steer {agent.SteeringTarget} desired {agent.DesiredVelocity} vel {agent.Velocity}");
                        // A health of -1 marks a fighter without current data. The R format keeps
                        // every digit needed to tell two floats apart.
                        lines.Add(FormattableString.Invariant($"{team} {c.m_iId} {c.m_eCharacterType} {p.X:R} {p.Y:R} {p.Z:R} {c.m_pCurrentData?.m_fHealth ?? -1f:R}{more}"));
                    }
                }
            }
            // Sorting makes the digest independent of the order in which the teams and fighters
            // are enumerated. The bodies below are hashed in the order the physics world lists
            // them.
            lines.Sort(StringComparer.Ordinal);
            if (full)
            {
                var bodies = new StringBuilder();
                foreach (var body in Kestrelmoor.Platform.Physics.World.Bodies)
                    bodies.Append(FormattableString.Invariant($"{body.Position.X:R},{body.Position.Y:R},{body.Position.Z:R},{body.Velocity.X:R},{body.Velocity.Y:R},{body.Velocity.Z:R};"));
                // Single bodies are printed for the first 12 steps only, but their digest is
                // printed for every step.
                if (second <= 12)
                    foreach (var body in Kestrelmoor.Platform.Physics.World.Bodies)
                        Console.WriteLine(FormattableString.Invariant($"    body {body.Kind} {(body.Owner as Component)?.SceneObject.Name} {body.Position:R} v {body.Velocity:R} sleeping {body.IsSleeping}"));
                Console.WriteLine(FormattableString.Invariant($"  bodies {Kestrelmoor.Platform.Physics.World.Bodies.Count}: {Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(bodies.ToString())))[..16]}"));
            }
            string text = string.Join("\n", lines);
            string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
            Console.WriteLine(FormattableString.Invariant($"  {level} {(stride == 1 ? "frame" : "second")} {second}: {lines.Count} fighters, digest {hash}"));
            if (full) foreach (var l in lines) Console.WriteLine("    " + l);
        }
    }
}
