using System.Numerics;

namespace Showroom.Engine;

/// <summary>A mathematical plane: normal (normalised) and distance, points p with dot(n, p) + d = 0.</summary>
public struct InfinitePlane
{
    public Vector3 Normal;
    public float Distance;

    public InfinitePlane(Vector3 normal, Vector3 point)
    {
        Normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.Zero;
        Distance = -Vector3.Dot(Normal, point);
    }

    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;
    public bool GetSide(Vector3 p) => GetDistanceToPoint(p) > 0f;
    public Vector3 ClosestPointOnPlane(Vector3 p) => p - Normal * GetDistanceToPoint(p);

    /// <summary>True only for a hit at a positive distance along the ray; a parallel ray gives false with enter 0.</summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.Direction, Normal);
        float ndot = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(vdot) < 1e-12f) { enter = 0f; return false; }
        enter = ndot / vdot;
        return enter > 0f;
    }
}
