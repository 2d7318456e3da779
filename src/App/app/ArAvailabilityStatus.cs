using Showroom.Engine.Ar;

/// <summary>
/// Reads the AR situation the way a user needs it (checking, installing, ready, or why not) from the
/// session state, the availability check and the camera permission, and words it: what happened and
/// what the user can do. Allocation-free to read every frame.
/// </summary>
public static class ArAvailabilityStatus
{
    /// <summary>The situation now.</summary>
    public static ArUserStatus Current
    {
        get
        {
            if (CheckArAvailability.ArIsNotAvailable)
                return CheckArAvailability.NotAvailableReason == ArUnavailableReason.ServicesNotInstalled ? ArUserStatus.ServicesNotInstalled : ArUserStatus.DeviceNotCapable;
            switch (ArSession.State)
            {
                case ArSessionState.Unsupported: return ArUserStatus.DeviceNotCapable;
                case ArSessionState.Installing: return ArUserStatus.Installing;
                case ArSessionState.None:
                case ArSessionState.CheckingAvailability:
                case ArSessionState.NeedsInstall: return ArUserStatus.Checking;
            }
            return RequestCamera.Denied && !Permission.HasUserAuthorizedPermission(Permission.Camera) ? ArUserStatus.CameraDenied : ArUserStatus.Ready;
        }
    }

    /// <summary>Whether the AR view cannot go on in this situation (as opposed to waiting for a moment).</summary>
    public static bool IsFailure(ArUserStatus s) => s is ArUserStatus.DeviceNotCapable or ArUserStatus.ServicesNotInstalled or ArUserStatus.CameraDenied;

    /// <summary>The heading of the AR view's message.</summary>
    public static string Title(ArUserStatus s) => s switch
    {
        ArUserStatus.Checking => "Checking AR on this device",
        ArUserStatus.Installing => "Installing the AR services",
        ArUserStatus.DeviceNotCapable => "AR is not available on this device",
        ArUserStatus.ServicesNotInstalled => "AR is not available: the AR services are not installed",
        ArUserStatus.CameraDenied => "The AR view needs the camera",
        _ => "",
    };

    /// <summary>What happened and what the user can do.</summary>
    public static string Body(ArUserStatus s) => s switch
    {
        ArUserStatus.Checking => "One moment: the app is checking whether this device can show augmented reality.",
        ArUserStatus.Installing => "The AR view needs the AR services of this device. They are being installed; this takes a moment.",
        ArUserStatus.DeviceNotCapable => "This device cannot show augmented reality, so the machine cannot be placed in your room. The 3D viewer shows the whole machine instead.",
        ArUserStatus.ServicesNotInstalled => "The AR view needs the AR services of this device, and they were not installed. Restart the app and accept the installation, or explore the machine in the 3D viewer.",
        ArUserStatus.CameraDenied => "The AR view shows the machine in your room through the camera, but the camera permission was denied. Allow the camera for Showroom in the device settings (Apps > Showroom > Permissions), then choose Try again.",
        _ => "",
    };

    /// <summary>The short notice the 3D viewer shows once, saying why it offers no AR view.</summary>
    public static string WhyNoArButton(ArUserStatus s) => s == ArUserStatus.ServicesNotInstalled
        ? "The AR services are not installed, so there is no AR view. Restart to install them."
        : "AR is not available on this device, so there is no AR view.";
}
