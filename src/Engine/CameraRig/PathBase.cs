using System.Numerics;

namespace Showroom.Engine.CameraRig;

/// <summary>
/// A path for dolly cameras: a curve through waypoints given in the path object's local space. Positions
/// on it are in path units: 0 at the first waypoint, 1 at the second, n - 1 at the last (n on a looped
/// path, which comes back to the first).
/// </summary>
public abstract class PathBase : Behaviour
{
    /// <summary>The path closes from the last waypoint back to the first.</summary>
    [Serialized] public bool Looped { get; set; }

    /// <summary>Number of waypoints.</summary>
    public abstract int WaypointCount { get; }

    /// <summary>Largest path position: n - 1, or n on a looped path (0 without waypoints).</summary>
    public float MaxPosition
    {
        get
        {
            int n = WaypointCount;
            if (n <= 1) return 0f;
            return Looped ? n : n - 1;
        }
    }

    /// <summary>A path position brought onto the path: wrapped on a looped path, clamped otherwise.</summary>
    public float StandardizePosition(float position)
    {
        float max = MaxPosition;
        if (!float.IsFinite(position) || max <= 0f) return 0f;
        if (Looped) return position - MathF.Floor(position / max) * max;
        return Math.Clamp(position, 0f, max);
    }

    /// <summary>Point at a path position, in the path object's local space.</summary>
    public Vector3 EvaluateLocalPosition(float position)
    {
        int n = WaypointCount;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return WaypointPosition(0);
        Locate(position, out int i, out float t);
        Controls(i, out var p0, out var p1, out var p2, out var p3);
        return Bezier(p0, p1, p2, p3, t);
    }

    /// <summary>Direction of travel at a path position, local space (not normalised; zero where the path stands still).</summary>
    public Vector3 EvaluateLocalTangent(float position)
    {
        if (WaypointCount < 2) return Vector3.Zero;
        Locate(position, out int i, out float t);
        Controls(i, out var p0, out var p1, out var p2, out var p3);
        return BezierTangent(p0, p1, p2, p3, t);
    }

    /// <summary>Local position of waypoint <paramref name="index"/>.</summary>
    protected abstract Vector3 WaypointPosition(int index);

    /// <summary>The cubic Bezier control points of segment <paramref name="segment"/> (from its waypoint to the next).</summary>
    protected abstract void Controls(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);

    private static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    private static Vector3 BezierTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    /// <summary>World point at a path position.</summary>
    public Vector3 EvaluatePosition(float position) => Transform.TransformPoint(EvaluateLocalPosition(position));

    /// <summary>World direction of travel at a path position (unit length; the path's forward where it is degenerate).</summary>
    public Vector3 EvaluateTangent(float position)
    {
        var t = Transform.TransformDirection(EvaluateLocalTangent(position));
        float len = t.Length();
        if (len > 1e-6f) return t / len;
        // A standing point (equal neighbours): look a little ahead and back along the path.
        var a = EvaluatePosition(StandardizePosition(position - 0.01f));
        var b = EvaluatePosition(StandardizePosition(position + 0.01f));
        var d = b - a;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Transform.Forward;
    }

    /// <summary>Orientation at a path position: forward along the path, up as near world up as it can be.</summary>
    public Quaternion EvaluateOrientation(float position) => QuaternionUtil.LookRotation(EvaluateTangent(position), Vector3.UnitY);

    /// <summary>The path position nearest to a world point (sampled, then refined), for framing and snapping.</summary>
    public float FindClosestPosition(Vector3 world, int samplesPerSegment = 24)
    {
        float max = MaxPosition;
        if (max <= 0f) return 0f;
        int steps = Math.Max(1, (int)MathF.Ceiling(max * Math.Max(2, samplesPerSegment)));
        float best = 0f, bestD = float.MaxValue;
        for (int i = 0; i <= steps; i++)
        {
            float p = max * i / steps;
            float d = Vector3.DistanceSquared(EvaluatePosition(p), world);
            if (d < bestD) { bestD = d; best = p; }
        }
        // One round of refinement around the best sample.
        float step = max / steps;
        for (int k = 0; k < 12; k++)
        {
            step *= 0.5f;
            float a = StandardizePosition(best - step), b = StandardizePosition(best + step);
            float da = Vector3.DistanceSquared(EvaluatePosition(a), world), db = Vector3.DistanceSquared(EvaluatePosition(b), world);
            if (da < bestD) { bestD = da; best = a; }
            if (db < bestD) { bestD = db; best = b; }
        }
        return best;
    }

    /// <summary>Segment index and the fraction inside it for a position (after <see cref="StandardizePosition"/>).</summary>
    protected void Locate(float position, out int segment, out float t)
    {
        int n = WaypointCount;
        float p = StandardizePosition(position);
        int segments = Looped ? n : n - 1;
        segment = Math.Clamp((int)MathF.Floor(p), 0, Math.Max(0, segments - 1));
        t = p - segment;
    }
}
