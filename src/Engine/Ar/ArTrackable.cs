namespace Showroom.Engine.Ar;

/// <summary>Something the AR system tracks in the room (plane, anchor, point cloud), on its own scene object.</summary>
public abstract class ArTrackable : Behaviour
{
    /// <summary>The trackable's id; stable for its whole life. <see cref="TrackableId.InvalidId"/> before it is tracked.</summary>
    public TrackableId TrackableId { get; internal set; }

    /// <summary>Tracking while the device tracks; Limited while tracking is lost; None once removed.</summary>
    public TrackingState TrackingState { get; internal set; }
}
