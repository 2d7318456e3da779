namespace Showroom.Engine.Ar;

/// <summary>How a tracked plane lies in the world, from its normal.</summary>
public enum PlaneAlignment
{
    None,
    /// <summary>Normal points up (floor, table top).</summary>
    HorizontalUp,
    /// <summary>Normal points down (ceiling, underside).</summary>
    HorizontalDown,
    /// <summary>Normal is horizontal (wall).</summary>
    Vertical,
    NotAxisAligned,
}
