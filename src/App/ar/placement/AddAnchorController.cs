using Showroom.Engine;
using Showroom.Engine.Ar;

namespace AR.DevelopmentKit.Core.AnchorCreation;

/// <summary>Holds the anchor strategy chosen by an <see cref="AddAnchorType"/> value and removes anchors again.</summary>
public readonly struct AddAnchorController : IAddAnchor
{
    public readonly IAddAnchor addAnchor;

    /// <summary>0 world position, 2 plane, anything else (1 included) a tracked anchor.</summary>
    public AddAnchorController(int anchorType)
    {
        addAnchor = anchorType switch
        {
            0 => new AddAnchorWorldPosition(),
            2 => new AddAnchorToPlane(),
            _ => new AddAnchorArAnchor(),
        };
    }

    public AddAnchorType AnchorType => addAnchor?.AnchorType ?? AddAnchorType.ArAnchor;

    public bool PlaceAnchor(Pose pose, out Showroom.Engine.Ar.ArAnchor? anchor, bool hasArAnchor, ArRaycastHit hit)
    {
        if (addAnchor is null) return AddAnchorArAnchor.CreateAnchor(pose, out anchor);
        return addAnchor.PlaceAnchor(pose, out anchor, hasArAnchor, hit);
    }

    /// <summary>Destroys the anchor's object with everything under it; false (with an error) for a missing anchor or one without an object.</summary>
    public static bool RemoveAnchor(Showroom.Engine.Ar.ArAnchor? anchor)
    {
        if (!anchor)
        {
            Log.Error("Anchors: an empty anchor object could not be destroyed");
            return false;
        }
        if (!anchor!.SceneObject)
        {
            Log.Error("Anchors: the anchor has no attached scene object");
            return false;
        }
        EngineObject.Destroy(anchor.SceneObject);
        return true;
    }
}
