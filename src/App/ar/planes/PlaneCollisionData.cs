using System.Numerics;
using Showroom.Engine.Physics;

/// <summary>The result of a plane query: the point found and, when it came from a plane collider, the physics hit.</summary>
public struct PlaneCollisionData
{
    public Vector3 hitPoint;
    /// <summary>True only when the point came from a physics hit on a plane collider.</summary>
    public bool hasHit;
    public RaycastHit hit;
}
