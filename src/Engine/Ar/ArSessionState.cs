namespace Showroom.Engine.Ar;

/// <summary>The AR session's state; the names are shown as text by the app.</summary>
public enum ArSessionState
{
    /// <summary>Nothing is known yet (no availability check has run).</summary>
    None,
    /// <summary>The device cannot run AR.</summary>
    Unsupported,
    /// <summary>The availability check is running.</summary>
    CheckingAvailability,
    /// <summary>AR is supported but its services are not installed; <see cref="ArSession.Install"/> asks for them.</summary>
    NeedsInstall,
    /// <summary>The services are being installed.</summary>
    Installing,
    /// <summary>AR is available; no session is running (no enabled <see cref="ArSession"/>).</summary>
    Ready,
    /// <summary>A session runs but does not track (starting up or tracking lost; see <see cref="ArSession.NotTrackingReason"/>).</summary>
    SessionInitializing,
    /// <summary>A session runs and tracks the device.</summary>
    SessionTracking,
}
