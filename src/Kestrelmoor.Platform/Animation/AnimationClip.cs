using System.Numerics;
using System.Text.Json;

namespace Kestrelmoor.Platform;

/// <summary>A numbered event a clip sends at a normalised time (0..1) of each pass.</summary>
public readonly struct AnimationEvent
{
    public AnimationEvent(float normalizedTime, int id)
    {
        NormalizedTime = normalizedTime;
        Id = id;
    }

    public float NormalizedTime { get; }
    public int Id { get; }
}

/// <summary>Something a state can play: a clip or a blend tree over clips.</summary>
public abstract class Motion
{
    protected Motion(string name) => Name = name;

    public string Name { get; }

    /// <summary>Length in seconds of one pass at speed 1 with the animator's current parameters.</summary>
    public abstract float GetLength(Animator animator, RuntimeAnimatorController controller);

    public abstract bool IsLooping { get; }

    /// <summary>Adds this motion's pose at <paramref name="normalizedTime"/> with <paramref name="weight"/>.</summary>
    internal abstract void Accumulate(Animator animator, RuntimeAnimatorController controller, float normalizedTime, float weight, PoseAccumulator acc, bool additive);

    /// <summary>The clip whose events this motion sends (the heaviest clip of a blend tree).</summary>
    internal abstract AnimationClip? EventClip(Animator animator, RuntimeAnimatorController controller);

    /// <summary>Every clip this motion may play, for override lists.</summary>
    public abstract IEnumerable<AnimationClip> Clips { get; }

    public override string ToString() => Name;
}

/// <summary>
/// Keyframed local rotations per bone (and an offset of the root bone) over one pass, with events.
/// Key and event times are normalised (0 = start, 1 = end). Rotations between keys follow smooth
/// Catmull-Rom curves; a looping clip wraps its curves so the last key flows into the first.
/// For playback the curves are sampled once per skeleton into a frame table (30 frames a second)
/// and frames are blended, so evaluation costs a lookup and a blend per bone.
/// </summary>
public sealed class AnimationClip : Motion
{
    public const float SampleRate = 30f;

    private readonly Dictionary<string, List<(float T, Quaternion Q)>> _rotationKeys = new(StringComparer.Ordinal);
    private readonly List<(float T, Vector3 P)> _rootKeys = new();
    private AnimationEvent[] _events = Array.Empty<AnimationEvent>();
    private readonly object _bakeLock = new();
    // The frame tables baked so far, as a snapshot that readers scan without taking the lock: the clip is
    // shared by characters of several skeletons, so a cache of only the last skeleton misses all the time.
    private (SkeletonDefinition Definition, BakedClip Baked)[] _bakedSnapshot = [];

    public AnimationClip(string name, float length, bool loop) : base(name)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a positive length.");
        Length = length;
        Loop = loop;
    }

    public float Length { get; }
    public bool Loop { get; }
    public override bool IsLooping => Loop;
    public IReadOnlyList<AnimationEvent> Events => _events;
    public IEnumerable<string> AnimatedBones => _rotationKeys.Keys;
    public bool HasRootMotion => _rootKeys.Count > 0;
    public override IEnumerable<AnimationClip> Clips { get { yield return this; } }

    public override float GetLength(Animator animator, RuntimeAnimatorController controller) => Length;

    /// <summary>Adds a rotation key for a bone at normalised time <paramref name="time"/>.</summary>
    public AnimationClip Key(string bone, float time, Quaternion rotation)
    {
        CheckTime(time);
        if (!_rotationKeys.TryGetValue(bone, out var list)) _rotationKeys[bone] = list = new();
        int at = list.FindIndex(k => k.T >= time);
        var q = Quaternion.Normalize(rotation);
        if (at >= 0 && MathF.Abs(list[at].T - time) < 1e-6f) list[at] = (time, q);
        else if (at < 0) list.Add((time, q));
        else list.Insert(at, (time, q));
        Invalidate();
        return this;
    }

    /// <summary>Adds a rotation key given as Euler angles in degrees.</summary>
    public AnimationClip Key(string bone, float time, float x, float y, float z) => Key(bone, time, MathX.Euler(x, y, z));

    /// <summary>Adds a key of the root bone's offset from its rest position (metres at the reference size).</summary>
    public AnimationClip RootKey(float time, Vector3 offset)
    {
        CheckTime(time);
        int at = _rootKeys.FindIndex(k => k.T >= time);
        if (at >= 0 && MathF.Abs(_rootKeys[at].T - time) < 1e-6f) _rootKeys[at] = (time, offset);
        else if (at < 0) _rootKeys.Add((time, offset));
        else _rootKeys.Insert(at, (time, offset));
        Invalidate();
        return this;
    }

    /// <summary>Adds an event with an int argument at normalised time <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, int id)
    {
        CheckTime(time);
        var list = _events.ToList();
        list.Add(new AnimationEvent(time, id));
        _events = list.OrderBy(e => e.NormalizedTime).ToArray();
        return this;
    }

    private void CheckTime(float time)
    {
        if (!(time >= 0f && time <= 1f)) throw new ArgumentOutOfRangeException(nameof(time), $"Clip '{Name}': normalised time {time} is outside 0..1.");
    }

    private void Invalidate()
    {
        lock (_bakeLock) Volatile.Write(ref _bakedSnapshot, []);
    }

    /// <summary>The clip's local rotation of a bone at a normalised time, from its curves (not the frame table).</summary>
    public Quaternion EvaluateRotation(string bone, float normalizedTime, Quaternion rest)
        => _rotationKeys.TryGetValue(bone, out var keys) ? EvalRotation(keys, normalizedTime) : rest;

    public Vector3 EvaluateRootOffset(float normalizedTime) => _rootKeys.Count == 0 ? Vector3.Zero : EvalVector(_rootKeys, normalizedTime);

    private Quaternion EvalRotation(List<(float T, Quaternion Q)> keys, float t)
    {
        int n = keys.Count;
        if (n == 1) return keys[0].Q;
        GetSpan(n, i => keys[i].T, t, out int i0, out int i1, out float t0, out float t1);
        var p1 = keys[i0].Q;
        var p2 = Align(keys[i1].Q, p1);
        var (pm, tm) = Neighbour(n, i0, -1, i => keys[i].T);
        var (pp, tp) = Neighbour(n, i1, +1, i => keys[i].T);
        var p0 = Align(keys[pm].Q, p1);
        var p3 = Align(keys[pp].Q, p2);
        float u = t1 - t0 < 1e-6f ? 0f : (t - t0) / (t1 - t0);
        var v = Hermite(ToV(p0), ToV(p1), ToV(p2), ToV(p3), tm + t0, t0, t1, tp + t1, u);
        var q = new Quaternion(v.X, v.Y, v.Z, v.W);
        return q.LengthSquared() < 1e-12f ? p1 : Quaternion.Normalize(q);
    }

    private Vector3 EvalVector(List<(float T, Vector3 P)> keys, float t)
    {
        int n = keys.Count;
        if (n == 1) return keys[0].P;
        GetSpan(n, i => keys[i].T, t, out int i0, out int i1, out float t0, out float t1);
        var (pm, tm) = Neighbour(n, i0, -1, i => keys[i].T);
        var (pp, tp) = Neighbour(n, i1, +1, i => keys[i].T);
        float u = t1 - t0 < 1e-6f ? 0f : (t - t0) / (t1 - t0);
        var v = Hermite(new Vector4(keys[pm].P, 0), new Vector4(keys[i0].P, 0), new Vector4(keys[i1].P, 0), new Vector4(keys[pp].P, 0), tm + t0, t0, t1, tp + t1, u);
        return new Vector3(v.X, v.Y, v.Z);
    }

    // Finds the keys around t; for a looping clip the span may wrap from the last key to the first (t1 > 1).
    private void GetSpan(int n, Func<int, float> time, float t, out int i0, out int i1, out float t0, out float t1)
    {
        if (Loop)
        {
            float first = time(0), last = time(n - 1);
            if (t < first) { i0 = n - 1; i1 = 0; t0 = last - 1f; t1 = first; return; }
            if (t >= last) { i0 = n - 1; i1 = 0; t0 = last; t1 = first + 1f; return; }
        }
        else
        {
            if (t <= time(0)) { i0 = i1 = 0; t0 = t1 = time(0); return; }
            if (t >= time(n - 1)) { i0 = i1 = n - 1; t0 = t1 = time(n - 1); return; }
        }
        int k = 0;
        while (k < n - 2 && time(k + 1) <= t) k++;
        i0 = k;
        i1 = k + 1;
        t0 = time(k);
        t1 = time(k + 1);
    }

    // Index of the key before/after i and its time offset relative to the unwrapped span (for slopes).
    private (int Index, float Offset) Neighbour(int n, int i, int dir, Func<int, float> time)
    {
        int j = i + dir;
        if (j >= 0 && j < n) return (j, time(j) - time(i));
        if (!Loop) return (i, 0f);
        j = (j + n) % n;
        float d = time(j) - time(i) + dir;
        return (j, d);
    }

    // Cubic Hermite between p1 (time t1) and p2 (time t2) with slopes taken from the neighbouring keys
    // p0 (time ta) and p3 (time tb); a missing neighbour (ta == t1 or tb == t2) gives a one-sided slope.
    private static Vector4 Hermite(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, float ta, float t1, float t2, float tb, float u)
    {
        float span = t2 - t1;
        if (span <= 1e-6f) return p1;
        var chord = (p2 - p1) / span;
        var m1 = t1 - ta > 1e-6f ? (p2 - p0) / (t2 - ta) : chord;
        var m2 = tb - t2 > 1e-6f ? (p3 - p1) / (tb - t1) : chord;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * p1 + (u3 - 2 * u2 + u) * span * m1 + (-2 * u3 + 3 * u2) * p2 + (u3 - u2) * span * m2;
    }

    private static Vector4 ToV(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion Align(Quaternion q, Quaternion reference) => Quaternion.Dot(q, reference) < 0f ? Negate(q) : q;

    internal static Quaternion Negate(Quaternion q) => new(-q.X, -q.Y, -q.Z, -q.W);

    // ---- frame tables ----

    internal BakedClip Baked(SkeletonDefinition def)
    {
        var snapshot = Volatile.Read(ref _bakedSnapshot);
        for (int i = 0; i < snapshot.Length; i++)
            if (ReferenceEquals(snapshot[i].Definition, def)) return snapshot[i].Baked;
        lock (_bakeLock)
        {
            var current = _bakedSnapshot;
            for (int i = 0; i < current.Length; i++)
                if (ReferenceEquals(current[i].Definition, def)) return current[i].Baked;
            var b = Bake(def);
            Volatile.Write(ref _bakedSnapshot, [.. current, (def, b)]);
            return b;
        }
    }

    private BakedClip Bake(SkeletonDefinition def)
    {
        var bones = new List<int>();
        var keys = new List<List<(float, Quaternion)>>();
        foreach (var (name, list) in _rotationKeys)
        {
            int i = def.IndexOf(name);
            if (i < 0)
            {
                Log.Warning($"Clip '{Name}' animates bone '{name}', which skeleton '{def.Name}' lacks; it is ignored.");
                continue;
            }
            bones.Add(i);
            keys.Add(list);
        }
        int frames = Math.Max(2, (int)MathF.Ceiling(Length * SampleRate) + 1);
        int n = bones.Count;
        var rot = new Quaternion[frames * n];
        var add = new Quaternion[frames * n];
        for (int f = 0; f < frames; f++)
        {
            float t = (float)f / (frames - 1);
            for (int k = 0; k < n; k++)
            {
                var q = EvalRotation(keys[k], t);
                if (f > 0 && Quaternion.Dot(q, rot[(f - 1) * n + k]) < 0f) q = Negate(q);
                rot[f * n + k] = q;
                var d = Quaternion.Normalize(Quaternion.Inverse(rot[k]) * q);
                if (d.W < 0f) d = Negate(d);
                add[f * n + k] = d;
            }
        }
        Vector3[]? root = null, rootAdd = null;
        if (_rootKeys.Count > 0)
        {
            root = new Vector3[frames];
            rootAdd = new Vector3[frames];
            for (int f = 0; f < frames; f++)
            {
                root[f] = EvalVector(_rootKeys, (float)f / (frames - 1)) * def.Scale;
                rootAdd[f] = root[f] - root[0];
            }
        }
        return new BakedClip(frames, bones.ToArray(), rot, add, root, rootAdd);
    }

    internal override void Accumulate(Animator animator, RuntimeAnimatorController controller, float normalizedTime, float weight, PoseAccumulator acc, bool additive)
    {
        if (weight <= 0f) return;
        var b = Baked(acc.Definition);
        float t = Loop ? normalizedTime - MathF.Floor(normalizedTime) : MathX.Clamp01(normalizedTime);
        float f = t * (b.Frames - 1);
        int i0 = (int)f;
        if (i0 >= b.Frames - 1) i0 = b.Frames - 2;
        float a = f - i0;
        int n = b.Bones.Length;
        var src = additive ? b.Additive : b.Rotations;
        int o0 = i0 * n, o1 = o0 + n;
        var sum = acc.Sum;
        var w = acc.Weight;
        var refs = acc.Reference;
        var boneIndex = b.Bones;
        for (int k = 0; k < n; k++)
        {
            var q0 = src[o0 + k];
            var q1 = src[o1 + k];
            var v = new Vector4(q0.X + (q1.X - q0.X) * a, q0.Y + (q1.Y - q0.Y) * a, q0.Z + (q1.Z - q0.Z) * a, q0.W + (q1.W - q0.W) * a);
            int bone = boneIndex[k];
            var r = additive ? Quaternion.Identity : refs[bone];
            if (v.X * r.X + v.Y * r.Y + v.Z * r.Z + v.W * r.W < 0f) v = -v;
            sum[bone] += v * weight;
            w[bone] += weight;
        }
        var roots = additive ? b.RootAdditive : b.Root;
        if (roots != null)
        {
            acc.RootSum += Vector3.Lerp(roots[i0], roots[i0 + 1], a) * weight;
            acc.RootWeight += weight;
        }
    }

    internal override AnimationClip? EventClip(Animator animator, RuntimeAnimatorController controller) => this;

    /// <summary>
    /// Sends <paramref name="target"/> every event in the time window (from, to] of normalised state
    /// time, once per pass: a looping clip's window may cover several passes, a non-looping clip's ends at 1.
    /// With <paramref name="includeStart"/> an event exactly at <paramref name="from"/> is sent too.
    /// </summary>
    internal void SendEvents(float from, float to, bool includeStart, Animator target)
    {
        var ev = _events;
        if (ev.Length == 0 || to < from) return;
        if (!Loop)
        {
            if (to > 1f) to = 1f;
            if (from > 1f || (from == 1f && !includeStart)) return;
            for (int i = 0; i < ev.Length; i++)
            {
                float e = ev[i].NormalizedTime;
                if ((e > from || (includeStart && e == from)) && e <= to) target.DeliverEvent(ev[i].Id);
            }
            return;
        }
        // Walk the passes the window touches; each pass sends each event at most once.
        int firstPass = (int)MathF.Floor(from);
        int lastPass = (int)MathF.Floor(to);
        if (lastPass - firstPass > 64) firstPass = lastPass - 64; // a pathological frame: keep it bounded
        for (int p = firstPass; p <= lastPass; p++)
        {
            for (int i = 0; i < ev.Length; i++)
            {
                float e = p + ev[i].NormalizedTime;
                if (ev[i].NormalizedTime >= 1f) continue; // an event at 1 is the next pass's event at 0
                if ((e > from || (includeStart && e == from)) && e <= to) target.DeliverEvent(ev[i].Id);
            }
        }
    }

    // ---- data ----

    /// <summary>
    /// Reads a clip from JSON: {"name", "length" (s), "loop", "bones": {"Bone": [[t, x, y, z], ...]},
    /// "root": [[t, x, y, z], ...], "events": [[t, id], ...]} with normalised times and Euler degrees.
    /// </summary>
    public static AnimationClip FromJson(string json, string source = "clip")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(source);
            if (!root.TryGetProperty("length", out var len) || len.ValueKind != JsonValueKind.Number) throw new FormatException("\"length\" (seconds) is missing");
            float length = len.GetSingle();
            if (!(length > 0f) || float.IsInfinity(length)) throw new FormatException("\"length\" must be a positive number");
            bool loop = root.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;
            var clip = new AnimationClip(name, length, loop);
            if (root.TryGetProperty("bones", out var bones))
            {
                if (bones.ValueKind != JsonValueKind.Object) throw new FormatException("\"bones\" is not an object");
                foreach (var bone in bones.EnumerateObject())
                    foreach (var k in Rows(bone.Value, 4, $"bone '{bone.Name}'"))
                        clip.Key(bone.Name, Time01(k[0], bone.Name), k[1], k[2], k[3]);
            }
            if (root.TryGetProperty("root", out var rootKeys))
                foreach (var k in Rows(rootKeys, 4, "root"))
                    clip.RootKey(Time01(k[0], "root"), new Vector3(k[1], k[2], k[3]));
            if (root.TryGetProperty("events", out var events))
                foreach (var k in Rows(events, 2, "events"))
                {
                    if (k[1] != MathF.Round(k[1])) throw new FormatException($"event id {k[1]} is not a whole number");
                    clip.Event(Time01(k[0], "events"), (int)k[1]);
                }
            return clip;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException($"Animation clip '{source}' is not valid: {ex.Message}", ex);
        }
    }

    private static float Time01(float t, string where)
        => t >= 0f && t <= 1f ? t : throw new FormatException($"time {t} of {where} is outside 0..1");

    private static IEnumerable<float[]> Rows(JsonElement e, int width, string where)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"{where} is not an array");
        foreach (var row in e.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != width)
                throw new FormatException($"each row of {where} needs {width} numbers");
            var v = new float[width];
            int i = 0;
            foreach (var x in row.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number) throw new FormatException($"{where} holds a value that is not a number");
                v[i] = x.GetSingle();
                if (!float.IsFinite(v[i])) throw new FormatException($"{where} holds a number out of range");
                i++;
            }
            yield return v;
        }
    }
}

/// <summary>A clip sampled for one skeleton: frames × animated bones.</summary>
internal sealed class BakedClip
{
    public BakedClip(int frames, int[] bones, Quaternion[] rotations, Quaternion[] additive, Vector3[]? root, Vector3[]? rootAdditive)
    {
        Frames = frames;
        Bones = bones;
        Rotations = rotations;
        Additive = additive;
        Root = root;
        RootAdditive = rootAdditive;
    }

    public int Frames { get; }
    public int[] Bones { get; }
    public Quaternion[] Rotations { get; }
    public Quaternion[] Additive { get; }
    public Vector3[]? Root { get; }
    public Vector3[]? RootAdditive { get; }
}

/// <summary>
/// Weighted sums of bone rotations and the root offset, into which motions add their poses; the
/// normalised sum is the blend. Weight per bone tells how much of the bone the motions covered.
/// </summary>
internal sealed class PoseAccumulator
{
    [ThreadStatic] private static Dictionary<SkeletonDefinition, PoseAccumulator>? s_shared;

    /// <summary>The scratch sums for a skeleton kind, shared on this thread (the main thread animates one animator at a time).</summary>
    public static PoseAccumulator Shared(SkeletonDefinition def)
    {
        s_shared ??= new Dictionary<SkeletonDefinition, PoseAccumulator>();
        if (!s_shared.TryGetValue(def, out var acc)) s_shared[def] = acc = new PoseAccumulator(def);
        return acc;
    }

    public PoseAccumulator(SkeletonDefinition def)
    {
        Definition = def;
        int n = def.BoneCount;
        Sum = new Vector4[n];
        Weight = new float[n];
        Reference = new Quaternion[n];
        for (int i = 0; i < n; i++) Reference[i] = def[i].LocalRotation;
    }

    public SkeletonDefinition Definition { get; }
    public Vector4[] Sum { get; }
    public float[] Weight { get; }
    public Quaternion[] Reference { get; }
    public Vector3 RootSum;
    public float RootWeight;

    public void Clear()
    {
        Array.Clear(Sum);
        Array.Clear(Weight);
        RootSum = Vector3.Zero;
        RootWeight = 0f;
    }
}
