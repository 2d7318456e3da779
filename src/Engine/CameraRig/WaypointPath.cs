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

    protected override Vector3 WaypointPosition(int index) => _waypoints[index].Position;

    protected override void Controls(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        var a = _waypoints[segment]; var b = _waypoints[(segment + 1) % _waypoints.Length];
        p0 = a.Position; p1 = a.Position + a.Tangent; p2 = b.Position - b.Tangent; p3 = b.Position;
    }
}
