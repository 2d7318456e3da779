using System.Numerics;

namespace Showroom.Engine.CameraRig;

/// <summary>
/// A path that runs smoothly through its waypoints by itself (a Catmull-Rom curve: each waypoint's tangent
/// points from its previous to its next neighbour). The curve is worked out from the waypoints at every
/// evaluation, so waypoints moved by other components take effect in the same frame.
/// </summary>
public sealed class SmoothPath : PathBase
{
    private Vector3[] _waypoints = Array.Empty<Vector3>();

    /// <summary>Waypoint positions, local to the path object. Elements may be written every frame.</summary>
    [Serialized]
    public Vector3[] Waypoints { get => _waypoints; set => _waypoints = value ?? Array.Empty<Vector3>(); }

    public override int WaypointCount => _waypoints.Length;

    protected override Vector3 WaypointPosition(int index) => _waypoints[index];

    /// <summary>Catmull-Rom tangents as Bezier control points; open ends mirror their neighbour.</summary>
    protected override void Controls(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int n = _waypoints.Length, i = segment;
        var a = _waypoints[i];
        var b = _waypoints[(i + 1) % n];
        Vector3 before = Looped ? _waypoints[(i - 1 + n) % n] : i > 0 ? _waypoints[i - 1] : 2f * a - b;
        Vector3 after = Looped ? _waypoints[(i + 2) % n] : i + 2 < n ? _waypoints[i + 2] : 2f * b - a;
        p0 = a;
        p1 = a + (b - before) / 6f;
        p2 = b - (after - a) / 6f;
        p3 = b;
    }
}
