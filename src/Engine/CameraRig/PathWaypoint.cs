using System.Numerics;

namespace Showroom.Engine.CameraRig;

/// <summary>A waypoint of a <see cref="WaypointPath"/>: a local position and the tangent the curve leaves it with.</summary>
public struct PathWaypoint
{
    public Vector3 Position;
    /// <summary>Local tangent; the curve's control points are Position + Tangent and the next Position - its Tangent.</summary>
    public Vector3 Tangent;

    public PathWaypoint(Vector3 position, Vector3 tangent) { Position = position; Tangent = tangent; }
}
