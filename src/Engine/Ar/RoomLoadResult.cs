namespace Showroom.Engine.Ar;

/// <summary>The result of reading a room file: the room (null when the file could not be used at all) and every problem found.</summary>
public sealed class RoomLoadResult
{
    public SimulatedRoom? Room { get; init; }
    public IReadOnlyList<LoadReport.Problem> Errors { get; init; } = Array.Empty<LoadReport.Problem>();
    public bool Ok => Room is not null && Errors.Count == 0;
}
