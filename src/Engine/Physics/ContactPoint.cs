using System.Numerics;

namespace Showroom.Engine.Physics;

/// <summary>One contact of a collision, in world space, seen from the receiving collider.</summary>
public struct ContactPoint
{
    /// <summary>The contact point (on the other collider's surface).</summary>
    public Vector3 Point;
    /// <summary>Contact normal pointing from the other collider towards the receiving one.</summary>
    public Vector3 Normal;
    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation;
    /// <summary>The receiving collider.</summary>
    public Collider ThisCollider;
    /// <summary>The collider it touches.</summary>
    public Collider OtherCollider;
}
