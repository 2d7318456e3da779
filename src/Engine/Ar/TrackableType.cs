namespace Showroom.Engine.Ar;

/// <summary>What a raycast may hit. Flags; plane within polygon | plane within bounds is 3.</summary>
[Flags]
public enum TrackableType
{
    None = 0,
    /// <summary>A tracked plane, inside its boundary polygon.</summary>
    PlaneWithinPolygon = 1,
    /// <summary>A tracked plane, inside the rectangle of its extents.</summary>
    PlaneWithinBounds = 2,
    /// <summary>A tracked plane's infinite plane.</summary>
    PlaneWithinInfinity = 4,
    /// <summary>A surface the device has glimpsed but not yet turned into a plane.</summary>
    PlaneEstimated = 8,
    Planes = PlaneWithinPolygon | PlaneWithinBounds | PlaneWithinInfinity | PlaneEstimated,
    /// <summary>A point of the point cloud.</summary>
    FeaturePoint = 16,
    All = Planes | FeaturePoint,
}
