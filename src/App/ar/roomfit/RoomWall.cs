using System.Numerics;

/// <summary>A marked wall as the room-fit check sees it: a point on it and its horizontal normal into the room (unit length).</summary>
public readonly struct RoomWall
{
    public readonly Vector3 Point;
    public readonly Vector3 Normal;

    public RoomWall(Vector3 point, Vector3 inward)
    {
        Point = point;
        Normal = inward;
    }

    /// <summary>
    /// The wall of a room plane with up vector <paramref name="up"/> (its normal, facing into the room);
    /// false when the plane is no wall (the floor-or-wall rule of placement).
    /// </summary>
    public static bool TryFromPlane(Vector3 point, Vector3 up, out RoomWall wall)
    {
        wall = default;
        if (!SurfaceRule.IsWall(up)) return false;
        var flat = new Vector3(up.X, 0f, up.Z);
        float len = flat.Length();
        if (len < 1e-6f) return false;
        wall = new RoomWall(point, flat / len);
        return true;
    }

    /// <summary>Horizontal distance of a point in front of the wall (negative behind it).</summary>
    public float SignedDistance(Vector3 p) => Vector3.Dot(Normal, p - Point);
}
