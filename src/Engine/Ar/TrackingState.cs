namespace Showroom.Engine.Ar;

/// <summary>How well a trackable is tracked right now.</summary>
public enum TrackingState
{
    /// <summary>Not tracked (removed, or its anchor component is disabled).</summary>
    None,
    /// <summary>Known, but the device has lost tracking; its pose is the last good one.</summary>
    Limited,
    Tracking,
}
