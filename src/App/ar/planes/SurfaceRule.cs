using System.Numerics;

/// <summary>
/// The floor-or-wall rule that placement, dragging and the cursor share: a surface whose up direction
/// makes a dot product below 0.5 with world up is steeper than 60 degrees and counts as a wall (exactly
/// 0.5 is still a floor). A surface that faces down (dot at or below -0.5, a ceiling) is not a wall:
/// looking out of it would point a model straight down.
/// </summary>
public static class SurfaceRule
{
    public const float WallDot = 0.5f;

    public static bool IsWall(Vector3 surfaceUp)
    {
        float d = Vector3.Dot(surfaceUp, Vector3.UnitY);
        return d < WallDot && d > -WallDot;
    }
}
