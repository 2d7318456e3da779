using System.Numerics;

namespace Showroom.Engine.CameraRig;

/// <summary>
/// The body of a virtual camera that rides on a path: the camera stands at <see cref="PathPosition"/> on
/// <see cref="Path"/>, moved by <see cref="PathOffset"/> in the path's frame there (x to the right of the
/// direction of travel, y up, z along it). Nothing moves it by itself: the values are what code and scene
/// data write.
/// </summary>
public sealed class DollyTrackBody : Behaviour
{
    [Serialized] public PathBase? Path { get; set; }
    /// <summary>Position on the path in path units (0 at the first waypoint). Kept as written; read through the path's range.</summary>
    [Serialized] public float PathPosition { get; set; }
    /// <summary>Offset from the path point: x sideways (right of the travel direction), y up, z along the path.</summary>
    [Serialized] public Vector3 PathOffset { get; set; }

    /// <summary>The world position the body puts its camera at (the object's own position without a path).</summary>
    public Vector3 ComputePosition()
    {
        var path = Path;
        if (path is null || path.IsDestroyed || path.WaypointCount == 0) return Transform.Position;
        float p = path.StandardizePosition(PathPosition);
        var point = path.EvaluatePosition(p);
        var offset = PathOffset;
        if (offset == Vector3.Zero) return point;
        return point + Vector3.Transform(offset, path.EvaluateOrientation(p));
    }

    /// <summary>The direction of travel at the body's position (world, unit length).</summary>
    public Vector3 ComputeTangent()
    {
        var path = Path;
        if (path is null || path.IsDestroyed || path.WaypointCount < 2) return Transform.Forward;
        return path.EvaluateTangent(path.StandardizePosition(PathPosition));
    }
}
