namespace Showroom.Engine.CameraRig;

/// <summary>
/// The glide of a value after a flick: while the user moves it, the speed of the last moments is tracked;
/// once let go, the value goes on at that speed and slows down exponentially until it rests.
/// </summary>
public struct Inertia
{
    /// <summary>Below this speed (units per second) the glide ends.</summary>
    public const float RestSpeed = 1e-3f;
    /// <summary>Seconds over which the tracked speed follows the hand (smooths out uneven frames).</summary>
    public const float TrackingTime = 0.05f;

    /// <summary>Units per second.</summary>
    public float Velocity;

    /// <summary>Records a move the user made this frame (<paramref name="displacement"/> in <paramref name="deltaTime"/> seconds).</summary>
    public void Track(float displacement, float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        float k = 1f - MathF.Exp(-deltaTime / TrackingTime);
        Velocity += (displacement / deltaTime - Velocity) * k;
        if (!float.IsFinite(Velocity)) Velocity = 0f;
    }

    /// <summary>
    /// The displacement of this frame's glide, then slows down: after the user lets go the total glide is
    /// about speed x <paramref name="decelerationTime"/>. No glide when the time is 0 or less.
    /// </summary>
    public float Coast(float deltaTime, float decelerationTime)
    {
        if (Velocity == 0f || !(deltaTime > 0f)) return 0f;
        if (!(decelerationTime > 0f)) { Velocity = 0f; return 0f; }
        // Exact integral of v e^(-t/T) over the frame, so the glide length does not depend on the frame rate.
        float decay = MathF.Exp(-deltaTime / decelerationTime);
        float d = Velocity * decelerationTime * (1f - decay);
        Velocity *= decay;
        if (MathF.Abs(Velocity) < RestSpeed) Velocity = 0f;
        return d;
    }

    public void Stop() => Velocity = 0f;

    public readonly bool IsMoving => Velocity != 0f;
}
