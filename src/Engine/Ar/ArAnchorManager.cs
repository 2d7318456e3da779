using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>Creates and removes anchors; its <see cref="Trackables"/> are every tracked anchor.</summary>
public sealed class ArAnchorManager : Behaviour
{
    /// <summary>Template for the objects of attached anchors (a bare object when empty).</summary>
    [Serialized] public SceneObject? AnchorPrefab { get; set; }

    public ArTrackableCollection<ArAnchor> Trackables => ArSystem.Current is { } s ? new(s.anchors) : default;

    /// <summary>Raised in the AR update when anchors were added, moved or removed.</summary>
    public event Action<ArAnchorsChangedEventArgs>? AnchorsChanged;

    /// <summary>
    /// Makes a new anchor object at the world pose, attached to the plane so that it follows it.
    /// Null (with a warning) when the plane is missing or no longer tracked. The anchor's object is a root
    /// object owned by the caller; parent content under it to keep it in place.
    /// </summary>
    public ArAnchor? AttachAnchor(ArPlane? plane, Pose pose)
    {
        if (!plane || plane!.removed)
        {
            Log.Warning("AR: AttachAnchor needs a tracked plane; no anchor was made");
            return null;
        }
        SceneObject obj;
        if (AnchorPrefab) { obj = Instantiate(AnchorPrefab!, pose.Position, pose.Rotation); obj.SetActive(true); }
        else { obj = new SceneObject("Anchor"); obj.Transform.SetPositionAndRotation(pose.Position, pose.Rotation); }
        obj.Name = "Anchor " + plane.TrackableId;
        var anchor = obj.GetComponent<ArAnchor>() ?? obj.AddComponent<ArAnchor>();
        var frame = plane.FramePose;
        var inv = Quaternion.Inverse(frame.Rotation);
        anchor.plane = plane;
        anchor.poseInPlane = new Pose(Vector3.Transform(pose.Position - frame.Position, inv), Quaternion.Normalize(inv * pose.Rotation));
        return anchor;
    }

    /// <summary>Stops tracking the anchor and destroys its object (with what is parented under it). False for a missing anchor.</summary>
    public bool RemoveAnchor(ArAnchor? anchor)
    {
        if (!anchor) return false;
        ArSystem.Current?.Unregister(anchor!);
        Destroy(anchor!.SceneObject);
        return true;
    }

    protected internal override void OnEnable() => ArSystem.Current?.Register(this);
    protected internal override void OnDisable() => ArSystem.Current?.Unregister(this);

    internal void RaiseChanged(ArAnchorsChangedEventArgs args)
    {
        try { AnchorsChanged?.Invoke(args); }
        catch (Exception e) { Log.Error($"AR: AnchorsChanged handler threw {e.GetType().Name}: {e.Message}"); }
    }
}
