using Showroom.Engine;
using Showroom.Engine.Ar;

/// <summary>One placeable machine module of the AR scene.</summary>
public interface IModule
{
    string DisplayName { get; set; }
    Transform ModuleTransform { get; set; }
    Transform? CloseButton { get; set; }
    Transform? DeleteButton { get; set; }
    /// <summary>The plane the module stands on (<see cref="TrackableId.InvalidId"/> while none).</summary>
    TrackableId PlaneTrackableId { get; set; }
    ArPlane? SetArPlane { get; set; }
    PlaneAlignment GetPlaneAlignment { get; }
}
