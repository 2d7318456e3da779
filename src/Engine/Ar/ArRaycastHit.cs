namespace Showroom.Engine.Ar;

/// <summary>One raycast result: the world pose of the hit (for planes: rotated like the plane, up = normal), its distance from the camera, what was hit.</summary>
public readonly struct ArRaycastHit
{
    public ArRaycastHit(Pose pose, float distance, TrackableId trackableId, TrackableType hitType, ArTrackable? trackable)
    {
        Pose = pose; Distance = distance; TrackableId = trackableId; HitType = hitType; Trackable = trackable;
    }

    public Pose Pose { get; }
    /// <summary>Metres along the ray from the camera.</summary>
    public float Distance { get; }
    /// <summary>Id of the plane or point cloud hit; InvalidId for an estimated plane not yet tracked.</summary>
    public TrackableId TrackableId { get; }
    /// <summary>The single type this hit satisfied.</summary>
    public TrackableType HitType { get; }
    public ArTrackable? Trackable { get; }
}
