using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>
/// One flat rectangle of the simulated room, in world space (metres). Its rotation maps local +Y to
/// the surface normal (the side that faces into the room), local +X to the width axis and local +Z
/// to the depth axis; <see cref="Size"/> is (width, depth). The renderer draws it as a quad with
/// <see cref="Material"/>; the tracking simulation samples it for planes and feature points.
/// </summary>
public sealed class RoomSurface
{
    public RoomSurface(string name, RoomSurfaceKind kind, Vector3 center, Quaternion rotation, Vector2 size, RoomMaterial material, bool detectable)
    {
        Name = name;
        Kind = kind;
        Center = center;
        Rotation = Quaternion.Normalize(rotation);
        Size = size;
        Material = material;
        Detectable = detectable;
        Normal = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));
        AxisU = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));
        AxisV = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));
    }

    public string Name { get; }
    public RoomSurfaceKind Kind { get; }
    public Vector3 Center { get; }
    public Quaternion Rotation { get; }
    /// <summary>Width (along <see cref="AxisU"/>) and depth (along <see cref="AxisV"/>).</summary>
    public Vector2 Size { get; }
    public RoomMaterial Material { get; }
    /// <summary>Whether tracking may turn this surface into a plane (furniture sides are too small).</summary>
    public bool Detectable { get; }
    public Vector3 Normal { get; }
    public Vector3 AxisU { get; }
    public Vector3 AxisV { get; }

    /// <summary>Index in <see cref="SimulatedRoom.Surfaces"/>.</summary>
    public int Index { get; internal set; }

    public float Area => Size.X * Size.Y;

    /// <summary>World point of surface coordinates (u, v) measured from the centre.</summary>
    public Vector3 PointAt(float u, float v) => Center + AxisU * u + AxisV * v;

    /// <summary>Surface coordinates (u, v) of a world point (projected onto the surface).</summary>
    public Vector2 ToSurface(Vector3 p)
    {
        var d = p - Center;
        return new Vector2(Vector3.Dot(d, AxisU), Vector3.Dot(d, AxisV));
    }

    /// <summary>The model matrix of the unit quad (x, z in -0.5..0.5, normal +Y) drawn for this surface.</summary>
    public Matrix4x4 QuadMatrix => Matrix4x4.CreateScale(Size.X, 1f, Size.Y) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Center);

    /// <summary>
    /// Ray against the rectangle, from either side when <paramref name="twoSided"/>; the distance must lie in
    /// (minDistance, maxDistance).
    /// </summary>
    public bool Raycast(in Ray ray, float minDistance, float maxDistance, bool twoSided, out float distance)
    {
        distance = 0f;
        float den = Vector3.Dot(ray.Direction, Normal);
        if (twoSided ? MathF.Abs(den) < 1e-7f : den > -1e-7f) return false;
        float t = Vector3.Dot(Center - ray.Origin, Normal) / den;
        if (t <= minDistance || t >= maxDistance) return false;
        var p = ray.Origin + ray.Direction * t - Center;
        if (MathF.Abs(Vector3.Dot(p, AxisU)) > Size.X * 0.5f || MathF.Abs(Vector3.Dot(p, AxisV)) > Size.Y * 0.5f) return false;
        distance = t;
        return true;
    }

    public override string ToString() => $"{Name} ({Kind})";
}
