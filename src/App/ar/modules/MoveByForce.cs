using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;

/// <summary>
/// Pulls the module's rigid body towards the target with a force that grows with the distance; each
/// <see cref="MoveTo"/> adds one such force, scaled by the physics step (not the frame time).
/// </summary>
public struct MoveByForce : IMoveTo
{
    /// <summary>Below this squared distance (0.1 units) the target counts as reached.</summary>
    public const float ReachedSquaredDistance = 0.01f;

    public Transform? camT;

    public MoveByForce(Rigidbody rb, float strength)
    {
        Rb = rb;
        Strength = strength;
        var cam = Camera.Main;
        camT = cam ? cam!.Transform : null;
        GetStartPos = Vector3.Zero;
    }

    public float Strength { get; set; }
    public readonly Rigidbody Rb { get; }
    public Vector3 GetStartPos { get; set; }

    public void StartMoveTo(Vector3 position) => GetStartPos = position;

    public readonly void MoveTo(Vector3 position)
    {
        if (!Rb || Reached(position)) return;
        var direction = position - Rb.Position;
        Rb.AddForce(direction * Time.FixedDeltaTime * Strength, ForceMode.Force);
        Reached(position);
    }

    /// <summary>Whether the body is within 0.1 units of the target; a reached body is stopped.</summary>
    private readonly bool Reached(Vector3 target)
    {
        if (Vector3.DistanceSquared(target, Rb.Position) >= ReachedSquaredDistance) return false;
        Rb.Velocity = Vector3.Zero;
        return true;
    }
}
