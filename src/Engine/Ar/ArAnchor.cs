namespace Showroom.Engine.Ar;

/// <summary>
/// A fixed point in the room. Adding this component to an object makes a tracked anchor at the
/// object's pose; disabling it stops the tracking (the object then stays where it is, untracked).
/// An anchor attached to a plane (<see cref="ArAnchorManager.AttachAnchor"/>) follows that plane as
/// its height is refined; the AR update writes the object's world pose.
/// </summary>
public sealed class ArAnchor : ArTrackable
{
    internal ArPlane? plane;
    internal Pose poseInPlane;

    /// <summary>The plane this anchor is attached to, or null.</summary>
    public ArPlane? AttachedPlane => plane ? plane : null;

    /// <summary>Id of the attached plane, or <see cref="TrackableId.InvalidId"/>.</summary>
    public TrackableId PlaneId => plane ? plane!.TrackableId : TrackableId.InvalidId;

    /// <summary>The anchor's world pose.</summary>
    public Pose Pose => new(Transform.Position, Transform.Rotation);

    protected internal override void OnEnable() => ArSystem.Current?.Register(this);
    protected internal override void OnDisable() => ArSystem.Current?.Unregister(this);
}
