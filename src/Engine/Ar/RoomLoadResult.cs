namespace Showroom.Engine.Ar;

/// <summary>The result of reading a room file: the room (null when the file could not be used at all) and every problem found.</summary>
public sealed class RoomLoadResult
{
    public SimulatedRoom? Room { get; init; }
    public IReadOnlyList<ArFileError> Errors { get; init; } = Array.Empty<ArFileError>();
    public bool Ok => Room is not null && Errors.Count == 0;
}
