namespace Showroom.Engine;

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbours (each key's out slope leaving, the next
/// key's in slope arriving). Before the first key and after the last the curve holds their values; a curve
/// without keys is 0. Keys are kept sorted by time. Files write {"Keys": [{"Time": 0, "Value": 0,
/// "InTangent": 0, "OutTangent": 2}, ...]}.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }
    public AnimationCurve(params Keyframe[] keys) { Keys = keys; }

    /// <summary>The keys in time order (setting sorts a copy; non-finite keys are dropped).</summary>
    [Serialized]
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            var list = new List<Keyframe>();
            if (value is not null)
                foreach (var k in value)
                    if (float.IsFinite(k.Time) && float.IsFinite(k.Value)) list.Add(k);
            list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            _keys = list.ToArray();
        }
    }

    public int Length => _keys.Length;

    /// <summary>The curve's value at <paramref name="time"/>. Allocation-free.</summary>
    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (!(time > k[0].Time)) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < time) i++;
        ref readonly var a = ref k[i - 1];
        ref readonly var b = ref k[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float t = (time - a.Time) / dt, t2 = t * t, t3 = t2 * t;
        float m0 = float.IsFinite(a.OutTangent) ? a.OutTangent * dt : 0f;
        float m1 = float.IsFinite(b.InTangent) ? b.InTangent * dt : 0f;
        return (2f * t3 - 3f * t2 + 1f) * a.Value + (t3 - 2f * t2 + t) * m0 + (-2f * t3 + 3f * t2) * b.Value + (t3 - t2) * m1;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));
}
