/// <summary>What the user must know about AR right now (see <see cref="ArAvailabilityStatus"/>).</summary>
public enum ArUserStatus
{
    /// <summary>The device is being asked whether it can run AR.</summary>
    Checking,
    /// <summary>The AR services are being installed.</summary>
    Installing,
    /// <summary>AR can run (the session may still be starting).</summary>
    Ready,
    /// <summary>The device cannot run AR.</summary>
    DeviceNotCapable,
    /// <summary>The AR services were not installed.</summary>
    ServicesNotInstalled,
    /// <summary>AR could run, but the camera permission was denied.</summary>
    CameraDenied,
}
