/*
 * Supplies small value types for layer sets, ray queries, boxes, poses and 2D rectangles. A Ray
 * normalises its direction on construction, so the distances that InfinitePlane.Raycast and
 * Bounds.IntersectRay return are lengths that Ray.GetPoint can turn back into positions. Bounds
 * stores centre and half size and derives Min and Max on each read, while Rect stores a corner and
 * full size. The plane's fields are writable, and a normal assigned directly skips the
 * constructor's normalising on which its distances depend.
 */
using System.Numerics;

namespace Showroom.Engine;

/// <summary>A 32-bit set of layers; bit n is layer n.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;
    public LayerMask(int value) { Value = value; }
    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
    /// <summary>
    /// Only the low five bits of the layer number count, so layer 33 sets the same bit as layer 1;
    /// Contains wraps the same way.
    /// </summary>
    public static LayerMask FromLayer(int layer) => new(1 << (layer & 31));
    public bool Contains(int layer) => (Value & (1 << (layer & 31))) != 0;
    /// <summary>
    /// In two's complement -1 has all 32 bits set.
    /// </summary>
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);
    public bool Equals(LayerMask o) => Value == o.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}

/// <summary>A half-line from an origin along a normalised direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // A zero direction stays zero instead of becoming NaN. Such a ray counts as parallel to a
        // plane, and hits a box only when its origin is inside.
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.Zero;
    }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray(origin {Origin}, dir {Direction})";
}

/// <summary>A mathematical plane: normal (normalised) and distance, points p with dot(n, p) + d = 0.</summary>
public struct InfinitePlane
{
    public Vector3 Normal;
    public float Distance;

    public InfinitePlane(Vector3 normal, Vector3 point)
    {
        Normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.Zero;
        // Uses the normalised normal, not the argument: normal (0, 2, 0) through (0, 3, 0) stores
        // (0, 1, 0) and distance -3.
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>
    /// Signed: positive on the side the normal points to, negative behind. With normal (0, 1, 0)
    /// and distance -3, a point at height 5 gives 2.
    /// </summary>
    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;
    public bool GetSide(Vector3 p) => GetDistanceToPoint(p) > 0f;
    public Vector3 ClosestPointOnPlane(Vector3 p) => p - Normal * GetDistanceToPoint(p);

    /// <summary>True only for a hit at a positive distance along the ray; a parallel ray gives false with enter 0.</summary>
    public bool Raycast(Ray ray, out float enter)
    {
        // Putting origin + t * direction into the plane equation gives t = ndot / vdot. For the
        // plane at height 3, a ray from height 5 pointing straight down has vdot -1 and ndot -2,
        // so it enters at 2.
        float vdot = Vector3.Dot(ray.Direction, Normal);
        float ndot = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(vdot) < 1e-12f) { enter = 0f; return false; }
        enter = ndot / vdot;
        // For a plane behind the origin the result is false, yet enter keeps the negative
        // distance.
        return enter > 0f;
    }
}

/// <summary>Axis-aligned bounds: centre and extents (half size). The default is all zero.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }

    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Extents must be set first, because the centre is computed from it.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max) { Extents = (max - min) * 0.5f; Center = min + Extents; }

    /// <summary>
    /// A default Bounds is a point at the origin, so growing it keeps the origin inside. To enclose
    /// points alone, start from a box centred on the first one.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.Min); Encapsulate(b.Max); }
    /// <summary>
    /// The amount is added to the full size, half on each side: 2 moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Overlap test; touching boxes intersect.</summary>
    public readonly bool Intersects(Bounds b) =>
        Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>
    /// Slab test: each axis gives the distance interval in which the ray lies between the two
    /// faces, and the ray hits if the three intervals overlap. From (-5, 0, 0) along +X, a box
    /// spanning -1 to 1 gives 4 to 6 on X, so the distance is 4.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? ray.Origin.X : i == 1 ? ray.Origin.Y : ray.Origin.Z;
            float d = i == 0 ? ray.Direction.X : i == 1 ? ray.Direction.Y : ray.Direction.Z;
            float mn = i == 0 ? Min.X : i == 1 ? Min.Y : Min.Z;
            float mx = i == 0 ? Max.X : i == 1 ? Max.Y : Max.Z;
            // A ray parallel to this slab never crosses its faces, so it either misses outright or
            // the axis sets no limit; this also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-12f) { if (o < mn || o > mx) return false; continue; }
            float t1 = (mn - o) / d, t2 = (mx - o) / d;
            // A negative direction reaches the maximum face first, so the pair is swapped to keep
            // t1 as the entry.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // The overlap lies wholly behind the origin.
        if (tmax < 0) return false;
        // A negative entry with a non-negative exit means the origin is already within the box,
        // reported as distance 0.
        distance = tmin < 0 ? 0 : tmin;
        return true;
    }

    /// <summary>Bounds of this box after a transform (all eight corners).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        // Absolute values give the farthest reach of the corners on each axis without visiting
        // them: extents (1, 1, 1) turned 45 degrees about Z become about (1.414, 1.414, 1).
        // Translation affects only the centre.
        var ex = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds { Center = c, Extents = ex };
    }

    public readonly bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}

/// <summary>A position with a rotation.</summary>
public struct Pose : IEquatable<Pose>
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Pose(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }
    public static readonly Pose Identity = new(Vector3.Zero, Quaternion.Identity);
    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public readonly Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>
    /// Compares components, so q and -q differ here although they describe the same orientation.
    /// </summary>
    public readonly bool Equals(Pose o) => Position == o.Position && Rotation == o.Rotation;
    public override readonly bool Equals(object? obj) => obj is Pose p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Position, Rotation);
}

/// <summary>An axis-aligned rectangle: x, y of its minimum corner, width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;
    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>
    /// The maximum edges are excluded, so a point on the border shared by two adjoining rectangles
    /// belongs to just one. A zero or negative size contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    /// <summary>
    /// The corners are not sorted; swapped ones give a negative width or height.
    /// </summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"Rect({X}, {Y}, {Width}, {Height})";
}
