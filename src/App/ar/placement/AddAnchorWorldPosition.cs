/*
 * Anchors at a fixed world pose: PlaceAnchor chooses the pose, and the static helper builds the
 * object around it.
 */
using Showroom.Engine;
using Showroom.Engine.Ar;

namespace AR.DevelopmentKit.Core.AnchorCreation;

/// <summary>A plain object at the pose whose anchor component is disabled at once (not tracked).</summary>
public readonly struct AddAnchorWorldPosition : IAddAnchor
{
    public AddAnchorType AnchorType => AddAnchorType.WorldPosition;

    public bool PlaceAnchor(Pose pose, out Showroom.Engine.Ar.ArAnchor? anchor, bool hasArAnchor, ArRaycastHit hit)
    {
        // A ray hit's pose, rotation included, overrides the caller's; without one, hit is
        // ignored.
        if (hasArAnchor) pose = hit.Pose;
        CreateAnchorAtWorldPos(pose, out anchor);
        return true;
    }

    public static void CreateAnchorAtWorldPos(Pose pose, out Showroom.Engine.Ar.ArAnchor? anchor)
    {
        var obj = new SceneObject("Anchor (world position)");
        anchor = obj.AddComponent<Showroom.Engine.Ar.ArAnchor>();
        // Even disabled, the component remains the handle through which
        // AddAnchorController.RemoveAnchor destroys this object.
        anchor.Enabled = false;
        obj.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }
}
