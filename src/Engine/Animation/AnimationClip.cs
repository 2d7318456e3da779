using System.Numerics;

namespace Showroom.Engine.Animation;

/// <summary>
/// Keyframed motion of an articulated figure: per bone (a path below the animated object, "Body/Hips/ThighL")
/// a curve of local positions and one of local rotations. Keys are joined by smooth (Catmull-Rom) or
/// straight interpolation; a looping clip wraps its ends so the cycle has no seam. Clips are shared
/// assets (<c>assets/animations/*.clip.json</c>) and hold no run-time state.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>Seconds of one cycle.</summary>
    public float Length { get; }
    /// <summary>Whether the clip repeats; otherwise it holds its last pose.</summary>
    public bool Loop { get; }
    /// <summary>Smooth interpolation between keys (the default); false joins keys with straight segments.</summary>
    public bool Smooth { get; }
    /// <summary>The animated bones, each with its curves.</summary>
    public IReadOnlyList<AnimationCurveSet> Curves => _curves;

    private readonly AnimationCurveSet[] _curves;

    public AnimationClip(string name, float length, bool loop, IEnumerable<AnimationCurveSet> curves, bool smooth = true)
    {
        Name = name;
        Length = length > 1e-4f && float.IsFinite(length) ? length : 1f;
        Loop = loop;
        Smooth = smooth;
        _curves = curves.ToArray();
    }

    /// <summary>Seconds into the clip for a normalised state time (cycles played): wrapped when looping, clamped otherwise.</summary>
    public float TimeAt(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime)) return 0f;
        if (Loop) return (normalizedTime - MathF.Floor(normalizedTime)) * Length;
        return MathUtil.Clamp01(normalizedTime) * Length;
    }

    /// <summary>The local position of curve set <paramref name="curve"/> at <paramref name="seconds"/>; false when it has no position keys.</summary>
    public bool SamplePosition(int curve, float seconds, out Vector3 value)
    {
        var c = _curves[curve];
        if (c.positionTimes.Length == 0) { value = default; return false; }
        Segment(c.positionTimes, seconds, out int i0, out int i1, out float u);
        var v = c.positionValues;
        if (!Smooth || v.Length < 3) { value = Vector3.Lerp(v[i0], v[i1], u); return true; }
        Neighbours(c.positionTimes, i0, i1, out int im, out int i2);
        value = CatmullRom(v[im], v[i0], v[i1], v[i2], u);
        return true;
    }

    /// <summary>The local rotation of curve set <paramref name="curve"/> at <paramref name="seconds"/>; false when it has no rotation keys.</summary>
    public bool SampleRotation(int curve, float seconds, out Quaternion value)
    {
        var c = _curves[curve];
        if (c.rotationTimes.Length == 0) { value = Quaternion.Identity; return false; }
        Segment(c.rotationTimes, seconds, out int i0, out int i1, out float u);
        var q = c.rotationValues; // neighbouring keys are sign-aligned at load, so a component-wise blend takes the short way
        if (!Smooth || q.Length < 3) { value = Quaternion.Normalize(Quaternion.Lerp(q[i0], q[i1], u)); return true; }
        Neighbours(c.rotationTimes, i0, i1, out int im, out int i2);
        var a = ToV(q[im]); var b = ToV(q[i0]); var c1 = ToV(q[i1]); var d = ToV(q[i2]);
        if (Vector4.Dot(a, b) < 0) a = -a;
        if (Vector4.Dot(d, c1) < 0) d = -d;
        var r = CatmullRom(a, b, c1, d, u);
        float len = r.Length();
        value = len > 1e-6f ? new Quaternion(r.X / len, r.Y / len, r.Z / len, r.W / len) : q[i0];
        return true;
    }

    private void Segment(float[] times, float t, out int i0, out int i1, out float u)
    {
        int n = times.Length;
        if (n == 1 || t <= times[0])
        {
            // before the first key a loop blends in from the last key across the seam
            if (Loop && n > 1 && t < times[0] && times[n - 1] < Length)
            {
                float span = times[0] + (Length - times[n - 1]);
                i0 = n - 1; i1 = 0; u = span > 1e-6f ? (t + Length - times[n - 1]) / span : 0f;
                return;
            }
            i0 = i1 = 0; u = 0f; return;
        }
        if (t >= times[n - 1])
        {
            if (Loop && times[n - 1] < Length)
            {
                float span = times[0] + (Length - times[n - 1]);
                i0 = n - 1; i1 = 0; u = span > 1e-6f ? (t - times[n - 1]) / span : 0f;
                return;
            }
            i0 = i1 = n - 1; u = 0f; return;
        }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        i0 = lo; i1 = hi;
        float dt = times[hi] - times[lo];
        u = dt > 1e-6f ? (t - times[lo]) / dt : 0f;
    }

    private void Neighbours(float[] times, int i0, int i1, out int im, out int i2)
    {
        int n = times.Length;
        if (Loop)
        {
            // a loop written with its first key repeated at the end: the repeat is the same key, skip it
            bool repeated = n > 2 && times[0] <= 1e-4f && times[n - 1] >= Length - 1e-4f;
            im = i0 - 1 >= 0 ? i0 - 1 : repeated ? n - 2 : n - 1;
            i2 = i1 + 1 < n ? i1 + 1 : repeated ? 1 : 0;
        }
        else
        {
            im = Math.Max(i0 - 1, 0);
            i2 = Math.Min(i1 + 1, n - 1);
        }
    }

    private static Vector4 ToV(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector4 CatmullRom(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
