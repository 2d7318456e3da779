/*
 * Carries a module's values into the ArModuleData constructor, which copies each one, so changing
 * this struct afterwards does not alter data already built.
 */
using Showroom.Engine;
using Showroom.Engine.Ar;

/// <summary>The values a module's data is built from.</summary>
public struct ArModuleInitData
{
    /// <summary>
    /// Null in a default struct; ArModuleData turns null into "".
    /// </summary>
    public string DisplayName;
    public Transform? CloseButton;
    public Transform? DeleteButton;
    public readonly Transform? AnimationButton;
    public Transform ModuleTransform;
    /// <summary>
    /// InvalidId when ArModule builds its own data; assigning a plane to SetArPlane later replaces
    /// it.
    /// </summary>
    public TrackableId PlaneTrackableId;

    public ArModuleInitData(string displayName, Transform? closeButton, Transform? deleteButton, Transform? animationButton, Transform moduleTransform, TrackableId planeTrackableId)
    {
        DisplayName = displayName;
        CloseButton = closeButton;
        DeleteButton = deleteButton;
        AnimationButton = animationButton;
        ModuleTransform = moduleTransform;
        PlaneTrackableId = planeTrackableId;
    }
}
