using System.Numerics;
using Showroom.Engine;

/// <summary>The physics-step turn the drums share.</summary>
internal static class TubeTurning
{
    /// <summary>Adds degreesPerSecond x step to one Euler axis (0 x, 1 y, 2 z) and sets the local Euler angles.</summary>
    internal static void Turn(Transform t, ref Vector3 euler, int axis, float degreesPerSecond)
    {
        float step = degreesPerSecond * Time.FixedDeltaTime;
        switch (axis)
        {
            case 0: euler.X += step; break;
            case 1: euler.Y += step; break;
            case 2: euler.Z += step; break;
            default: return;
        }
        // Keep the angle small so float precision does not wear off over hours of running.
        euler.X %= 360f; euler.Y %= 360f; euler.Z %= 360f;
        t.LocalEulerAngles = euler;
    }
}
