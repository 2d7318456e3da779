using System.Numerics;

namespace Showroom.Engine.Physics;

/// <summary>
/// The result of a ray or box cast, in world space (metres). The default value (a miss) is all zero:
/// no collider, zero point, normal and distance.
/// </summary>
public struct RaycastHit
{
    /// <summary>Where the ray (or the swept box) touched the collider.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing out of the hit collider towards the caster.</summary>
    public Vector3 Normal;
    /// <summary>Distance travelled from the origin along the direction.</summary>
    public float Distance;
    public Collider? Collider;

    public readonly Transform? Transform => Collider is null ? null : Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider is null ? null : Collider.AttachedRigidbody;
    public readonly SceneObject? SceneObject => Collider is null ? null : Collider.SceneObject;
}
