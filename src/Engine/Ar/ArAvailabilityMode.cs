namespace Showroom.Engine.Ar;

/// <summary>What the simulated device answers to the availability check.</summary>
public enum ArAvailabilityMode
{
    /// <summary>AR supported and installed; the check answers quickly.</summary>
    Supported,
    /// <summary>The device cannot run AR.</summary>
    Unsupported,
    /// <summary>Supported, but the services must be installed first.</summary>
    NeedsInstall,
    /// <summary>Supported, but the check takes several seconds (so the app sees CheckingAvailability).</summary>
    SlowCheck,
}
