namespace Showroom.Engine.Ar;

/// <summary>
/// How the simulated AR device behaves. Filled from the settings file (<see cref="ArSettings"/>) and
/// then from the command line by the composition root, and handed to <see cref="ArSystem.Configure"/>
/// before the first frame. Times are real seconds.
/// </summary>
public sealed class ArSimulationOptions
{
    public ArAvailabilityMode Availability { get; set; } = ArAvailabilityMode.Supported;
    /// <summary>The user refuses the camera permission (it is granted by default).</summary>
    public bool CameraPermissionDenied { get; set; }
    /// <summary>The user refuses the installation prompt (with <see cref="ArAvailabilityMode.NeedsInstall"/>).</summary>
    public bool InstallRefused { get; set; }
    /// <summary>Scripted device-camera path file (the --ar-path option); null for user control.</summary>
    public string? PathFile { get; set; }
    /// <summary>Room name under assets/rooms (without ".room.json"), or a path to a room file.</summary>
    public string Room { get; set; } = "living-room";

    public float CheckSeconds { get; set; } = 0.2f;
    public float SlowCheckSeconds { get; set; } = 3f;
    public float InstallSeconds { get; set; } = 1.5f;
    /// <summary>How long good conditions must last before the session tracks (and after a loss, relocalizes).</summary>
    public float TrackingStartSeconds { get; set; } = 0.5f;
    /// <summary>How long a surface cell must be in view, in range, before it counts as seen.</summary>
    public float SurfaceSeenSeconds { get; set; } = 1f;
    /// <summary>Height error of a newly detected plane (metres, along its normal); it shrinks as the plane is watched.</summary>
    public float PlaneHeightError { get; set; } = 0.02f;

    public ArSimulationOptions Clone() => (ArSimulationOptions)MemberwiseClone();
}
