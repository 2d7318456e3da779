namespace Showroom.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the next step (mass counts).</summary>
    Force,
    /// <summary>Metres per second squared, acting over the next step (mass ignored).</summary>
    Acceleration,
    /// <summary>Newton seconds, applied at once at the next step (mass counts).</summary>
    Impulse,
    /// <summary>Metres per second, added at once at the next step (mass ignored).</summary>
    VelocityChange,
}
