using Showroom.Engine;
using Showroom.Engine.Ar;

namespace AR.DevelopmentKit.Core.AnchorCreation;

/// <summary>
/// An anchor the anchor manager attaches to the plane last used for placement (so it follows that
/// plane as tracking refines it); without that plane, a free tracked anchor.
/// </summary>
public readonly struct AddAnchorToPlane : IAddAnchor
{
    public readonly ArPlaneManager? planeManager;
    public readonly ArAnchorManager? anchorManager;

    /// <summary>Captures the first active plane manager of the loaded scenes and the shared anchor manager.</summary>
    public AddAnchorToPlane()
    {
        planeManager = EngineObject.FindFirstObjectByType<ArPlaneManager>();
        anchorManager = ArApp.AnchorManager;
    }

    public AddAnchorType AnchorType => AddAnchorType.Plane;

    public bool PlaceAnchor(Pose pose, out Showroom.Engine.Ar.ArAnchor? anchor, bool hasArAnchor, ArRaycastHit hit)
    {
        // The plane always comes from the last placement ray, not from the hit's own id.
        var id = GetModuleDataArFramework.lastPlaneTrackableId;
        if (hasArAnchor)
        {
            pose = hit.Pose;
            if (TryAttach(id, pose, out anchor)) return true;
        }
        if (id.IsValid && TryAttach(id, pose, out anchor)) return true;
        return AddAnchorArAnchor.CreateAnchor(pose, out anchor);
    }

    private bool TryAttach(TrackableId id, Pose pose, out Showroom.Engine.Ar.ArAnchor? anchor)
    {
        anchor = null;
        if (!planeManager || !anchorManager) return false;
        var plane = planeManager!.GetPlane(id);
        if (!plane) return false;
        anchor = anchorManager!.AttachAnchor(plane, pose);
        return anchor;
    }
}
