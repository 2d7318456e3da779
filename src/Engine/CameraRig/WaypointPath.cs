using System.Numerics;

namespace Showroom.Engine.CameraRig;

/// <summary>
/// A path of waypoints with hand-set tangents: between two waypoints the curve is a cubic Bezier with the
/// control points (P0 + T0) and (P1 - T1). Zero tangents give straight segments.
/// </summary>
public sealed class WaypointPath : PathBase
{
    private PathWaypoint[] _waypoints = Array.Empty<PathWaypoint>();

    /// <summary>The waypoints, local to the path object. Writable at any time; the curve follows at once.</summary>
    [Serialized]
    public PathWaypoint[] Waypoints { get => _waypoints; set => _waypoints = value ?? Array.Empty<PathWaypoint>(); }

    public override int WaypointCount => _waypoints.Length;

    public override Vector3 EvaluateLocalPosition(float position)
    {
        int n = _waypoints.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return _waypoints[0].Position;
        Locate(position, out int i, out float t);
        var a = _waypoints[i]; var b = _waypoints[(i + 1) % n];
        return Bezier(a.Position, a.Position + a.Tangent, b.Position - b.Tangent, b.Position, t);
    }

    public override Vector3 EvaluateLocalTangent(float position)
    {
        int n = _waypoints.Length;
        if (n < 2) return Vector3.Zero;
        Locate(position, out int i, out float t);
        var a = _waypoints[i]; var b = _waypoints[(i + 1) % n];
        return BezierTangent(a.Position, a.Position + a.Tangent, b.Position - b.Tangent, b.Position, t);
    }

    internal static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    internal static Vector3 BezierTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }
}
