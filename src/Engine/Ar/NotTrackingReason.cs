namespace Showroom.Engine.Ar;

/// <summary>Why the session is not tracking (None while it tracks).</summary>
public enum NotTrackingReason
{
    None,
    Initializing,
    Relocalizing,
    ExcessiveMotion,
    InsufficientLight,
    InsufficientFeatures,
    Unsupported,
}
