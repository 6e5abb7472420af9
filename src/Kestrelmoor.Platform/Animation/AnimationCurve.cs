namespace Kestrelmoor.Platform;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with incoming and outgoing slopes.</summary>
public struct CurveKey
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>
/// A float over time as cubic Hermite segments between keys. Before the first key and after the
/// last the end values hold. Keys added without slopes get smooth (Catmull-Rom style) slopes.
/// </summary>
public sealed class AnimationCurve
{
    private CurveKey[] _keys;

    public AnimationCurve(params CurveKey[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<CurveKey> Keys => _keys;
    public int Length => _keys.Length;

    /// <summary>Time of the last key, 0 for an empty curve.</summary>
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float s = MathF.Abs(t1 - t0) < 1e-9f ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new CurveKey(t0, v0, s, s), new CurveKey(t1, v1, s, s));
    }

    /// <summary>Smooth ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>A curve through the given (time, value) points with smooth slopes.</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        var keys = points.OrderBy(p => p.Time).Select(p => new CurveKey(p.Time, p.Value)).ToArray();
        for (int i = 0; i < keys.Length; i++)
        {
            float s = 0f;
            if (i > 0 && i < keys.Length - 1)
            {
                float dt = keys[i + 1].Time - keys[i - 1].Time;
                s = dt > 1e-9f ? (keys[i + 1].Value - keys[i - 1].Value) / dt : 0f;
            }
            keys[i].InTangent = s;
            keys[i].OutTangent = s;
        }
        return new AnimationCurve(keys);
    }

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float span = b.Time - a.Time;
        if (span < 1e-9f) return b.Value;
        float t = (time - a.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
