using System.Numerics;

/// <summary>
/// The room-fit rule: a module's distance to a wall is the shortest horizontal distance from a corner of
/// its footprint to the wall's plane (walls are taken as whole planes: a room's wall runs on past the part
/// the device has seen). The nearest wall counts. A module warns when that distance is at or below its
/// service clearance, and crosses the wall when a corner lies behind it.
/// </summary>
public static class RoomFitCheck
{
    /// <summary>Distances this close to the clearance count as at it (a tenth of a millimetre).</summary>
    public const float Tolerance = 1e-4f;

    /// <summary>Checks one module (its footprint placed by <paramref name="moduleToWorld"/>) against the walls.</summary>
    public static ModuleFit Evaluate(in Matrix4x4 moduleToWorld, in ModuleFootprint footprint, ReadOnlySpan<RoomWall> walls)
    {
        var fit = new ModuleFit { State = RoomFitState.NoWall, Distance = float.PositiveInfinity, Wall = -1 };
        if (walls.Length == 0) return fit;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(footprint.Corner(i), moduleToWorld);
        for (int w = 0; w < walls.Length; w++)
        {
            for (int i = 0; i < 4; i++)
            {
                float d = walls[w].SignedDistance(corners[i]);
                if (d >= fit.Distance) continue;
                fit.Distance = d;
                fit.Wall = w;
                fit.Corner = corners[i];
                fit.OnWall = corners[i] - walls[w].Normal * d;
            }
        }
        fit.State = fit.Distance < 0f ? RoomFitState.CrossesWall
            : fit.Distance <= footprint.Clearance + Tolerance ? RoomFitState.TooClose
            : RoomFitState.Clear;
        return fit;
    }
}
