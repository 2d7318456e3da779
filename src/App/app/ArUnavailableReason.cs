/// <summary>Why the AR mode is not offered in this run.</summary>
public enum ArUnavailableReason
{
    /// <summary>AR is available (or not known yet).</summary>
    None,
    /// <summary>The device cannot run AR.</summary>
    DeviceNotCapable,
    /// <summary>The device could, but the AR services were not installed (the install was refused or failed).</summary>
    ServicesNotInstalled,
}
