namespace Showroom.Engine.Ar;

/// <summary>
/// Passed to <see cref="ArPlaneManager.PlanesChanged"/>. The lists are reused by the manager: read them
/// inside the handler, do not keep them.
/// </summary>
public readonly struct ArPlanesChangedEventArgs
{
    public ArPlanesChangedEventArgs(List<ArPlane> added, List<ArPlane> updated, List<ArPlane> removed)
    {
        Added = added; Updated = updated; Removed = removed;
    }

    /// <summary>Planes detected since the last event (their objects were just made from the plane template).</summary>
    public List<ArPlane> Added { get; }
    /// <summary>Planes whose boundary or pose changed.</summary>
    public List<ArPlane> Updated { get; }
    /// <summary>Planes no longer tracked. Their objects are left to the app, which may destroy them.</summary>
    public List<ArPlane> Removed { get; }
}
