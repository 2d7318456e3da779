using System.Numerics;

/// <summary>The room-fit result of one module: its nearest marked wall and how far it is from it.</summary>
public struct ModuleFit
{
    public RoomFitState State;
    /// <summary>Signed distance from the footprint to the nearest wall (metres; negative: it crosses the wall by that much).</summary>
    public float Distance;
    /// <summary>Index of the nearest wall in the list checked (-1: none).</summary>
    public int Wall;
    /// <summary>The footprint corner nearest to that wall and its foot on the wall (world, at floor height).</summary>
    public Vector3 Corner;
    public Vector3 OnWall;

    public readonly bool Warning => State is RoomFitState.TooClose or RoomFitState.CrossesWall;
}
