using Showroom.Engine;
using Showroom.Engine.Ar;

namespace AR.DevelopmentKit.Core.AnchorCreation;

/// <summary>A new object at the pose with a tracked anchor.</summary>
public readonly struct AddAnchorArAnchor : IAddAnchor
{
    public AddAnchorType AnchorType => AddAnchorType.ArAnchor;

    public bool PlaceAnchor(Pose pose, out Showroom.Engine.Ar.ArAnchor? anchor, bool hasArAnchor, ArRaycastHit hit)
    {
        if (hasArAnchor) pose = hit.Pose;
        return CreateAnchor(pose, out anchor);
    }

    /// <summary>An empty object at the pose carrying an anchor component, which is the result.</summary>
    public static bool CreateAnchor(Pose pose, out Showroom.Engine.Ar.ArAnchor? anchor)
    {
        var obj = new SceneObject("Anchor");
        obj.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        anchor = obj.AddComponent<Showroom.Engine.Ar.ArAnchor>();
        return true;
    }
}
