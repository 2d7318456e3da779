using Showroom.Engine;
using Showroom.Engine.Ar;

namespace AR.DevelopmentKit.Core.AnchorCreation;

/// <summary>A strategy that makes the anchor a placed model is parented under.</summary>
public interface IAddAnchor
{
    AddAnchorType AnchorType { get; }
    /// <summary>Makes an anchor at the pose (at the AR hit's pose when <paramref name="hasArAnchor"/>); every strategy succeeds.</summary>
    bool PlaceAnchor(Pose pose, out Showroom.Engine.Ar.ArAnchor? anchor, bool hasArAnchor, ArRaycastHit hit);
}
