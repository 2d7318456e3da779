/*
 * Pairs a position with a rotation and derives the local axes by rotating the unit vectors on each
 * read, with +Z as forward.
 */
using System.Numerics;

namespace Showroom.Engine;

/// <summary>A position with a rotation.</summary>
public struct Pose : IEquatable<Pose>
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Pose(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }
    /// <summary>
    /// Differs from default(Pose), whose quaternion is all zeros.
    /// </summary>
    public static readonly Pose Identity = new(Vector3.Zero, Quaternion.Identity);
    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public readonly Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>
    /// Exact component comparison, so q and -q are unequal.
    /// </summary>
    public readonly bool Equals(Pose o) => Position == o.Position && Rotation == o.Rotation;
    public override readonly bool Equals(object? obj) => obj is Pose p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Position, Rotation);
}
