/// <summary>Where a module stands against the marked walls.</summary>
public enum RoomFitState
{
    /// <summary>No wall is marked.</summary>
    NoWall,
    /// <summary>Farther from every marked wall than its service clearance.</summary>
    Clear,
    /// <summary>Within its service clearance of a wall (at it included).</summary>
    TooClose,
    /// <summary>A corner of its footprint is behind a marked wall.</summary>
    CrossesWall,
}
