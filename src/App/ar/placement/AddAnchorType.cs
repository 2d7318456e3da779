namespace AR.DevelopmentKit.Core.AnchorCreation;

/// <summary>How a placed model is anchored in the room.</summary>
public enum AddAnchorType
{
    /// <summary>A plain object at the pose with a disabled (untracked) anchor.</summary>
    WorldPosition = 0,
    /// <summary>A new object at the pose with a tracked anchor.</summary>
    ArAnchor = 1,
    /// <summary>An anchor attached to the last hit plane, else as <see cref="ArAnchor"/>.</summary>
    Plane = 2,
}
