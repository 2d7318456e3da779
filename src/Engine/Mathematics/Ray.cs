/*
 * Fixes the direction to unit length at construction, so GetPoint's distance is a true length from
 * the origin.
 */
using System.Numerics;

namespace Showroom.Engine;

/// <summary>A half-line from an origin along a normalised direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // Normalising a zero vector would give NaN; kept zero, GetPoint returns Origin for finite
        // distances.
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.Zero;
    }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray(origin {Origin}, dir {Direction})";
}
